/*
 * Fires bullets with ProjectileFixture into a stepped GameRun and checks what they hit, what they
 * pass, how their tracers and trails look, and that flight allocates nothing. A bullet moves by
 * its speed divided by 60 per frame and is destroyed when it hits, so tests step until it is
 * destroyed and then read the result. That result comes from the dummy's recorded hits, from the
 * hole left on a wall, or from the logged name of the object struck. The side a bullet belongs to
 * follows from the shooter passed to Fire, which decides the layers it may hit. LogCapture is
 * created before the run so that it sees the run's messages from the start.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;
using static Riposte.Game.Tests.Projectiles.ProjectileFixture;

namespace Riposte.Game.Tests.Projectiles;

public sealed class BulletTests
{
    /// <summary>
    /// 25 damage at 300 units a second, which is 5 units per frame.
    /// </summary>
    static readonly AmmoData Rifle = new(25f, 300f, 4f);

    /// <summary>
    /// Returns the name that follows the prefix in the first hit message, or null if nothing was
    /// hit. It relies on the bullet logging the struck object's name right after that prefix.
    /// </summary>
    static string? FirstHit(LogCapture log)
    {
        string? line = log.Of(LogLevel.Info).FirstOrDefault(l => l.StartsWith("命中物体", StringComparison.Ordinal));
        return line?["命中物体".Length..];
    }

    [Theory]
    [InlineData(HeadHeight, "Head", true)]
    [InlineData(BodyHeight, "Body", false)]
    public void A_hit_names_the_part_struck_and_the_enemy_root_takes_it(float aimHeight, string part, bool headShot)
    {
        using var log = new LogCapture();
        using var run = GameRun.Flat();
        TargetDummy enemy = Enemy("Enemy", new Vector3(5f, 0f, 10f));
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(5f, aimHeight, 0f), Vector3.UnitZ, Rifle, PlayerOf(run));

        Assert.True(run.StepUntil(() => bullet.GameObject.IsDestroyed, 30));
        // Exactly one hit is recorded on the enemy's root, even though the collider struck belongs
        // to one of its parts; target still names that part.
        HitInfo hit = Assert.Single(enemy.Hits);
        Assert.Equal(part, hit.target!.Name);
        Assert.Equal(headShot, GameTags.IsHeadShot(hit));
        Assert.Equal(25f, hit.damage);
        Assert.Same(PlayerOf(run), hit.shooter);
        Assert.Same(bullet.GameObject, hit.bullet);
        Assert.Equal(AttackEnum.EntityBullet, hit.attackType);
        // The hit point lies on the near surface and not at the enemy's centre: the head reaches
        // 0.2 toward the shooter and the body 0.3.
        float face = part == "Head" ? 10f - 0.2f : 10f - 0.3f;
        Assert.Equal(face, hit.hitPos.Z, 0.02f);
        Assert.Equal(part, FirstHit(log));
    }

    // Each side's bullets pass their own side and the layers no bullet sees; a parry box stops only the other side's.
    [Theory]
    [InlineData(true, GameLayers.PlayerCol, false)]
    [InlineData(true, GameLayers.PlayerBody, false)]
    [InlineData(true, GameLayers.EnemyBody, true)]
    [InlineData(true, GameLayers.EnemyHead, true)]
    [InlineData(true, GameLayers.PlayerCrashCol, false)]
    [InlineData(true, GameLayers.EnemyCrashCol, true)]
    [InlineData(true, "Ignore Raycast", false)]
    [InlineData(false, GameLayers.PlayerCol, true)]
    [InlineData(false, GameLayers.PlayerBody, true)]
    [InlineData(false, GameLayers.EnemyBody, false)]
    [InlineData(false, GameLayers.EnemyHead, false)]
    [InlineData(false, GameLayers.PlayerCrashCol, true)]
    [InlineData(false, GameLayers.EnemyCrashCol, false)]
    [InlineData(false, "Ignore Raycast", false)]
    public void Bullets_stop_only_on_layers_their_side_may_hit(bool playerShot, string layer, bool stops)
    {
        using var log = new LogCapture();
        using var run = GameRun.Flat();
        // The obstacle on the tested layer stands in front of a wall that stops both sides. The
        // first logged name then tells whether the bullet stopped at the obstacle or went through
        // it.
        GameRun.Block("Obstacle", new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 0.5f), Riposte.Engine.Core.Layers.NameToLayer(layer));
        GameRun.Block("Wall", new Vector3(5f, 1f, 12f), new Vector3(4f, 4f, 0.5f));
        // The enemy shooter stands at x = -20, out of the line of fire at x = 5. Both sides use
        // the same bullet template, so the shooter is what makes the difference.
        GameObject shooter = playerShot ? PlayerOf(run) : Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(5f, 1f, 0f), Vector3.UnitZ, Rifle, shooter);

        Assert.True(run.StepUntil(() => bullet.GameObject.IsDestroyed, 30));
        Assert.Equal(stops ? "Obstacle" : "Wall", FirstHit(log));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_rig_is_passed_by_its_own_bullets_and_struck_by_enemy_bullets(bool playerShot)
    {
        using var log = new LogCapture();
        using var run = GameRun.Flat();
        run.Step(2);
        GameRun.Block("Wall", new Vector3(0f, 1f, 8f), new Vector3(4f, 4f, 0.5f));
        GameObject shooter = playerShot ? PlayerOf(run) : Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        // Starts 3 behind the player and flies through the player's position toward the wall, so
        // the bullet has to either strike the rig or pass it.
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(0f, 1f, -3f), Vector3.UnitZ, Rifle, shooter);

        Assert.True(run.StepUntil(() => bullet.GameObject.IsDestroyed, 30));
        string hit = FirstHit(log)!;
        // The rig has several colliders, so the name may be that of the root or of an object
        // somewhere below it.
        bool onPlayer = hit == PlayerOf(run).Name || PlayerOf(run).Transform.FindDeep(hit) is not null;
        Assert.Equal(!playerShot, onPlayer);
        if (playerShot) Assert.Equal("Wall", hit);
    }

    // 1000 units/s at 60 fps is about 16.7 per frame; walls placed across the frame boundaries.
    [Theory]
    [InlineData(10f)]
    [InlineData(16.7f)]
    [InlineData(16.8f)]
    [InlineData(33.35f)]
    public void A_fast_bullet_stops_at_the_face_of_a_thin_wall(float wallZ)
    {
        using var run = GameRun.Flat();
        GameRun.Block("Wall", new Vector3(5f, 1f, wallZ), new Vector3(4f, 4f, 0.2f));
        // The walls are 0.2 thick, much less than one frame's flight. With the wall at 16.7 its
        // face is at 16.6, just before the first frame ends at 16.67; at 16.8 the face is at 16.7,
        // just after it.
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(5f, 1f, 0f), Vector3.UnitZ, new AmmoData(10f, 1000f, 0f), PlayerOf(run));

        Assert.True(run.StepUntil(() => bullet.GameObject.IsDestroyed, 5));
        GameObject hole = Assert.Single(Copies(run, ProjectileTemplates.BulletHoleName));
        // The hole sits 0.001 in front of the face, which is 0.1 before the wall's centre.
        Assert.Equal(wallZ - 0.1f - 0.001f, hole.Transform.Position.Z, 0.003f);
        // Parented to the wall, so the hole moves with it.
        Assert.Equal("Wall", hole.Transform.Parent!.GameObject.Name);
    }

    [Theory]
    [InlineData(Bullet)]
    [InlineData(Laser)]
    public void A_copy_of_a_copy_of_a_copy_dies_at_birth(string template)
    {
        using var run = GameRun.Flat();
        TargetDummy enemy = Enemy("Enemy", new Vector3(5f, 0f, 10f));
        var once = Fire<BulletBase>(run, template, new Vector3(5f, BodyHeight, 0f), Vector3.UnitZ, Rifle, PlayerOf(run));
        // Fire already makes one copy of the template, so these two bring the count in the name to
        // 2 and 3. BulletBase reads its generation from the name, so renaming a bullet would
        // change how it is treated.
        GameObject twice = GameObject.Instantiate(once.GameObject);
        GameObject thrice = GameObject.Instantiate(twice);
        Assert.Equal(3, BulletBase.CountClones(thrice.Name));
        Vector3 born = thrice.Transform.Position;

        run.Step();
        Assert.True(thrice.IsDestroyed);
        // The third copy must go before it moves, or it could still hit something on its first
        // frame.
        Assert.Equal(born, thrice.Transform.Position);
        Assert.False(twice.IsDestroyed);
        run.Step(30);
        // The first two copies (reflected once at most) still deliver.
        Assert.Equal(2, enemy.Hits.Count);
        // Guards against two hits that come from the wrong pair of bullets.
        Assert.DoesNotContain(enemy.Hits, h => ReferenceEquals(h.bullet, thrice));
    }

    [Fact]
    public void The_players_bullet_shows_neither_slug_nor_tracer_at_the_eye()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Vector3 eye = run.Look.Transform.Position;
        Vector3 muzzle = eye + new Vector3(0.25f, -0.2f, 0.4f);
        // The bullet itself flies from the eye, while its tracer starts at the muzzle, to the
        // right of the eye, below it and in front.
        var bullet = Fire<CommonBullet>(run, Bullet, eye, Vector3.UnitZ, new AmmoData(10f, 30f, 0f), PlayerOf(run), start: muzzle);
        var trial = bullet.GetComponent<BulletTrialScript>()!;

        run.Step();   // 0.5 in front of the eye
        Assert.False(bullet.Mesh!.Enabled);
        // Both ends at the same point make a tracer of no length, which draws nothing.
        Assert.Equal(trial.line!.GetPosition(0), trial.line.GetPosition(1));

        run.Step(4);  // 2.5 in front
        Assert.True(bullet.Mesh.Enabled);
        Vector3 head = bullet.Transform.Position;
        // Shows that the bullet is past the distance within which it is hidden, so that being
        // visible is the right result here.
        Assert.True(Vector3.Distance(eye, head) > BulletBase.HideNearCamera);
        Assert.Equal(head, trial.line.GetPosition(1));
        // Never longer than 0.03 s of flight: 0.9 at 30 units/s, though the muzzle is farther back.
        Assert.Equal(0.9f, Vector3.Distance(trial.line.GetPosition(0), head), 0.001f);
        Assert.True(trial.line.Enabled);
    }

    /// <summary>
    /// 1000 already counts as fast and 999 does not, so the limit belongs to the red side.
    /// </summary>
    [Theory]
    [InlineData(500f, "YellowTrail")]
    [InlineData(999f, "YellowTrail")]
    [InlineData(1000f, "RedTrail")]
    public void Enemy_bullets_trail_yellow_and_fast_ones_red(float speed, string material)
    {
        using var run = GameRun.Flat();
        GameObject shooter = Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        // Spawned half a unit from the camera, where a bullet of the player's would be hidden.
        var bullet = Fire<CommonBullet>(run, EnemyBullet, run.Look.Transform.Position + new Vector3(0f, 0f, 0.5f), Vector3.UnitZ,
            new AmmoData(10f, speed, 0f), shooter);
        var trial = bullet.GetComponent<BulletTrialScript>()!;
        run.Step();
        Assert.True(trial.Trail!.Enabled);
        Assert.Equal(material, trial.Trail.SharedMaterial!.Name);
        Assert.False(trial.line!.Enabled);
        // Only the player's own bullets hide at the eye.
        Assert.True(bullet.Mesh!.Enabled);
    }

    [Fact]
    public void An_enemy_bullets_first_step_that_colours_and_lights_its_trail_allocates_nothing()
    {
        using var run = GameRun.Flat();
        GameObject shooter = Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        run.Step(5);
        // Keeps the smallest of four readings, so that work done once on first use does not hide a
        // step that is free of allocations.
        long least = long.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            // The shot itself is a spawn and may allocate; the step after it, where the trail takes its colour, may not.
            var bullet = Fire<CommonBullet>(run, EnemyBullet, new Vector3(i, 3f, 2f), Vector3.UnitY, new AmmoData(10f, 500f + 300f * i, 0f), shooter);
            // Read after the shot, so the spawn is not counted. The counter covers this thread
            // alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(bullet.GetComponent<BulletTrialScript>()!.Trail!.Enabled);
        }
        Assert.Equal(0, least);
    }

    [Theory]
    [InlineData(false, "Trail", 1f)]
    [InlineData(true, "Tracer", 0.1f)]
    public void Trail_and_tracer_stay_behind_where_the_bullet_hit_and_then_go(bool playerShot, string part, float linger)
    {
        using var run = GameRun.Flat();
        GameRun.Block("Wall", new Vector3(5f, 1f, 6f), new Vector3(4f, 4f, 0.5f));
        GameObject shooter = playerShot ? PlayerOf(run) : Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        var bullet = Fire<CommonBullet>(run, playerShot ? Bullet : EnemyBullet, new Vector3(5f, 1f, 0f), Vector3.UnitZ,
            new AmmoData(10f, 60f, 0f), shooter);
        // Looked up before the hit, because afterwards the part is no longer a child of the
        // bullet.
        GameObject left = bullet.Transform.Find(part)!.GameObject;

        Assert.True(run.StepUntil(() => bullet.GameObject.IsDestroyed, 30));
        Assert.False(left.IsDestroyed);
        // Destroying a parent takes its children with it, so the part has to be detached to
        // outlive the bullet.
        Assert.Null(left.Transform.Parent);
        // Neither reaches past the face of the wall (z 5.75), though the last step went beyond it.
        float reach = playerShot
            ? left.GetComponent<LineRenderer>()!.GetPosition(1).Z
            : Enumerable.Range(0, left.GetComponent<TrailRenderer>()!.PointCount).Max(i => left.GetComponent<TrailRenderer>()!.GetPoint(i).Position.Z);
        Assert.InRange(reach, 5f, 5.75f);
        int frames = 0;
        while (!left.IsDestroyed && frames < 120) { run.Step(); frames++; }
        // A linger of 1 s is 60 frames and 0.1 s is 6, with one frame of tolerance either way.
        Assert.InRange(frames, (int)(linger * 60) - 1, (int)(linger * 60) + 1);
    }

    [Fact]
    public void A_bullet_holds_still_while_the_game_is_paused()
    {
        using var log = new LogCapture();
        using var run = GameRun.Flat();
        // The wall's face is at z = 0.18 and one frame covers 5 units, so the very first frame
        // that is not paused must hit it.
        GameRun.Block("Wall", new Vector3(5f, 1f, 0.28f), new Vector3(4f, 4f, 0.2f));
        var bullet = Fire<CommonBullet>(run, Bullet, new Vector3(5f, 1f, 0f), Vector3.UnitZ, Rifle, PlayerOf(run));
        // Paused before the first step, so the bullet has not moved yet and its position must stay
        // exactly 0.
        TimeManager.ins!.Pause();
        run.Step(10);
        Assert.False(bullet.GameObject.IsDestroyed);
        Assert.Equal(0f, bullet.Transform.Position.Z);
        TimeManager.ins.Resume();
        run.Step();
        Assert.True(bullet.GameObject.IsDestroyed);
        Assert.Equal("Wall", FirstHit(log));
    }

    [Fact]
    public void Flying_bullets_and_their_tracers_and_trails_allocate_nothing_per_frame()
    {
        using var run = GameRun.Flat();
        GameObject enemy = Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        for (int i = 0; i < 20; i++)
        {
            bool mine = i % 2 == 0;
            // Aimed upward and spaced one unit apart, so the bullets meet neither the floor nor a
            // wall while the measurement runs.
            Fire<CommonBullet>(run, mine ? Bullet : EnemyBullet, new Vector3(i, 3f, 2f), Vector3.Normalize(new Vector3(0f, 0.3f, 1f)),
                new AmmoData(10f, 40f, 0f), mine ? PlayerOf(run) : enemy);
        }
        run.Step(80);   // trails have grown to their length
        Assert.Equal(0, Allocations.Least(() => run.Step(10)));
        // All 20 must still be flying; bullets that had already gone would make a reading of zero
        // worthless.
        Assert.Equal(20, Copies(run, Bullet).Count + Copies(run, EnemyBullet).Count);
    }
}
