/*
 * Spawns grenades from the scene's template beside a player rig and checks the launch, the jump
 * score, the fuse ring and the grenade's physics. Drop sets the fuse; a test then either sets
 * EC.isBoom to burst the grenade at a chosen moment or lets the fuse run out. Jump points are
 * summed from the paid score and the queue of ScoreManager.ins, so the moment of reading does not
 * matter.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Player;
using Riposte.Game.Scoring;
using Riposte.Game.Skills;
using static Riposte.Game.Tests.Projectiles.ProjectileFixture;

namespace Riposte.Game.Tests.Skills;

public sealed class GrenadeTests
{
    // The rig's HUD carries the score.
    static GameRun Yard() => GameRun.Flat();

    /// <summary>
    /// The fuse length is written before the copy's first step, so the countdown and its ring use
    /// it from the start.
    /// </summary>
    static ThrowGrenade Drop(GameRun run, Vector3 at, float fuse = 3f)
    {
        GameObject copy = GameObject.Instantiate(run.World.Scenes.Template(ThrowableTemplates.GrenadeName)!, at, Quaternion.Identity);
        var g = copy.GetComponent<ThrowGrenade>()!;
        g.EC.explodeCD.maxTime = fuse;
        return g;
    }

    /// <summary>Paid out and still queued (only jumps score here).</summary>
    static int JumpPoints(ScoreManager score)
    {
        // A request leaves the queue as its points join currentScore, so the sum holds at any
        // point of the payout. The paid part cannot be filtered by text, so other awards would
        // spoil it.
        int sum = (int)score.currentScore;
        foreach (ScoreRequest r in score.scoreQueue) if (r.text == ThrowGrenade.JumpScoreText) sum += r.score;
        return sum;
    }

    [Fact]
    public void A_grenade_at_the_feet_launches_its_thrower_unhurt_and_pays_the_jump()
    {
        using var run = Yard();
        run.Step(10);
        float health = PlayerHealth.ins!.currentHealth;
        ThrowGrenade g = Drop(run, run.Root.Position + new Vector3(0f, 0.06f, 0.45f));
        run.Step();
        // No skill threw this grenade, yet after one frame it names the player as its shooter.
        Assert.Same(PlayerOf(run), g.EC.shooter);
        g.EC.isBoom = true;
        // The blast is in the next frame's steps; 1/60 s frames hold a 0.02 s physics step only now and then.
        run.Step(4);
        Assert.True(g.IsDestroyed);
        Assert.Equal(health, PlayerHealth.ins.currentHealth);
        // Read within four frames of the burst, before gravity has taken much off the launch
        // speed.
        Assert.InRange(run.Body.Velocity.Y, 12f, 20f);
        // The body is 5 cm from the grenade: nearly the full 20 × 5.
        Assert.InRange(JumpPoints(ScoreManager.ins!), 95, 100);
    }

    /// <summary>
    /// The counterpart to the jump at the feet: the award shrinks with distance, from at least 95
    /// at 5 cm to nothing at 6 m.
    /// </summary>
    [Fact]
    public void A_grenade_at_the_blasts_edge_pays_nothing()
    {
        using var run = Yard();
        run.Step(10);
        // The capsule's surface exactly 6 m off.
        ThrowGrenade g = Drop(run, run.Root.Position + new Vector3(0f, 0.9f, PlayerRig.CapsuleRadius + 6f));
        run.Step();
        g.EC.isBoom = true;
        run.Step(2);
        Assert.Equal(0, JumpPoints(ScoreManager.ins!));
    }

    [Fact]
    public void The_fuse_ring_empties_as_the_fuse_burns_and_the_grenade_bursts_at_its_end()
    {
        using var run = Yard();
        ThrowGrenade g = Drop(run, new Vector3(20f, 0.06f, 20f), fuse: 1f);
        // 31 frames are about 0.52 s of the 1 s fuse, so the ring should be about half full.
        run.Step(31);
        Image ring = g.CircleImg!;
        Assert.InRange(ring.FillAmount, 0.45f, 0.55f);
        // About 29 frames of fuse remain; 40 leave some slack.
        Assert.True(run.StepUntil(() => g.IsDestroyed, 40));
        Assert.Single(Copies(run, ExplosionEffects.ExplosionName));
    }

    [Fact]
    public void A_grenade_never_touches_the_rig()
    {
        using var run = Yard();
        run.Step(10);
        // Starts 2 m behind the rig at chest height. At 8 m/s, 40 frames carry it about 5.3 m,
        // some 3.3 m past the rig; a collision would stop it short of the 2 m demanded below.
        ThrowGrenade g = Drop(run, run.Root.Position + new Vector3(0f, 1f, -2f), fuse: 10f);
        var body = g.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 8f);
        Vector3 feet = run.Root.Position;
        run.Step(40);
        Assert.True(g.Transform.Position.Z > feet.Z + 2f, $"grenade at {g.Transform.Position}");
        // The rig must not be pushed either.
        Assert.True(Vector3.Distance(feet, run.Root.Position) < 0.05f);
    }

    [Fact]
    public void A_grenade_bounces_off_the_floor()
    {
        using var run = Yard();
        ThrowGrenade g = Drop(run, new Vector3(20f, 3f, 20f), fuse: 10f);
        var body = g.GetComponent<Rigidbody>()!;
        // Tracks the height only after the first touch of the floor, so the 3 m drop itself does
        // not count as a bounce.
        float peakAfter = 0f;
        bool down = false;
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            float y = g.Transform.Position.Y;
            if (!down && y < 0.1f) down = true;
            else if (down) peakAfter = MathF.Max(peakAfter, y);
        }
        Assert.True(down);
        // At least 0.15 m proves a bounce; at most 1.5 m is half the drop.
        Assert.InRange(peakAfter, 0.15f, 1.5f);
        // Settled on the floor, not through it.
        Assert.InRange(g.Transform.Position.Y, 0.03f, 0.1f);
    }
}
