/*
 * Follows a hit from EnemyHealth.TakeDamage to its effects: health, hit marker and sound, floating
 * number, queued score, log text, and in the end death and corpse pieces. Hits are mostly built
 * with EnemyArena.Hit and applied directly, while the last test fires a real bullet through the
 * world. Many effects are read straight after the call, before the next step, because they are set
 * at once and may fade or be consumed as time runs. Log texts are compared literally, so rewording
 * a message in the game breaks these tests.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Scoring;

namespace Riposte.Game.Tests.Enemies;

public sealed class EnemyDamageTests
{
    /// <summary>
    /// The hit marker a case expects. White and Red each mean that image at full alpha and the
    /// other at zero; None means both at zero.
    /// </summary>
    public enum Marker { None, White, Red }

    /// <summary>A 100-health enemy in front of the player, started.</summary>
    static (EnemyArena arena, GameObject enemy, EnemyHealth health) Setup()
    {
        // The arena is handed over undisposed, so the caller has to dispose it, which the tests do
        // with their using variable.
        var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 180f);
        arena.Step(2);
        return (arena, enemy, enemy.GetComponent<EnemyHealth>()!);
    }

    static List<DamageNumScript> Numbers(World w) => w.FindComponents<DamageNumScript>();

    /// <summary>
    /// A bullet or laser on the head counts double: 30 becomes 60, health falls from 100 to 40, and
    /// the player is paid the 60 as a bonus. Knife and blast get no head bonus. Zero damage still
    /// shows the white marker but no number. An enemy's bullet is doubled too, yet brings no
    /// marker, no red number and no score.
    /// </summary>
    [Theory]
    [InlineData("bullet body", AttackEnum.EntityBullet, false, 30f, true, 70f, Marker.White, "30", false, 0)]
    [InlineData("bullet head", AttackEnum.EntityBullet, true, 30f, true, 40f, Marker.Red, "60", true, 60)]
    [InlineData("laser head", AttackEnum.Laser, true, 30f, true, 40f, Marker.Red, "60", true, 60)]
    [InlineData("knife head", AttackEnum.Knife, true, 30f, true, 70f, Marker.White, "30", false, 0)]
    [InlineData("blast head", AttackEnum.Boom, true, 30f, true, 70f, Marker.White, "30", false, 0)]
    [InlineData("zero damage", AttackEnum.EntityBullet, false, 0f, true, 100f, Marker.White, null, false, 0)]
    [InlineData("enemy's bullet on the head", AttackEnum.EntityBullet, true, 30f, false, 40f, Marker.None, "60", true, 0)]
    public void A_hit_lowers_health_and_shows_marker_number_and_bonus(string name, AttackEnum type, bool head, float damage,
        bool byPlayer, float healthAfter, Marker marker, string? number, bool redNumber, int bonus)
    {
        _ = name;
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        GameObject shooter = byPlayer ? arena.Player : arena.Spawn(new Vector3(5f, 0f, 5f));
        var ui = enemy.GetComponentInChildren<EnemyUI>()!;

        // Opened after Setup, so messages from spawning and starting are not captured.
        using var log = new LogCapture();
        eh.TakeDamage(EnemyArena.Hit(enemy, head, damage, type, shooter));

        Assert.Equal(healthAfter, eh.health);
        Assert.Equal(2f, ui.showTimer);
        Assert.Equal(marker == Marker.White ? 1f : 0f, arena.Feedback.whiteImgAlpha);
        Assert.Equal(marker == Marker.Red ? 1f : 0f, arena.Feedback.redImgAlpha);
        Assert.Equal(marker == Marker.Red ? 1 : 0, arena.Feedback.AS!.VoiceCount);
        // The "or" belongs to the pattern, so this reads as head and (bullet or laser). The log is
        // expected to hold the doubled damage, whoever fired.
        float logged = head && type is AttackEnum.EntityBullet or AttackEnum.Laser ? damage * 2f : damage;
        Assert.Contains($"{type}对{enemy.Name}造成了{logged}点伤害", log.Of(LogLevel.Info));

        List<DamageNumScript> numbers = Numbers(arena.World);
        if (number is null) Assert.Empty(numbers);
        else
        {
            Text label = Assert.Single(numbers).GetComponentInChildren<Text>()!;
            Assert.Equal(number, label.Value);
            // Compares both ways: a number that should not be red fails if it is.
            Assert.Equal(redNumber, label.Color.G == 0f && label.Color.R == 1f);
        }

        ScoreRequest[] awards = arena.Score.scoreQueue.ToArray();
        if (bonus == 0) Assert.Empty(awards);
        else Assert.Equal(new ScoreRequest(bonus, "爆头加分", ScoreManager.Yellow), Assert.Single(awards));

        // The bar shows for its 2 s, then hides.
        arena.Step(1);
        var bar = enemy.GetComponentInChildren<EnemyUI>()!.HealthBar!;
        Assert.True(bar.ActiveSelf);
        arena.StepSeconds(2.1f);
        Assert.False(bar.ActiveSelf);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_hit_of_no_number_is_ignored_with_a_warning(float damage)
    {
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        using var log = new LogCapture();
        eh.TakeDamage(EnemyArena.Hit(enemy, true, damage, AttackEnum.EntityBullet, arena.Player));
        Assert.Equal(100f, eh.health);
        Assert.False(eh.isDead);
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Empty(arena.Score.scoreQueue);
        // An ordinary hit for the full 100 must still kill. Had NaN reached the health, each later
        // comparison with zero would be false and the enemy could not die.
        eh.TakeDamage(EnemyArena.Hit(enemy, false, 100f, AttackEnum.EntityBullet, arena.Player));
        Assert.True(eh.isDead);
    }

    [Fact]
    public void A_hit_on_a_dead_enemy_raises_nothing_and_logs_nothing()
    {
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        eh.TakeDamage(EnemyArena.Hit(enemy, false, 150f, AttackEnum.EntityBullet, arena.Player));
        Assert.True(eh.isDead);
        int events = 0;
        Action<EnemyHealth, HitInfo> count = (_, _) => events++;
        // These events are static and outlive the arena, so the handlers are removed in the
        // finally block; otherwise they would go on counting in other tests.
        EventManager.EnemyDamaged += count;
        EventManager.EnemyDied += count;
        try
        {
            using var log = new LogCapture();
            eh.TakeDamage(EnemyArena.Hit(enemy, true, 30f, AttackEnum.EntityBullet, arena.Player));
            // Death is also requested directly, because a second call must do nothing even when it
            // does not come through TakeDamage.
            eh.EnemyDie(default);
            Assert.Equal(0, events);
            Assert.Empty(log.Lines);
        }
        finally
        {
            EventManager.EnemyDamaged -= count;
            EventManager.EnemyDied -= count;
        }
    }

    /// <summary>
    /// Awards are listed in queue order, with the head bonus before the kill score. The bonus
    /// equals the damage dealt: 50 doubled to 100, or 100 doubled to 200 when health is doubled.
    /// Only the bullet earns the headshot kill score of 200; a laser to the head pays the bonus but
    /// the plain 100. With doubled health the kill score doubles as well, from 200 to 400.
    /// </summary>
    public static TheoryData<string, AttackEnum, bool, bool, (int, string)[]> Kills => new()
    {
        { "bullet head", AttackEnum.EntityBullet, true, false, new[] { (100, "爆头加分"), (200, "爆头击杀") } },
        { "bullet body", AttackEnum.EntityBullet, false, false, new[] { (100, "击杀敌人") } },
        { "laser head", AttackEnum.Laser, true, false, new[] { (100, "爆头加分"), (100, "击杀敌人") } },
        { "blast", AttackEnum.Boom, true, false, new[] { (100, "爆炸击杀！") } },
        { "knife", AttackEnum.Knife, false, false, new[] { (100, "近战击杀") } },
        { "void", AttackEnum.Hollow, false, false, new[] { (100, "虚空击杀") } },
        { "flame", AttackEnum.Flame, false, false, new[] { (100, "击杀敌人") } },
        { "doubled, bullet head", AttackEnum.EntityBullet, true, true, new[] { (200, "爆头加分"), (400, "爆头击杀") } },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_pays_the_bonus_then_the_kill_score_by_category(string name, AttackEnum type, bool head, bool doubled,
        (int, string)[] expected)
    {
        _ = name;
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        if (doubled)
        {
            // Added after the enemy has started, so this also checks that the doubling reaches
            // enemies already alive.
            arena.World.Find("Navigation")!.AddComponent(new DiificultyManager { healthDouble = true });
            arena.Step(2);
            Assert.Equal(200f, eh.maxHealth);
        }
        // One hit that kills: the bonus is the (doubled) damage of that hit.
        float damage = eh.maxHealth / (head && type <= AttackEnum.Laser ? 2f : 1f);
        // The damage is chosen to kill exactly. A bullet or laser on the head gets half the
        // health, 100 / 2 = 50, which doubles back to 100, while a blast on the head gets the full
        // 100. The test type <= Laser relies on the order of the enum's values.
        eh.TakeDamage(EnemyArena.Hit(enemy, head, damage, type, arena.Player));

        Assert.True(eh.isDead);
        Assert.Equal(expected, arena.Score.scoreQueue.Select(r => (r.score, r.text)).ToArray());
        // Skipping all but the last entry leaves the kill score, which must be red; the head bonus
        // before it is not checked for colour here.
        Assert.All(arena.Score.scoreQueue.Skip(expected.Length - 1), r => Assert.Equal(ScoreManager.Red, r.color));
    }

    [Fact]
    public void A_kill_by_an_enemy_or_a_hazard_scores_nothing_but_still_plays_a_kill_sound()
    {
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        // The kill sound is taken from this list, so it needs a clip before a voice can be
        // counted.
        arena.Feedback.KillEnemyClips.Add(Riposte.Engine.Audio.AudioClip.Silent("kill", 0.3f));
        var hazard = new GameObject("Hazard");
        eh.TakeDamage(EnemyArena.Hit(enemy, true, 100f, AttackEnum.Hollow, hazard));
        Assert.True(eh.isDead);
        Assert.Empty(arena.Score.scoreQueue);
        Assert.Equal(1, arena.Feedback.AS!.VoiceCount);
    }

    [Fact]
    public void Death_breaks_the_enemy_into_flung_pieces_a_twentieth_later()
    {
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        using var log = new LogCapture();
        eh.TakeDamage(EnemyArena.Hit(enemy, false, 100f, AttackEnum.EntityBullet, arena.Player));
        Assert.Contains(enemy.Name + "死亡！", log.Of(LogLevel.Info));

        // Still acting for 0.05 s.
        arena.Step(2);
        Assert.False(enemy.IsDestroyed);
        Assert.Empty(EnemyArena.Named(arena.World, EnemyArena.CorpseTemplate + "(Clone)"));
        // The delay of 0.05 s must end between the second and the fourth step, so a change of the
        // arena's frame length would upset these counts.
        arena.Step(2);
        Assert.True(enemy.IsDestroyed);
        GameObject piece = Assert.Single(EnemyArena.Named(arena.World, EnemyArena.CorpseTemplate + "(Clone)"));
        // Thrown away from the player (who is at the origin, the enemy at +Z) and up.
        var v = piece.GetComponent<Riposte.Engine.Physics.Rigidbody>()!.Velocity;
        Assert.True(v.Z > 5f && v.Y > 0f, $"velocity {v}");
        arena.StepSeconds(10.1f);
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void Without_a_corpse_list_the_enemy_vanishes_at_once_with_a_warning()
    {
        var arena = new EnemyArena();
        using var _a = arena;
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 0f, e => e.GetComponent<EnemyHealth>()!.RagdollTemplates = null);
        arena.Step(2);
        using var log = new LogCapture();
        enemy.GetComponent<EnemyHealth>()!.TakeDamage(EnemyArena.Hit(enemy, false, 200f, AttackEnum.Knife, arena.Player));
        // Checked without a step in between: the removal is already requested when TakeDamage
        // returns.
        Assert.True(enemy.DestroyPending);
        Assert.Contains("缺少死亡后的尸体", log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Start_finds_head_and_centre_and_warns_of_an_untagged_enemy_layer_collider()
    {
        var arena = new EnemyArena();
        using var _a = arena;
        // Opened before the spawn, because the warning about the collider is logged while the
        // enemy starts.
        using var log = new LogCapture();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 10f), 0f, e =>
        {
            var odd = new GameObject("Arm") { Layer = GameLayers.Layer(GameLayers.EnemyBody) };
            odd.Transform.SetParent(e.Transform, false);
            odd.AddComponent<Riposte.Engine.Physics.BoxCollider>();
        });
        arena.Step(1);
        var eh = enemy.GetComponent<EnemyHealth>()!;
        Assert.Same(enemy.Transform.Find("Head")!.GameObject, eh.MyHead);
        Assert.Equal(GameLayers.Layer(GameLayers.EnemyHead), eh.MyHead!.Layer);
        Assert.Same(enemy.Transform.Find("中心")!.GameObject, eh.MyCenter);
        Assert.Contains(enemy.Name + "的Arm的Tag可能有问题！", log.Of(LogLevel.Warning));
        Assert.Contains(enemy, arena.Manager.EnemyList);
    }

    [Fact]
    public void Health_is_clamped_and_the_fall_capped_on_each_unpaused_frame()
    {
        var (arena, enemy, eh) = Setup();
        using var _a = arena;
        eh.health = 250f;
        eh.rb!.Velocity = new Vector3(1f, -60f, 2f);
        TimeManager.ins!.Pause();
        arena.Step(1);
        Assert.Equal(250f, eh.health);
        TimeManager.ins.Resume();
        // Lifted to y = 40 so that the floor cannot stop the fall before the cap is measured. The
        // velocity is set again because a step has run since.
        enemy.Transform.Position = new Vector3(0f, 40f, 10f);
        eh.rb.Velocity = new Vector3(1f, -60f, 2f);
        arena.Step(1);
        Assert.Equal(100f, eh.health);
        Assert.Equal(-25f, eh.rb.Velocity.Y, 3);
        // The sideways speed stays as set, so the cap works on the vertical part alone.
        Assert.Equal(1f, eh.rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(true, 40f, 60)]
    [InlineData(false, 70f, 0)]
    public void A_real_player_bullet_travels_the_damage_road_to_the_head_or_body(bool head, float healthAfter, int bonus)
    {
        using var arena = new EnemyArena();
        GameObject enemy = arena.Spawn(new Vector3(0f, 0f, 12f), 0f, e => e.GetComponent<EnemyPatrol>()!.wanderSpeed = 0f,
            template: Riposte.Game.Content.EnemyTemplates.Rifleman);
        arena.Step(2);
        var eh = enemy.GetComponent<EnemyHealth>()!;
        Vector3 aim = head ? eh.MyHead!.Transform.Position : enemy.Transform.Position + new Vector3(0f, 0.8f, 0f);
        Vector3 from = arena.PlayerCamera.Transform.Position;
        GameObject shot = arena.World.Instantiate(arena.World.Scenes.Template(Riposte.Game.Content.ProjectileTemplates.CommonBulletName)!,
            from, MathUtil.LookRotation(Vector3.Normalize(aim - from)));
        shot.GetComponent<Riposte.Game.Projectiles.BulletBase>()!.SetBulletData(new AmmoData(30f, 400f, 0f), arena.Player, from);
        Assert.True(arena.StepUntil(() => shot.IsDestroyed, 30), "the shot never landed");
        Assert.Equal(healthAfter, eh.health);
        Assert.Equal(head ? 1f : 0f, arena.Feedback.redImgAlpha, 1);
        // Several frames pass before the bullet lands, and the bonus may already have moved from
        // the queue to the score. The sum of both is the same either way.
        Assert.Equal(bonus, arena.Score.currentScore + arena.Score.scoreQueue.Sum(r => r.score));
        // Hurt from afar, it knows.
        Assert.True(enemy.GetComponent<EnemyFind>()!.isFinding);
    }
}
