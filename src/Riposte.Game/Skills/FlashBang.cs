using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Menus.Effects;
using Riposte.Game.Scoring;

namespace Riposte.Game.Skills;

/// <summary>
/// A thrown flash-bang: after its fuse it flashes (the light fades over <see cref="delayDestoryTime"/>), bangs, blinds
/// the player if the view sees it, and stuns every enemy in its line of sight within 80 m, each once, for
/// <see cref="flashEnemyTime"/> seconds. Runs while paused too (its timers then stand still).
/// </summary>
public sealed class FlashBang : Component
{
    public const string FlashImageName = "FlashLightImg";
    public const string StunScoreText = "眩晕敌人";
    public const float EnemyReach = 80f;

    public Clock explodeCD = new() { maxTime = 1f, timer = 1f };
    public float delayDestoryTime = 0.4f;
    public bool hasFlashed;
    [NonSerialized] public Image? FlashLightImg;
    [NonSerialized] public Light? myLight;
    public float flashForce = 5f;
    public float flashEnemyTime = 3.5f;
    public AudioClip? FlashClip;
    public AudioClip? ExplodeClip;
    [NonSerialized] public AudioSource? myAS;
    public Image? CircleImg;
    [NonSerialized] public Canvas? myCanvas;
    [NonSerialized] public Camera? mainCam;
    public float hitNum;
    /// <summary>The player was blinded by this flash.</summary>
    public bool blindedPlayer;

    [ThreadStatic] static Collider[]? heads;
    [NonSerialized] readonly HashSet<EnemyHealth> stunned = new();

    protected override void Start()
    {
        FlashLightImg = World.Find(FlashImageName)?.GetComponent<Image>();
        myLight = GetComponentInChildren<Light>(includeInactive: true);
        myAS = GetComponent<AudioSource>();
        mainCam = Camera.MainOf(World);
        myCanvas = GetComponentInChildren<Canvas>(includeInactive: true);
    }

    protected override void Update()
    {
        if (explodeCD.timer > 0f) explodeCD.timer -= Time.DeltaTime;
        else
        {
            ExplodeLight();
            if (!hasFlashed)
            {
                DisappearMesh();
                hasFlashed = true;
                FlashPlayer();
                FlashEnemy();
            }
        }
        UpdateCanvas();
    }

    /// <summary>The light falls from <see cref="flashForce"/> to 0 over <see cref="delayDestoryTime"/> and stays there.</summary>
    public void ExplodeLight()
    {
        flashForce = MathF.Max(0f, flashForce - Time.DeltaTime * 5f / delayDestoryTime);
        if (myLight is not null) myLight.Intensity = flashForce;
    }

    public void DisappearMesh()
    {
        if (myCanvas is not null) myCanvas.Enabled = false;
        if (GetComponentInChildren<MeshRenderer>() is { } mesh) mesh.Enabled = false;
        GameObject.Destroy(GameObject, delayDestoryTime);
    }

    /// <summary>Blinds the player when the flash is on screen and nothing but the player's body stands between it and
    /// the eye; the bang is heard in any case.</summary>
    public void FlashPlayer()
    {
        if (mainCam is not null)
        {
            Vector3 at = Transform.Position;
            RaycastHit hit = GameLayers.DetectBarrier(at, mainCam.Transform.Position);
            Vector3 screen = mainCam.WorldToScreenPoint(at);
            bool onScreen = screen.Z > 0f && screen.X >= 0f && screen.X <= mainCam.PixelWidth && screen.Y >= 0f && screen.Y <= mainCam.PixelHeight;
            bool clear = hit.Collider is null || hit.Collider.GameObject.Tag == GameTags.PlayerBody;
            if (onScreen && clear)
            {
                blindedPlayer = true;
                Log.Info("玩家被闪");
                if (FlashLightImg is not null)
                {
                    FlashLightImg.GetComponent<ImageFade>()?.ReShowImg();
                    FlashLightImg.GetComponent<AudioSource>()?.PlayOneShot(FlashClip);
                }
            }
        }
        myAS?.PlayOneShot(ExplodeClip);
    }

    /// <summary>Each enemy whose body is the first thing the sight ray to a head meets is stunned, once per flash: an
    /// enemy behind a wall or behind another enemy is not.</summary>
    public void FlashEnemy()
    {
        Collider[] found = heads ??= new Collider[64];
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(Transform.Position, EnemyReach, found, GameLayers.HeadLayer, QueryTriggers.Ignore)) == found.Length)
            heads = found = new Collider[found.Length * 2];
        stunned.Clear();
        for (int i = 0; i < n; i++)
        {
            Collider head = found[i];
            found[i] = null!;
            RaycastHit sight = GameLayers.DetectBarrier(Transform.Position, head.Transform.Position);
            if (sight.Collider is not { } first || !GameTags.IsEnemyTag(first)) continue;
            if (first.GetComponentInParent<EnemyHealth>() is not { } enemy || !stunned.Add(enemy)) continue;
            enemy.dizzyTimer = flashEnemyTime;
            hitNum++;
        }
        if (hitNum != 0f) ScoreManager.ins?.AddScoreAndText(hitNum * 10f, StunScoreText, ThrowGrenade.Green);
    }

    public void UpdateCanvas()
    {
        ThrowSupport.FaceCamera(myCanvas, mainCam);
        if (CircleImg is not null && explodeCD.maxTime > 0f) CircleImg.FillAmount = MathF.Max(0f, explodeCD.timer) / explodeCD.maxTime;
    }
}
