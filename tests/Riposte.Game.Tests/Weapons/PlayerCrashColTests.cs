/*
 * Checks the player's parry box, a collider in front of the camera that is enabled for as long as
 * crashTime has time left. Setting crashTime opens a window, isConstant keeps it open, and the
 * collider follows on the next step, so the tests step once between setting a value and looking at
 * the collider. The box has to be solid for enemy bullet sweeps yet make no physical contacts, and
 * a bullet it takes must not cost the player health. Each test runs its own flat level and finds
 * the box through Box.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

public sealed class PlayerCrashColTests
{
    /// <summary>
    /// Throws when there is no box, so a broken rig fails with a clear message and not with a null
    /// reference later on.
    /// </summary>
    static PlayerCrashCol Box(GameRun run) => run.World.FindComponent<PlayerCrashCol>() ?? throw new InvalidOperationException("No parry box.");

    [Fact]
    public void The_box_sits_in_front_of_the_view_on_its_layer_and_starts_closed()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerCrashCol box = Box(run);
        Assert.Equal(GameLayers.Layer(GameLayers.PlayerCrashCol), box.GameObject.Layer);
        Assert.Equal(GameTags.MainCamera, box.Transform.Parent!.GameObject.Tag);
        Assert.False(box.crashCol!.IsTrigger);
        Assert.False(box.crashCol.Enabled);
        box.crashTime = 1f;
        run.Step();
        // Checked while open. The box belongs to the player's own rigidbody, so any contact it
        // made would push the player.
        Assert.Same(run.Body, box.crashCol.AttachedRigidbody);
    }

    [Fact]
    public void A_window_stays_open_for_every_frame_that_starts_with_time_left()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerCrashCol box = Box(run);
        // 0.26 s at 1/60 s frames: frames start with 0.26, 0.243, ... 0.01 left, so 16 open frames.
        box.crashTime = 0.26f;
        int open = 0;
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            if (box.crashCol!.Enabled) open++;
        }
        Assert.Equal(16, open);
        Assert.False(box.crashCol!.Enabled);

        box.isConstant = true;
        run.Step(120);
        Assert.True(box.crashCol.Enabled);
        // With isConstant set the timer is put back to 999 on each frame and then loses one
        // frame's time. Without that refill it would have lost 2 s after 120 frames.
        Assert.Equal(999f - GameRun.Dt, box.crashTime, 3);
        box.isConstant = false;
        // Clearing isConstant alone would leave almost 999 s on the timer and the box open, so the
        // time has to be cleared too.
        box.crashTime = 0f;
        run.Step();
        Assert.False(box.crashCol.Enabled);
    }

    [Fact]
    public void Only_an_open_box_stops_an_enemy_bullet_sweep_and_the_player_own_masks_never_see_it()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerCrashCol box = Box(run);
        Vector3 eye = run.World.FindWithTag(GameTags.MainCamera)!.Transform.Position;
        Vector3 from = eye + new Vector3(0f, 0f, 10f);

        // Sweeps a small sphere from 10 m in front of the eye back towards it, as an enemy bullet
        // would fly. Triggers are ignored, so the box can be hit only because its collider is not
        // one. The result is also false when something else is hit first.
        bool HitsBox(int mask) =>
            Physics.SphereCast(from, 0.05f, -Vector3.UnitZ, out RaycastHit hit, 10f, mask, QueryTriggers.Ignore) && hit.Collider == box.crashCol;

        Assert.False(HitsBox(GameLayers.EnemyBulletHitLayer));
        box.crashTime = 1f;
        run.Step();
        Assert.True(HitsBox(GameLayers.EnemyBulletHitLayer));
        // The box is still open here, so these three misses come from the masks and not from a
        // disabled collider.
        Assert.False(HitsBox(GameLayers.PlayerBulletHitLayer));
        Assert.False(HitsBox(GameLayers.NoPlayerLayer));
        Assert.False(HitsBox(GameLayers.NoCrashColLayer));
    }

    [Fact]
    public void Both_parry_layers_make_no_contacts_with_any_layer()
    {
        using var run = GameRun.Flat();
        // Covers all 32 layers, including the two parry layers against each other. Ignored pairs
        // suppress contacts only; the sweep test above shows that queries still find the box.
        foreach (string name in new[] { GameLayers.PlayerCrashCol, GameLayers.EnemyCrashCol })
            for (int other = 0; other < 32; other++)
                Assert.True(run.World.Physics.GetIgnoreLayerCollision(GameLayers.Layer(name), other), $"{name} touches layer {other}");
    }

    [Fact]
    public void An_open_box_against_a_wall_does_not_push_the_player()
    {
        // The wall stands 0.6 m ahead: the open box (centre 0.9 m ahead of the eye) reaches well into it.
        using var run = GameRun.Flat(w => GameRun.Block("Wall", new Vector3(0f, 2f, 1.5f), new Vector3(6f, 4f, 1f)));
        run.Step(10);
        // Taken after 10 frames, so that the player's settling on the floor is not counted as a
        // push.
        Vector3 rest = run.Root.Position;
        PlayerCrashCol box = Box(run);
        box.isConstant = true;
        // Looking about opens and moves the box inside the wall.
        for (int i = 0; i < 90; i++)
        {
            // Swings the view between -30 and 30 over 90 frames, close to three full swings, so
            // the box enters the wall at many angles.
            run.Look.sumMoveY = 30f * MathF.Sin(i * 0.2f);
            run.Step();
        }
        Assert.True(box.crashCol!.Enabled);
        Assert.True(Vector3.Distance(rest, run.Root.Position) < 0.01f, $"moved from {rest} to {run.Root.Position}");
        Assert.True(run.Body.Velocity.Length() < 0.05f, $"velocity {run.Body.Velocity}");
        Assert.True(run.Move.isGround);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_bullet_hurts_the_body_unless_the_open_box_takes_it(bool open)
    {
        using var logs = new LogCapture();
        using var run = GameRun.Flat();
        run.Step(2);
        if (open) Box(run).crashTime = 5f;
        // Gives the box a frame to open before the shot; its 5 s then outlast the 30 frames (0.5
        // s) in which the bullet arrives.
        run.Step();
        var shooter = new GameObject("Shooter", run.World);
        shooter.Transform.Position = new Vector3(0f, 1.4f, 12f);
        Riposte.Game.Tests.Projectiles.ProjectileFixture.Fire<Riposte.Game.Projectiles.BulletBase>(run,
            Riposte.Game.Tests.Projectiles.ProjectileFixture.EnemyBullet, shooter.Transform.Position, -Vector3.UnitZ,
            new AmmoData(20f, 200f, 0f), shooter);
        run.Step(30);

        var health = Riposte.Game.Player.PlayerHealth.ins!;
        // The bullet does 20 damage: 100 falls to 80 when it reaches the body and stays at 100
        // when the box takes it.
        Assert.Equal(open ? 100f : 80f, health.currentHealth, 1);
        Assert.Equal(open, logs.Of(LogLevel.Info).Contains("玩家弹反框触发"));
    }

    [Fact]
    public void A_hit_on_the_box_is_logged_and_does_not_hurt_the_player()
    {
        using var logs = new LogCapture();
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerCrashCol box = Box(run);
        // Goes through the interface that bullets use to deal damage, with no bullet or physics
        // involved, so a failure here points to the box's own handling of the hit.
        IHittable hittable = box;
        Assert.Same(box.GameObject, hittable.HittedObj);
        hittable.TakeDamage(new HitInfo { damage = 20f, target = box.GameObject, attackType = AttackEnum.EntityBullet });
        Assert.Contains("玩家弹反框触发", logs.Of(LogLevel.Info));
        Assert.Equal(100f, Riposte.Game.Player.PlayerHealth.ins!.currentHealth);
    }
}
