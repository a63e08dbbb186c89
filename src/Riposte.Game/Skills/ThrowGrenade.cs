using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Projectiles;
using Riposte.Game.Scoring;

namespace Riposte.Game.Skills;

/// <summary>
/// A thrown grenade: its fuse burns down (a ring on its own small canvas empties with it) until it bursts, or until
/// its skill detonates it early. Its blast never hurts its thrower, and pays "爆炸跳" when it catches the player's body.
/// </summary>
public sealed class ThrowGrenade : Component
{
    public const string JumpScoreText = "爆炸跳";
    public static readonly Color Green = Color.Green;

    public ExplodeComponent EC = new() { damage = 100f, explodeRadius = 6f, explodeCD = new Clock { maxTime = 3f, timer = 3f } };
    public Image? CircleImg;
    [NonSerialized] public Canvas? myCanvas;
    [NonSerialized] public Camera? mainCam;
    [NonSerialized] Action<Collider>? jumpScore;

    protected override void Start()
    {
        EC.Arm(GameObject);
        EC.shooter = PlayerInput.ins?.Player;
        mainCam = Camera.MainOf(World);
        myCanvas = GetComponentInChildren<Canvas>(includeInactive: true);
        jumpScore ??= AddExplodeJumpScore;
        EC.OnExplode += jumpScore;
    }

    protected override void OnDestroy()
    {
        if (jumpScore is not null) EC.OnExplode -= jumpScore;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        EC.TickFuse();
        UpdateCanvas();
    }

    public void UpdateCanvas()
    {
        ThrowSupport.FaceCamera(myCanvas, mainCam);
        if (CircleImg is not null && EC.explodeCD.maxTime > 0f) CircleImg.FillAmount = EC.explodeCD.timer / EC.explodeCD.maxTime;
    }

    /// <summary>Called by the blast for each collider in it: the player's body pays for the jump.</summary>
    public void AddExplodeJumpScore(Collider collider)
    {
        if (collider.GameObject.Tag != GameTags.PlayerBody) return;
        Vector3 p = collider.ClosestPoint(Transform.Position);
        ScoreManager.ins?.AddScoreAndText(ExplosionForce(p) * 5f, JumpScoreText, Green);
    }

    /// <summary>Full force at the centre, none at the blast's edge.</summary>
    public float ExplosionForce(Vector3 target) =>
        EC.explodeForce * (1f - Vector3.Distance(Transform.Position, target) / EC.explodeRadius);
}
