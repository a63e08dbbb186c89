/*
 * Checks how walls, crates and barrels lose health, break and explode. Props are copied from the
 * scene templates into a flat run and hurt directly through ObjectHealth.TakeDamage, then the
 * world is stepped so that delayed breaking, blasts and smoke can happen. Results are read from
 * the destroy flags, the health events and the number of effect copies left in the world. One step
 * has to pass after spawning before a test deals damage.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Props;
using static Riposte.Game.Tests.Projectiles.ProjectileFixture;

namespace Riposte.Game.Tests.Props;

public sealed class DestructibleTests
{
    /// <summary>
    /// The player starts far from the origin, where the props stand, so blasts and debris there do
    /// not involve the rig.
    /// </summary>
    static readonly Vector3 Away = new(150f, 0.02f, 150f);

    static GameObject Prop(GameRun run, string template, Vector3 feet)
    {
        GameObject copy = GameObject.Instantiate(run.World.Scenes.Template(template)!, feet, Quaternion.Identity);
        return copy;
    }

    static HitInfo Hit(float damage) => new() { damage = damage, attackType = AttackEnum.EntityBullet };

    [Fact]
    public void A_wall_of_200_breaks_005_s_after_the_eighth_bullet_of_25_with_one_effect()
    {
        using var run = GameRun.Flat(start: Away);
        GameObject wall = Prop(run, PropTemplates.WallName, Vector3.Zero);
        run.Step();
        var oh = wall.GetComponent<ObjectHealth>()!;
        // Seven hits take 175 of 200. The 25 left must keep the wall standing through ten more
        // steps.
        for (int i = 0; i < 7; i++) oh.TakeDamage(Hit(25f));
        run.Step(10);
        Assert.False(wall.DestroyPending);
        oh.TakeDamage(Hit(25f));
        // Two steps are about 0.033 s, still short of the 0.05 s delay; the next two bring it to
        // about 0.067 s and past it.
        run.Step(2);
        Assert.False(wall.DestroyPending);
        run.Step(2);
        Assert.True(wall.IsDestroyed);
        Assert.Single(Copies(run, ExplosionEffects.BreakName));
    }

    [Fact]
    public void Hits_while_breaking_still_count_but_break_nothing_more()
    {
        using var run = GameRun.Flat(start: Away);
        using var log = new LogCapture();
        GameObject wall = Prop(run, PropTemplates.WallName, Vector3.Zero);
        run.Step();
        var oh = wall.GetComponent<ObjectHealth>()!;
        for (int i = 0; i < 7; i++) oh.TakeDamage(Hit(25f));
        var events = new List<(float, float)>();
        oh.OnHealthChanged += (a, b) => events.Add((a, b));
        // The first of these four hits empties the wall (25 to 0) and the other three land during
        // the break delay, taking health to -75. Nothing clamps it at zero, and the event still
        // reports old and new values.
        for (int i = 0; i < 4; i++) oh.TakeDamage(Hit(25f));
        run.Step(5);
        Assert.Equal(-75f, oh.health);
        Assert.Equal(new[] { (25f, 0f), (0f, -25f), (-25f, -50f), (-50f, -75f) }, events);
        Assert.Single(Copies(run, ExplosionEffects.BreakName));
        Assert.True(wall.IsDestroyed);
    }

    [Fact]
    public void A_barrels_blast_on_its_own_collider_lowers_its_health_but_it_breaks_once()
    {
        using var run = GameRun.Flat(start: Away);
        GameObject barrel = Prop(run, PropTemplates.BarrelName, Vector3.Zero);
        run.Step();
        var oh = barrel.GetComponent<ObjectHealth>()!;
        int events = 0;
        oh.OnHealthChanged += (_, _) => events++;
        oh.TakeDamage(Hit(100f));
        run.Step(6);
        Assert.True(barrel.IsDestroyed);
        Assert.True(oh.health < 0f);
        // One event comes from the hit of 100, the other from the barrel's own blast reaching its
        // collider. That second hit takes health below zero and must not start another explosion.
        Assert.Equal(2, events);
        Assert.Single(Copies(run, ExplosionEffects.PropExplosionName));
        // Zero or one break effect is accepted here; two would mean the blast's hit had broken the
        // barrel again.
        Assert.True(Copies(run, ExplosionEffects.BreakName).Count <= 1);
    }

    [Fact]
    public void Without_a_break_effect_the_warning_and_still_destroyed()
    {
        using var run = GameRun.Flat(start: Away);
        using var log = new LogCapture();
        GameObject crate = Prop(run, PropTemplates.CrateName, Vector3.Zero);
        run.Step();
        var oh = crate.GetComponent<ObjectHealth>()!;
        // The template is cleared on this copy only, before the damage, so the break has no effect
        // to spawn and must warn once yet still remove the crate.
        oh.BreakEffectTemplate = null;
        oh.TakeDamage(Hit(100f));
        run.Step(5);
        Assert.True(crate.IsDestroyed);
        Assert.Equal(1, log.Of(LogLevel.Warning).Count(m => m == "物体缺少破坏效果特效"));
    }

    [Fact]
    public void A_barrel_at_40_percent_smokes_and_its_smoke_stays_upright_while_it_rolls()
    {
        using var run = GameRun.Flat(start: Away);
        GameObject barrel = Prop(run, PropTemplates.BarrelName, Vector3.Zero);
        run.Step();
        var bomb = barrel.GetComponent<ObjectBomb>()!;
        // A hit of 50 leaves exactly half of 100, which must not smoke yet. The further 10 leaves
        // 40 and crosses the limit.
        barrel.GetComponent<ObjectHealth>()!.TakeDamage(Hit(50f));
        run.Step();
        Assert.Null(bomb.SmokeEffect);
        barrel.GetComponent<ObjectHealth>()!.TakeDamage(Hit(10f));
        run.Step();
        Assert.NotNull(bomb.SmokeEffect);
        Assert.Same(barrel.Transform, bomb.SmokeEffect!.Transform.Parent);
        barrel.Transform.Rotation = MathUtil.Euler(0f, 30f, 90f);
        run.Step();
        // The smoke is a child of the barrel and would turn with it, so an identity world rotation
        // shows that it is set upright again during the step.
        Assert.Equal(Quaternion.Identity, bomb.SmokeEffect.Transform.Rotation);
        Assert.False(barrel.DestroyPending);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void An_emptied_barrel_bursts_before_it_is_removed_and_sets_off_a_neighbour(float dt)
    {
        using var run = GameRun.Flat(start: Away);
        GameObject first = Prop(run, PropTemplates.BarrelName, Vector3.Zero);
        GameObject second = Prop(run, PropTemplates.BarrelName, new Vector3(2f, 0f, 0f));
        // World.Step takes the frame length directly. At 0.05 s one frame equals the break delay
        // and at 0.1 s it exceeds it, so the barrel could be removed before its blast if the order
        // were wrong.
        run.World.Step(dt);
        first.GetComponent<ObjectHealth>()!.TakeDamage(Hit(100f));
        for (int i = 0; i < 20; i++) run.World.Step(dt);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(2, Copies(run, ExplosionEffects.PropExplosionName).Count);
    }

    [Fact]
    public void Barrels_of_one_template_each_damage_what_the_other_did()
    {
        using var run = GameRun.Flat(start: Away);
        GameObject a = Prop(run, PropTemplates.BarrelName, new Vector3(-3f, 0f, 0f));
        GameObject b = Prop(run, PropTemplates.BarrelName, new Vector3(3f, 0f, 0f));
        var dummy = new GameObject("Dummy");
        dummy.Transform.Position = new Vector3(0f, 0.5f, 0f);
        dummy.AddComponent<Riposte.Engine.Physics.BoxCollider>();
        var target = dummy.AddComponent<Projectiles.TargetDummy>();
        run.Step();
        // Both bursts run with no step between them and the dummy stands 3 m from each barrel. Two
        // hits prove that the copies do not share a record of what was already damaged.
        a.GetComponent<ObjectBomb>()!.Burst();
        b.GetComponent<ObjectBomb>()!.Burst();
        Assert.Equal(2, target.Hits.Count);
    }

    [Fact]
    public void A_bomb_without_health_is_one_error_and_never_explodes()
    {
        using var run = GameRun.Flat(start: Away);
        using var log = new LogCapture();
        var go = new GameObject("LoneBomb");
        var bomb = go.AddComponent<ObjectBomb>();
        run.Step(30);
        // Burst is called by hand after 30 idle steps, so the single error covers both the missing
        // health and the forced call.
        bomb.Burst();
        run.Step(2);
        Assert.Single(log.Of(LogLevel.Error), m => m.StartsWith("[ObjectBomb]", StringComparison.Ordinal));
        Assert.False(go.DestroyPending);
        Assert.Empty(Copies(run, ExplosionEffects.PropExplosionName));
    }
}
