/*
 * Turns event bus messages into sounds and hit markers. Awake subscribes three handlers and
 * OnDestroy removes them. The damage handler only sets a marker's alpha to 1; Update then lowers
 * both alphas and writes them to the images, so the two alpha fields are all that links hits to
 * the display. A parry also starts TimeManager's slow motion as a routine on this component.
 */
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Hud;

/// <summary>
/// Hit feedback from the event bus: a fading hit marker (white on the body, red on the head), the head-shot and kill
/// sounds, and for a parry its clang with a short slow motion.
/// </summary>
public sealed class AttackManager : Component
{
    const float FadePerSecond = 2.5f;
    /// <summary>
    /// SlowTime is in real seconds: 0.2 s at rate 0.2 lets only about 0.04 s of game time pass.
    /// </summary>
    const float SlowTime = 0.2f, SlowRate = 0.2f;

    public List<AudioClip> KillEnemyClips = new();
    public List<AudioClip> crashClips = new();
    public AudioClip? HeadShotClip;
    public AudioSource? AS;
    public List<Image> whiteHittedImg = new();
    public List<Image> redHittedImg = new();
    public float whiteImgAlpha;
    public float redImgAlpha;

    [NonSerialized] Action<EnemyHealth, HitInfo>? onDied, onDamaged;
    [NonSerialized] Action? onCrashed;

    protected override void Awake()
    {
        AS = GetComponent<AudioSource>();
        whiteImgAlpha = redImgAlpha = 0f;
        onDied ??= PlayEnemyDeathEffect;
        onDamaged ??= PlayShotEffect;
        onCrashed ??= PlayCrashSound;
        EventManager.EnemyDied += onDied;
        EventManager.EnemyDamaged += onDamaged;
        EventManager.BulletCrashed += onCrashed;
    }

    protected override void OnDestroy()
    {
        // The bus is static and would go on calling the handlers after this component is gone.
        if (onDied is not null) EventManager.EnemyDied -= onDied;
        if (onDamaged is not null) EventManager.EnemyDamaged -= onDamaged;
        if (onCrashed is not null) EventManager.BulletCrashed -= onCrashed;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        UpdateHittedUI();
    }

    /// <summary>Fades both markers (gone in 0.4 s) and applies their opacity.</summary>
    public void UpdateHittedUI()
    {
        float dt = Time.DeltaTime;
        // Fades in game time, so slow motion at 0.2 makes the marker fade five times slower. The
        // last step may land below zero, where the guard stops it.
        if (whiteImgAlpha > 0f) whiteImgAlpha -= FadePerSecond * dt;
        if (redImgAlpha > 0f) redImgAlpha -= FadePerSecond * dt;
        Apply(whiteHittedImg, whiteImgAlpha);
        Apply(redHittedImg, redImgAlpha);
    }

    static void Apply(List<Image> images, float alpha)
    {
        for (int i = 0; i < images.Count; i++)
        {
            Image? img = images[i];
            if (img is null || img.IsDestroyed) continue;
            img.Color = img.Color.WithAlpha(alpha);
        }
    }

    public void PlayShotEffect(EnemyHealth enemy, HitInfo hit)
    {
        GameObject? player = PlayerInput.ins?.Player;
        // Compares object identity: only hits whose shooter is the player's own object give a
        // marker or head-shot sound.
        if (player is null || !ReferenceEquals(hit.shooter, player)) return;
        if (GameTags.IsHeadShot(hit))
        {
            redImgAlpha = 1f;
            if (HeadShotClip is not null) AS?.PlayOneShot(HeadShotClip);
            Log.Info("命中头部！");
        }
        else if (hit.target is { IsDestroyed: false } t && t.Tag is GameTags.EnemyBody or GameTags.EnemyHead)
        {
            // A knife or a blast on the head counts as a body hit.
            whiteImgAlpha = 1f;
            Log.Info("击中身体！");
        }
    }

    /// <summary>
    /// Neither argument is read, so a kill sounds the same whoever caused it.
    /// </summary>
    public void PlayEnemyDeathEffect(EnemyHealth enemy, HitInfo hit)
    {
        if (KillEnemyClips.Count == 0)
        {
            Log.Warning("没有击杀音效！");
            Log.Warning("[AttackManager] KillEnemyClips 为空，无法播放击杀音效");
            return;
        }
        AudioClip clip = KillEnemyClips[World.Random.Range(0, KillEnemyClips.Count)];
        AS?.PlayOneShot(clip);
    }

    public void PlayCrashSound()
    {
        // Without clips only the sound is skipped; the slow motion below still starts.
        if (crashClips.Count == 0) Log.Warning("没有碰撞子弹的音效");
        else if (AS is not null)
        {
            AS.Clip = crashClips[World.Random.Range(0, crashClips.Count)];
            AS.Play();
        }
        if (TimeManager.ins is { } tm) StartRoutine(tm.SlowMotion(SlowTime, SlowRate));
    }
}
