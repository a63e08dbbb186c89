/*
 * Tests blasts at two levels: an ExplodeComponent set off by hand through Blast, and whole rockets
 * fired through Rocket, whose bursts are found by counting copies of the explosion effect. Each
 * test opens its own GameRun before it creates any object, and the run is disposed at the end.
 * Targets are placed first, a step usually follows, and then the blast goes off. Damage is read
 * from TargetDummy.Hits or PlayerHealth.ins straight after Explode, while pushes are read from a
 * velocity one step later.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;
using Riposte.Game.Weapons;
using static Riposte.Game.Tests.Projectiles.ProjectileFixture;

namespace Riposte.Game.Tests.Projectiles;

public sealed class ExplosionTests
{
    /// <summary>The player far from the blasts, unless a test brings him.</summary>
    static readonly Vector3 Away = new(150f, 0.02f, 150f);

    /// <summary>
    /// Builds a bare object at the given point and arms its component without setting it off. The
    /// figures are set before Arm, and the caller then subscribes to events or calls Explode. With
    /// no shooter the blast belongs to nobody, so it can hurt the player too.
    /// </summary>
    static ExplodeComponent Blast(Vector3 at, float radius = 10f, float damage = 100f, float force = 20f, GameObject? shooter = null)
    {
        var self = new GameObject("Blast");
        self.Transform.Position = at;
        var ec = new ExplodeComponent { explodeRadius = radius, damage = damage, explodeForce = force, shooter = shooter };
        ec.Arm(self);
        return ec;
    }

    /// <summary>
    /// The tests reckon with a box one unit wide around its centre, so each face lies 0.5 from the
    /// centre given.
    /// </summary>
    static TargetDummy Box(string name, Vector3 center)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<TargetDummy>();
    }

    /// <summary>
    /// With radius 10 and damage 100 the rows fit full damage up to a gap of 1, then a straight
    /// line down to zero at the radius. For a gap of 5.5 that is (10 - 5.5) / 9 = 0.5, hence 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100f)]
    [InlineData(5.5f, 50f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void Damage_falls_off_with_the_distance_to_the_bounding_box(float gap, float expected)
    {
        using var run = GameRun.Flat(start: Away);
        // The centre sits half a box beyond the gap, at the blast's own height, so the near face
        // is exactly gap away. Measured to the centre, each distance would be 0.5 too long.
        TargetDummy dummy = Box("Dummy", new Vector3(gap + 0.5f, 3f, 0f));
        run.Step();
        Blast(new Vector3(0f, 3f, 0f)).Explode();
        // The sum is 0 both for no hit and for a hit of zero damage, so the last two rows accept
        // either.
        Assert.Equal(expected, dummy.Hits.Sum(h => h.damage), 0.01f);
        Assert.All(dummy.Hits, h => Assert.Equal(AttackEnum.Boom, h.attackType));
    }

    [Fact]
    public void An_enemy_with_head_and_body_inside_is_hurt_once_by_the_first_collider_found()
    {
        using var run = GameRun.Flat(start: Away);
        TargetDummy enemy = Enemy("Enemy", new Vector3(2f, 0f, 0f));
        run.Step();
        ExplodeComponent ec = Blast(new Vector3(0f, 1f, 0f));
        var order = new List<Collider>();
        // The event reports colliders in the order the blast handles them. The test does not
        // assume whether head or body comes first; it takes the recorded order and expects the hit
        // to name the first one.
        ec.OnExplode += order.Add;
        ec.Explode();
        HitInfo hit = Assert.Single(enemy.Hits);
        Collider first = order.First(c => c.GetComponentInParent<TargetDummy>() == enemy);
        Assert.Same(first.GameObject, hit.target);
        // Both colliders are still reported though only one brought damage, so the once-per-target
        // rule limits the damage and not the event.
        Assert.Equal(2, order.Count(c => c.GetComponentInParent<TargetDummy>() == enemy));
    }

    [Fact]
    public void The_thrower_in_his_own_blast_is_pushed_and_not_hurt()
    {
        using var run = GameRun.Flat();
        run.Step(10);
        float health = PlayerHealth.ins!.currentHealth;
        // The blast sits just above the player's root and slightly ahead, well inside the radius,
        // with the player as shooter. Health staying equal therefore comes from ownership and not
        // from distance.
        Blast(run.Root.Position + new Vector3(0f, 0.1f, 0.3f), radius: 6f, force: 20f, shooter: PlayerOf(run)).Explode();
        run.Step();
        Assert.Equal(health, PlayerHealth.ins.currentHealth);
        Assert.True(run.Body.Velocity.Y > 10f, $"vy {run.Body.Velocity.Y}");
    }

    [Fact]
    public void Someone_elses_blast_hurts_the_player()
    {
        using var run = GameRun.Flat();
        run.Step(10);
        float health = PlayerHealth.ins!.currentHealth;
        // No shooter is passed, which is what separates this from the thrower's case. Health is
        // read without another step because Explode deals its damage during the call.
        Blast(run.Root.Position + new Vector3(0f, 0.1f, 1f), radius: 6f).Explode();
        Assert.True(PlayerHealth.ins.currentHealth < health);
    }

    [Fact]
    public void A_falling_player_gets_the_same_upward_speed_as_one_at_rest()
    {
        // Opens a fresh run for each measurement, so the second blast cannot inherit speed or
        // position from the first. Place puts the player 20 up with the given vertical speed, and
        // the blast goes off just under him.
        float After(float fall)
        {
            using var run = GameRun.Flat();
            run.Step(10);
            run.Place(new Vector3(0f, 20f, 0f), new Vector3(0f, fall, 0f));
            Blast(run.Root.Position + new Vector3(0f, -0.2f, 0.5f), radius: 6f, shooter: PlayerOf(run)).Explode();
            run.Step();
            return run.Body.Velocity.Y;
        }
        float resting = After(0f);
        Assert.True(resting > 5f, $"vy {resting}");
        // The fall must be cancelled before the push is applied. If the push were merely added, a
        // fall of -20 would end about 20 below the resting result, far outside the 0.05 allowed.
        Assert.Equal(resting, After(-20f), 0.05f);
    }

    [Fact]
    public void A_body_at_the_centre_is_not_pushed()
    {
        using var run = GameRun.Flat(start: Away);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the blast is the only thing here that could change the velocity.
        body.UseGravity = false;
        run.Step();
        Blast(body.WorldCenterOfMass).Explode();
        run.Step();
        // Blast and centre of mass coincide, so the direction between them has zero length and
        // normalising it would give NaN. The exact comparison with zero fails on NaN as well as on
        // a push.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// Fires the rocket template with damage 100 and speed 40. The fuse is overwritten on the fired
    /// copy's own timer, before any step has run, so the template keeps its value.
    /// </summary>
    static ExplodeBullet Rocket(GameRun run, Vector3 from, Vector3 direction, GameObject? shooter, float fuse = RocketTemplates.Fuse)
    {
        var rocket = Fire<ExplodeBullet>(run, RocketTemplates.RocketName, from, direction, new AmmoData(100f, 40f, 25f), shooter);
        rocket.EC.explodeCD.maxTime = fuse;
        return rocket;
    }

    [Fact]
    public void A_rocket_on_a_wall_bursts_the_frame_after_at_the_point_struck()
    {
        using var run = GameRun.Flat(start: Away);
        GameRun.Block("Wall", new Vector3(0f, 2f, 12f), new Vector3(6f, 4f, 1f));
        ExplodeBullet rocket = Rocket(run, new Vector3(0f, 2f, 0f), Vector3.UnitZ, null);
        // isBoom turns true on contact, but the effect appears only in the next step. The empty
        // check before that step and the single copy after it pin down this order.
        Assert.True(run.StepUntil(() => rocket.EC.isBoom, 60));
        Vector3 struck = rocket.Transform.Position;
        // The wall is centred at 12 and is 1 thick, so its near face is at 11.5.
        Assert.Equal(11.5f, struck.Z, 0.05f);
        Assert.Empty(Copies(run, ExplosionEffects.ExplosionName));
        run.Step();
        GameObject blast = Assert.Single(Copies(run, ExplosionEffects.ExplosionName));
        Assert.Equal(struck, blast.Transform.Position);
        // The burst points straight up, not along the wall's normal, which would be -Z.
        Assert.Equal(1f, blast.Transform.Forward.Y, 0.001f);
        Assert.True(rocket.GameObject.DestroyPending || rocket.IsDestroyed);
    }

    [Fact]
    public void A_rocket_whose_fuse_runs_out_bursts_in_the_air()
    {
        using var run = GameRun.Flat(start: Away);
        ExplodeBullet rocket = Rocket(run, new Vector3(0f, 2f, 0f), Vector3.UnitY, null, fuse: 0.25f);
        Assert.True(run.StepUntil(() => Copies(run, ExplosionEffects.ExplosionName).Count > 0, 60));
        GameObject blast = Copies(run, ExplosionEffects.ExplosionName)[0];
        // At speed 40 a fuse of 0.25 carries the rocket 10 up from its start at 2, so about 12;
        // the range leaves 2 either way for step timing.
        Assert.InRange(blast.Transform.Position.Y, 10f, 14f);
    }

    [Fact]
    public void An_enemy_rocket_of_the_plain_kind_does_not_burst_on_the_open_player_box_and_a_copy_flies_back()
    {
        using var run = GameRun.Flat();
        run.Step(5);
        var box = run.World.Find(PlayerRig.CrashColName)!.GetComponent<PlayerCrashCol>()!;
        box.isConstant = true;
        run.Step();
        Vector3 eye = run.Look.Transform.Position;
        ExplodeBullet rocket = Rocket(run, eye + new Vector3(0f, 0f, 8f), -Vector3.UnitZ, null);
        // The attack type is changed after firing and before the first step, so the rocket already
        // counts as an enemy bullet when it meets the box.
        rocket.attackType = AttackEnum.EntityBullet;
        float health = PlayerHealth.ins!.currentHealth;
        Assert.True(run.StepUntil(() => rocket.GameObject.DestroyPending || rocket.IsDestroyed, 30));
        // The box sent a copy back, the player's now, going away along +Z.
        ExplodeBullet back = Copies(run, RocketTemplates.RocketName).Select(c => c.GetComponent<ExplodeBullet>()!)
            .Single(b => !ReferenceEquals(b, rocket) && !b.GameObject.DestroyPending);
        Assert.Same(PlayerOf(run), back.resource);
        Assert.True(back.Transform.Forward.Z > 0.5f);
        // A burst comes one step after contact, so the test waits two before it claims there was
        // none.
        run.Step(2);
        Assert.Empty(Copies(run, ExplosionEffects.ExplosionName));
        Assert.Equal(health, PlayerHealth.ins.currentHealth);
    }

    [Fact]
    public void A_player_rocket_on_a_shield_spends_the_shield_without_bursting_or_coming_back()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        var shield = new GameObject("Shield");
        shield.Transform.Position = new Vector3(0f, 1.6f, 10f);
        shield.Transform.LocalScale = new Vector3(2f, 2f, 0.2f);
        shield.AddComponent<BoxCollider>();
        // Health is set before the component is attached. The rocket's damage of 100 then leaves
        // 50 of the 150.
        var crash = shield.AddComponent(new EnemyCrashCol { health = 150f });
        run.Step();
        Rocket(run, new Vector3(0f, 1.6f, 1f), Vector3.UnitZ, PlayerOf(run));
        run.Step(30);
        Assert.Equal(50f, crash.health);
        Assert.Empty(Copies(run, ExplosionEffects.ExplosionName));
        // An empty list means both that the rocket itself is gone and that no returned copy is
        // flying.
        Assert.Empty(Copies(run, RocketTemplates.RocketName));
    }

    [Fact]
    public void A_blast_with_more_colliders_than_its_buffer_still_finds_them_all()
    {
        using var run = GameRun.Flat(start: Away);
        var dummies = new List<TargetDummy>();
        // Lays out 10 columns, 5 rows and 3 layers, 1.2 apart so that unit boxes do not touch. The
        // last one, i = 149, lands at (4.8, 7.8, 2.4), so the whole grid lies well within the
        // radius of 20.
        for (int i = 0; i < 150; i++)
            dummies.Add(Box("D" + i, new Vector3(i % 10 * 1.2f - 6f, 3f + i / 10 % 5 * 1.2f, i / 50 * 1.2f)));
        run.Step();
        Blast(new Vector3(0f, 5f, 1f), radius: 20f).Explode();
        Assert.All(dummies, d => Assert.Single(d.Hits));
    }

    [Fact]
    public void Copies_of_one_owner_keep_their_own_sets_and_fuse()
    {
        using var run = GameRun.Flat(start: Away);
        TargetDummy dummy = Box("Dummy", new Vector3(0f, 3f, 0f));
        GameObject template = run.World.Scenes.Template(RocketTemplates.RocketName)!;
        var a = GameObject.Instantiate(template, new Vector3(-2f, 3f, 0f), Quaternion.Identity).GetComponent<ExplodeBullet>()!;
        var b = GameObject.Instantiate(template, new Vector3(2f, 3f, 0f), Quaternion.Identity).GetComponent<ExplodeBullet>()!;
        // Instantiating one template twice must give each copy its own component, damaged set and
        // timer. Sharing them would let one rocket's blast or fuse affect the other.
        Assert.NotSame(a.EC, b.EC);
        Assert.NotSame(a.EC.damagedObjects, b.EC.damagedObjects);
        Assert.NotSame(a.EC.explodeCD, b.EC.explodeCD);
        a.EC.Arm(a.GameObject);
        b.EC.Arm(b.GameObject);
        a.EC.Explode();
        b.EC.Explode();
        // The box's faces are 1.5 from either blast, so both reach it. With a shared damaged set
        // the second blast would skip it and the count would be 1.
        Assert.Equal(2, dummy.Hits.Count);
    }
}
