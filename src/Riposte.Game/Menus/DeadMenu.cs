using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Menus.Effects;
using Riposte.Game.Player;
using Riposte.Game.SceneFlow;
using Riposte.Game.Weapons;

namespace Riposte.Game.Menus;

/// <summary>
/// The death screen: the player's death shows it with a sound and a fade; the player revives on the spot or gives up
/// and goes back to the start scene, leaving the player rig behind.
/// </summary>
public sealed class DeadMenu : Component
{
    public const float ReviveHealth = 120f;

    public GameObject? deadMenu;
    public SceneReference startMenuScene = new("StartScreen");
    public AudioClip? deathClip;
    public AudioSource? myAS;
    public Button? reviveButton;
    public Button? giveUpButton;

    [NonSerialized] bool subscribed;
    [NonSerialized] bool leaving;

    /// <summary>The death screen is up.</summary>
    public bool IsShown => deadMenu is { IsDestroyed: false, ActiveSelf: true };

    protected override void Awake()
    {
        reviveButton?.OnClick.AddListener(Revive);
        giveUpButton?.OnClick.AddListener(GoDie);
    }

    protected override void Start()
    {
        EventManager.PlayerDied += ShowDeadMenu;
        subscribed = true;
        myAS = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (subscribed) EventManager.PlayerDied -= ShowDeadMenu;
        subscribed = false;
        if (leaving) World.Scenes.SceneLoaded -= OnSceneLoaded;
        leaving = false;
    }

    protected override void Update()
    {
        // A pause menu closed over the death screen takes the pointer back; the screen's buttons need it free.
        if (!IsShown || TimeManager.ins is { isPaused: true }) return;
        if (World.Input.PointerLocked) World.Input.PointerLocked = false;
        if (!World.Input.PointerVisible) World.Input.PointerVisible = true;
    }

    public void ShowDeadMenu(PlayerHealth player)
    {
        // The bus is per thread: a death in another world on this thread is not ours.
        if (player is not null && !ReferenceEquals(player.World, World)) return;
        World.Input.PointerLocked = false;
        World.Input.PointerVisible = true;
        if (deadMenu.Alive()) deadMenu!.SetActive(true);
        if (deathClip is not null && myAS.Alive())
        {
            myAS!.Clip = deathClip;
            myAS.Play();
        }
        if (deadMenu?.GetComponent<ImageFade>() is { } fade) fade.curveTime = 0f;
    }

    public void Revive()
    {
        if (deadMenu.Alive()) deadMenu!.SetActive(false);
        if (PlayerInput.ins is { } input) input.canInput = true;
        if (PlayerHealth.ins is { } health)
        {
            health.isDead = false;
            health.currentHealth = ReviveHealth;
            health.yellowHealth.Value = 0f;
            // The root is set upright by the health's next step.
            health.PlayerRotationX = 0f;
        }
        if (SumWeapon.ins?.currentWeaponBase is { IsDestroyed: false } weapon) weapon.GameObject.SetActive(true);
        World.Input.PointerLocked = true;
        World.Input.PointerVisible = false;
    }

    /// <summary>Back to the start scene. The rig goes when that scene is in: until then the old scene runs on and its
    /// enemies and bullets still read the input, health and clock that live in the rig.</summary>
    public void GoDie()
    {
        if (!leaving)
        {
            leaving = true;
            World.Scenes.SceneLoaded += OnSceneLoaded;
        }
        ChangeSceneRequest.Send(startMenuScene, this);
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (mode != SceneLoadMode.Single || scene.Name != startMenuScene.SceneName) return;
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        leaving = false;
        GameObject? player = World.FindWithTag(GameTags.Player);
        if (player is not null) GameObject.Destroy(player.Transform.Root.GameObject);
    }
}
