/*
 * Tests what a bullet leaves behind where it strikes: blood or sparks, bullet holes, a push and
 * damage. Most tests skip the flight and hand CreateHitEffect a hit from a real raycast, or call
 * BulletBase.CreateDamage directly, so the outcome does not hang on timing. One test lets a bullet
 * fly into a loose prop to cover the whole path. Spawned effects are found by template name
 * through Copies, and every test needs its GameRun open before it creates objects or casts rays.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;
using static Riposte.Game.Tests.Projectiles.ProjectileFixture;

namespace Riposte.Game.Tests.Projectiles;

public sealed class ImpactTests
{
    /// <summary>
    /// Supplies a live bullet, owned by the player, on which CreateHitEffect can be called. It
    /// waits up at y = 50, away from the low targets, and the second ammo figure is 0. The effect
    /// rate is set after firing, so it must be in place before the effect is created.
    /// </summary>
    static CommonBullet Shooting(GameRun run, Vector3 direction, float effectBigRate = 1f)
    {
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(0f, 50f, 0f), direction, new AmmoData(10f, 0f, 0f), PlayerOf(run));
        bullet.effectBigRate = effectBigRate;
        return bullet;
    }

    /// <summary>
    /// The target's tag alone picks the effect: the three body tags give blood, and an untagged
    /// block gives sparks.
    /// </summary>
    [Theory]
    [InlineData(GameTags.EnemyBody, ProjectileTemplates.BloodName)]
    [InlineData(GameTags.EnemyHead, ProjectileTemplates.BloodName)]
    [InlineData(GameTags.PlayerBody, ProjectileTemplates.BloodName)]
    [InlineData(GameTags.Untagged, ProjectileTemplates.HitSparkName)]
    public void Bodies_bleed_and_anything_else_sparks_back_toward_the_shooter(string tag, string effect)
    {
        using var run = GameRun.Flat();
        GameObject target = GameRun.Block("Target", new Vector3(5f, 1f, 6f), Vector3.One);
        target.Tag = tag;
        CommonBullet bullet = Shooting(run, Vector3.UnitZ);
        // The ray supplies a genuine point, normal and collider. The block's near face is at 5.5,
        // since it is centred at 6 and is 1 deep.
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitZ, out RaycastHit hit));

        bullet.CreateHitEffect(hit);
        GameObject spawned = Assert.Single(Copies(run, effect));
        Assert.Empty(Copies(run, effect == ProjectileTemplates.BloodName ? ProjectileTemplates.HitSparkName : ProjectileTemplates.BloodName));
        Assert.Equal(hit.Point, spawned.Transform.Position);
        // The bullet flies along +Z, so a forward of -1 in Z means the effect sprays back the way
        // the shot came.
        Assert.Equal(-1f, spawned.Transform.Forward.Z, 0.001f);
        // The effect must outlive 59 steps and be gone after 61. The two-step margin absorbs
        // rounding around the end of its life.
        run.Step(59);
        Assert.False(spawned.IsDestroyed);
        run.Step(2);
        Assert.True(spawned.IsDestroyed);
    }

    [Fact]
    public void A_bigger_effect_rate_makes_a_bigger_burst_not_a_second_one()
    {
        using var run = GameRun.Flat();
        GameRun.Block("Target", new Vector3(5f, 1f, 6f), Vector3.One);
        CommonBullet bullet = Shooting(run, Vector3.UnitZ, effectBigRate: 2f);
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitZ, out RaycastHit hit));

        bullet.CreateHitEffect(hit);
        GameObject spark = Assert.Single(Copies(run, ProjectileTemplates.HitSparkName));
        var burst = spark.GetComponent<Riposte.Engine.Rendering.ParticleSystem>()!;
        // A second emission would push the particle count above one burst, so equality shows that
        // the rate changes size and not number.
        Assert.Equal(burst.BurstCount, burst.ParticleCount);
        // This is the lower end of the size spread after doubling. With a start size of 0.1 and a
        // variation of 0.25, for example, it would be 0.1 × 2 × 0.75 = 0.15.
        float smallest = burst.StartSize * 2f * (1f - burst.SizeVariation);
        foreach (var p in burst.Particles) Assert.True(p.Size >= smallest - 1e-5f);
    }

    [Fact]
    public void An_effect_without_a_collider_is_a_warning_and_nothing_more()
    {
        // The log capture is opened before the run and so disposed after it, which keeps it
        // listening for the run's whole life.
        using var log = new LogCapture();
        using var run = GameRun.Flat();
        CommonBullet bullet = Shooting(run, Vector3.UnitZ);
        bullet.CreateHitEffect(default(RaycastHit));
        // The cast selects the Collision overload, so both ways into CreateHitEffect are tried
        // with nothing struck.
        bullet.CreateHitEffect((Collision?)null);
        // The message is compared in full, so rewording it in the game breaks this test. Two
        // warnings means one from each call.
        Assert.Equal(2, log.Of(LogLevel.Warning).Count(m => m == "碰撞未触发任何碰撞，特效无法生成"));
        Assert.Empty(Copies(run, ProjectileTemplates.HitSparkName));
    }

    /// <summary>
    /// Both rows expect the same push, and the layer decides only whether a hole is left.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Default, true)]
    [InlineData(GameLayers.Water, false)]
    public void A_bullet_pushes_a_prop_and_holes_it_only_on_the_default_layer(int layer, bool holed)
    {
        using var run = GameRun.Flat();
        var prop = new GameObject("Crate") { Layer = layer };
        prop.Transform.Position = new Vector3(5f, 3f, 8f);
        var body = prop.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        prop.AddComponent<BoxCollider>();
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(5f, 3f, 0f), Vector3.UnitZ, new AmmoData(10f, 200f, 6f), PlayerOf(run));

        Assert.True(run.StepUntil(() => bullet.GameObject.IsDestroyed, 30));
        run.Step(2);
        // The push is an impulse: 6 divided by the mass of 2 gives a speed of 3. Gravity is off,
        // so nothing else here adds to it.
        Assert.Equal(3f, body.Velocity.Z, 0.05f);
        List<GameObject> holes = Copies(run, ProjectileTemplates.BulletHoleName);
        Assert.Equal(holed ? 1 : 0, holes.Count);
        // The water row ends here, since the remaining checks need a hole to follow.
        if (!holed) return;
        // The hole rides on the prop.
        Vector3 offset = holes[0].Transform.Position - prop.Transform.Position;
        run.Step(10);
        // Shows that the prop really moved from its start at 8. Without that, the constant offset
        // checked next would also hold for a hole fixed in the world.
        Assert.True(prop.Transform.Position.Z > 8.4f);
        Assert.Equal(offset.Z, (holes[0].Transform.Position - prop.Transform.Position).Z, 0.001f);
        run.Step(300);
        Assert.True(holes[0].IsDestroyed);
    }

    // A block like the level's: a unit box scaled non-uniformly, turned. Shots on three faces and at an angle.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -1f, 0.3f)]
    [InlineData(1f, 0f, 0.2f)]
    [InlineData(-0.4f, -0.3f, 1f)]
    public void A_hole_keeps_its_world_size_and_shape_on_a_scaled_turned_block(float dx, float dy, float dz)
    {
        using var run = GameRun.Flat();
        GameObject block = GameRun.Block("Block", new Vector3(0f, 50f, 10f), new Vector3(6f, 2.5f, 0.4f));
        block.Transform.Rotation = MathUtil.Euler(10f, 30f, 25f);
        Vector3 direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        // Starting 8 back from the centre along the shot aims every row at the middle of the
        // block, so the direction alone decides which face is struck.
        Vector3 origin = block.Transform.Position - direction * 8f;
        Assert.True(Physics.Raycast(origin, direction, out RaycastHit hit, 20f));
        CommonBullet bullet = Shooting(run, direction, effectBigRate: 1.5f);

        bullet.CreateHitEffect(hit);
        GameObject hole = Assert.Single(Copies(run, ProjectileTemplates.BulletHoleName));
        // The hole is a child of a block scaled 6 × 2.5 × 0.4, so its own transform has to cancel
        // that scale, or the checks below would see it stretched or skewed.
        Assert.Same(block.Transform, hole.Transform.Parent);
        // The hole is lifted 0.001 along the normal, which keeps it from sharing a plane with the
        // face.
        Assert.True(Vector3.Distance(hit.Point + hit.Normal * 0.001f, hole.Transform.Position) < 1e-4f);

        // The dark centre as drawn: square, HoleSize × 1.5 a side, lying in the face.
        Matrix4x4 m = hole.Transform.Find("Hole")!.LocalToWorld;
        // System.Numerics multiplies row vectors, so each of the first three rows is where a local
        // axis ends up in the world, and its length is the drawn size along that axis.
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float side = ProjectileTemplates.HoleSize * 1.5f;
        Assert.Equal(side, x.Length(), 1e-4f);
        Assert.Equal(side, y.Length(), 1e-4f);
        // Equal sides alone would also fit a sheared rhombus; the right angle rules that out.
        Assert.Equal(0f, Vector3.Dot(x, y), 1e-5f);
        Assert.Equal(0f, Vector3.Dot(x, hit.Normal), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(y, hit.Normal), 1e-4f);
        // The quad faces out of the block, toward whoever shot it.
        Assert.True(Vector3.Dot(Vector3.Normalize(z), hit.Normal) < -0.999f);
    }

    [Fact]
    public void Damage_goes_to_the_nearest_hittable_up_the_tree_once_per_set_and_never_to_the_shooter()
    {
        using var run = GameRun.Flat();
        TargetDummy enemy = Enemy("Enemy", new Vector3(5f, 0f, 10f));
        Collider head = enemy.Transform.Find("Head")!.GameObject.GetComponent<Collider>()!;
        Collider body = enemy.Transform.Find("Body")!.GameObject.GetComponent<Collider>()!;
        Collider wall = GameRun.Block("Wall", new Vector3(0f, 1f, 20f), Vector3.One).GetComponent<Collider>()!;
        // The set remembers who has already been hurt. Head and body both lead up to the same
        // enemy, so one entry covers both.
        var set = new HashSet<GameObject>();

        // Nothing above the wall can be hit, so this call must simply do nothing.
        BulletBase.CreateDamage(wall, new HitInfo { damage = 1f });
        BulletBase.CreateDamage(head, new HitInfo { damage = 1f }, set);
        BulletBase.CreateDamage(body, new HitInfo { damage = 2f }, set);
        Assert.Single(enemy.Hits);
        BulletBase.CreateDamage(body, new HitInfo { damage = 3f }, new HashSet<GameObject>());
        BulletBase.CreateDamage(body, new HitInfo { damage = 4f, shooter = enemy.GameObject }, new HashSet<GameObject>());
        BulletBase.CreateDamage(body, new HitInfo { damage = 5f });
        BulletBase.CreateDamage(body, new HitInfo { damage = 6f, shooter = enemy.GameObject });
        // Damage 2 is dropped because the enemy is already in the set, and 4 because the enemy is
        // the shooter. Damage 6 lands although it names the same shooter: that exclusion applies
        // only when a set is passed.
        Assert.Equal(new[] { 1f, 3f, 5f, 6f }, enemy.Hits.Select(h => h.damage));
    }
}
