using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Foundation;

namespace Riposte.Game.Input;

/// <summary>
/// The one place input is read: once per frame it fills the snapshot fields from the actions, gating the maps by
/// pause and <see cref="canInput"/>, and publishes the player root and the point enemies aim at.
/// </summary>
public sealed class PlayerInput : SingletonMono<PlayerInput>
{
    [NonSerialized] PlayerAct? PA;
    public bool canInput = true;
    public Vector2 inputDir2d;
    public bool inputJump;
    public bool inputFire;
    public bool inputSkill;
    public bool inputReload;
    public bool inputInteract;
    public bool inputThrowGun;
    public bool inputInspect;
    public bool inputMeleeAttack;
    public bool inputChangeSkill;
    public bool inputSign;
    public bool inputFirstGun, inputSecondGun, inputChangeKnife;
    public bool inputPauseGame;
    public bool inputOpenBag;
    public bool holdFire;
    public bool holdJump;
    public bool holdMeleeAttack;
    public bool skillPerformedThisFrame;
    public Vector2 inputMouseMove;
    public float inputScrollValue;
    [NonSerialized] public GameObject? Player;
    [NonSerialized] public Vector3 PlayerBody;
    [NonSerialized] Transform? mainCamera;

    /// <summary>The action collection (null on a duplicate that is being removed).</summary>
    public PlayerAct? Actions => PA;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered) return;
        PA = new PlayerAct(World.Input);
        PA.Enable();
        Player = World.FindWithTag(GameTags.Player);
        mainCamera = World.FindWithTag(GameTags.MainCamera)?.Transform;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PA?.Dispose();
        PA = null;
    }

    protected override void Update()
    {
        if (PA is null) return;
        ChangeInput();
        if (Player.Alive() && mainCamera.Alive())
        {
            Vector3 p = Player!.Transform.Position;
            PlayerBody = new Vector3(p.X, mainCamera!.Position.Y - 0.3f, p.Z);
        }
        GetPlayerInput();
        if (PA.HasCallbacks) PA.DispatchCallbacks();
    }

    /// <summary>Applies <see cref="canInput"/> and the pause to the maps: paused keeps only the menu map.</summary>
    public void ChangeInput()
    {
        if (PA is null) return;
        if (canInput)
        {
            PA.Enable();
            if (TimeManager.ins is { isPaused: true }) PA.Player.Disable();
        }
        else PA.Disable();
    }

    /// <summary>Fills the snapshot. Desktop path only: the phone path joins once the input modes exist.</summary>
    public void GetPlayerInput()
    {
        if (PA is null) return;
        PlayerAct.PlayerActions p = PA.Player;
        inputDir2d = p.Move.ReadVector2();
        inputJump = p.Jump.WasPressedThisFrame();
        inputFire = p.Fire.WasPressedThisFrame();
        inputSkill = p.FirstSkill.WasPressedThisFrame();
        inputReload = p.Reload.WasPressedThisFrame();
        inputInteract = p.Interact.WasPressedThisFrame();
        inputThrowGun = p.ThrowGun.WasPressedThisFrame();
        inputInspect = p.Inspect.WasPressedThisFrame();
        inputMeleeAttack = p.MeleeAttack.WasPressedThisFrame();
        inputChangeSkill = p.SecondSkill.WasPressedThisFrame();
        inputSign = p.Sign.WasPressedThisFrame();
        inputPauseGame = PA.Menu.PauseGame.WasPressedThisFrame();
        inputOpenBag = PA.Menu.OpenBag.WasPressedThisFrame();
        holdFire = p.Fire.IsPressed();
        holdJump = p.Jump.IsPressed();
        holdMeleeAttack = p.MeleeAttack.IsPressed();
        inputMouseMove = p.Mouse.ReadVector2();
        inputScrollValue = p.MouseScroll.ReadVector2().Y;
    }

    /// <summary>The action behind a rebindable id, or null for an id without one.</summary>
    public InputAction? GetAction(ActionEnum actionType)
    {
        if (PA is null) return null;
        return actionType switch
        {
            ActionEnum.Jump => PA.Player.Jump,
            ActionEnum.Reload => PA.Player.Reload,
            ActionEnum.Interact => PA.Player.Interact,
            ActionEnum.ThrowGun => PA.Player.ThrowGun,
            ActionEnum.FirstSkill => PA.Player.FirstSkill,
            ActionEnum.Inspect => PA.Player.Inspect,
            ActionEnum.MeleeAttack => PA.Player.MeleeAttack,
            ActionEnum.SecondSkill => PA.Player.SecondSkill,
            ActionEnum.Sign => PA.Player.Sign,
            ActionEnum.PauseGame => PA.Menu.PauseGame,
            ActionEnum.Fire => PA.Player.Fire,
            ActionEnum.OpenBag => PA.Menu.OpenBag,
            _ => null,
        };
    }
}
