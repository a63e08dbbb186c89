/*
 * Checks the layout of the training ground and how the player moves through it. The tests load the
 * scene, step it so that physics and triggers react, and then compare positions, ground state and
 * velocity with the constants the scene publishes. Several put the player somewhere directly
 * instead of walking there, so each needs a few steps afterwards before its result can be read.
 * The rack test alone builds its run by hand, because templates must be registered before the
 * scene loads.
 */
using System.Numerics;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Props;

namespace Riposte.Game.Tests.Content;

public sealed class TrainingGroundTests
{
    [Fact]
    public void Player_starts_at_the_start_point_facing_open_floor()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);

        Assert.Equal(TrainingGround.StartPoint.X, run.Root.Position.X, 2);
        Assert.Equal(TrainingGround.StartPoint.Z, run.Root.Position.Z, 2);
        Assert.Equal(0f, run.Look.sumMoveX);
        Assert.True(run.Move.isGround);
        Assert.Single(run.World.FindAllWithTag(GameTags.MainCamera));

        // Nothing solid or trigger in the lane: 30 m ahead, 10 m to each side, up to head height.
        int mask = ~GameLayers.PlayerLayer;
        // Rays run along Z from -0.5 to 30.5 at 21 X positions and three heights, 0.6, 1.6 and 2.6
        // m. Triggers count as hits, so an invisible volume in the lane fails too.
        for (float x = -10f; x <= 10f; x += 1f)
            for (float y = 0.6f; y <= 2.6f; y += 1f)
                Assert.False(Physics.Raycast(new Vector3(x, y, -0.5f), Vector3.UnitZ, 31f, mask, QueryTriggers.Collide),
                    $"something in the lane at x {x}, y {y}");
        // A spot counts as blocked when both spheres touch something. The lower one spans 0.05 to
        // 0.55 m and the upper 0.35 to 0.85 m, so a thing lower than 0.35 m does not fail the
        // test.
        for (float z = 0f; z <= 30f; z += 1f)
            Assert.False(Physics.CheckSphere(new Vector3(0f, 0.3f, z), 0.25f, mask, QueryTriggers.Collide) &&
                Physics.CheckSphere(new Vector3(0f, 0.6f, z), 0.25f, mask, QueryTriggers.Collide), $"blocked at z {z}");
    }

    [Fact]
    public void Trigger_volume_changes_colour_while_the_player_is_inside()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        var tint = run.World.Find("TriggerVolume")!.GetComponent<TriggerTint>()!;
        var renderer = run.World.Find("TriggerVolume")!.GetComponent<Riposte.Engine.Rendering.MeshRenderer>()!;
        Assert.False(tint.PlayerInside);

        // Y is set just above the floor, so the player stands in the volume and the ground check
        // below has a floor to find.
        run.Place(TrainingGround.TriggerCenter with { Y = 0.05f });
        run.Step(3);
        Assert.True(tint.PlayerInside);
        Assert.Equal(tint.occupiedColor, renderer.Material!.Color);
        Assert.True(run.Move.isGround, "a trigger on the floor does not hide the floor");

        // The player leaves by being moved, not by walking out, and the exit must still be noticed
        // and the idle colour put back.
        run.Place(TrainingGround.StartPoint);
        run.Step(3);
        Assert.False(tint.PlayerInside);
        Assert.Equal(tint.idleColor, renderer.Material!.Color);
    }

    [Fact]
    public void Teleport_pad_lifts_the_player_to_the_tower_and_the_drop_reaches_the_fall_cap()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        run.Place(TrainingGround.TeleportPadCenter with { Y = 0.05f });
        run.Step(3);
        // The range is wider above than below because the player may still be settling onto the
        // tower; the next line then waits up to 30 steps for ground.
        Assert.InRange(run.Root.Position.Y, TrainingGround.TowerTop.Y - 0.1f, TrainingGround.TowerTop.Y + 0.2f);
        Assert.True(run.StepUntil(() => run.Move.isGround, 30));

        // W is held just until the ground is lost, then released, so the rest of the drop runs
        // without input.
        run.Down(Riposte.Engine.Input.Key.W);
        Assert.True(run.StepUntil(() => !run.Move.isGround, 120), "walked off the tower");
        run.Up(Riposte.Engine.Input.Key.W);
        float lowest = 0f;
        bool landed = run.StepUntil(() =>
        {
            // The wait condition also samples the fall: it keeps the most negative vertical speed
            // seen before landing, since the speed after landing no longer shows it.
            lowest = MathF.Min(lowest, run.Body.Velocity.Y);
            return run.Move.isGround;
        }, 400);

        Assert.True(landed);
        // The fall must come within 0.5 m/s of 20 and may pass it by rounding error alone, so a
        // tower too low to reach the cap fails as well.
        Assert.InRange(lowest, -20f - 1e-3f, -19.5f);
    }

    [Fact]
    public void Falling_off_the_floor_returns_the_player_to_the_start()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        // Starts 5 m outside the floor's edge, 4 m up and drifting outward, so no floor can catch
        // the fall. The 90 degree yaw makes the final look check meaningful.
        run.Place(new Vector3(TrainingGround.FloorHalfX + 5f, 4f, 60f), new Vector3(3f, 0f, 0f), yaw: 90f);
        // Height is tested along with ground contact, so contact reported far below the floor does
        // not end the wait.
        Assert.True(run.StepUntil(() => run.Root.Position.Y > -1f && run.Move.isGround, 400), $"still falling at {run.Root.Position}");

        Assert.Equal(TrainingGround.StartPoint.X, run.Root.Position.X, 1);
        Assert.Equal(TrainingGround.StartPoint.Z, run.Root.Position.Z, 1);
        Assert.Equal(0f, run.Look.sumMoveX);
    }

    [Fact]
    public void The_rack_beside_the_lane_holds_a_copy_of_each_gun_holder_in_its_own_bay()
    {
        var run = new GameRun();
        using (run)
        {
            // Stand-ins for guns whose templates are not registered: a body on the root, like a lying pickup.
            for (int id = 1; id <= TrainingGround.RackBays; id++)
            {
                string name = TrainingGround.WeaponHolderName(id);
                // A template that is already registered is kept, so real guns are tested where
                // they exist.
                if (run.World.Scenes.HasTemplate(name)) continue;
                run.World.Scenes.RegisterTemplate(name, () =>
                {
                    var holder = new Riposte.Engine.Core.GameObject(name);
                    holder.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.2f, 0.9f);
                    holder.AddComponent<Rigidbody>().Mass = 2f;
                    return holder;
                });
            }
            run.World.Scenes.LoadScene(TrainingGround.SceneName);
            // Gives the loose bodies 60 steps to come to rest on the shelf before their places are
            // read.
            run.Step(60);

            for (int id = 1; id <= TrainingGround.RackBays; id++)
            {
                var copy = run.World.Find(TrainingGround.WeaponHolderName(id) + "(Clone)");
                Assert.NotNull(copy);
                // Gun ids count from 1 and bays from 0, so gun 1 belongs in bay 0. Staying within
                // half a bay length of the centre keeps a gun out of its neighbour's bay.
                Vector3 p = copy!.Transform.Position, bay = TrainingGround.RackBay(id - 1);
                Assert.True(MathF.Abs(p.X - bay.X) < 0.4f && MathF.Abs(p.Z - bay.Z) < TrainingGround.RackBayLength * 0.5f, $"gun {id} at {p}, bay at {bay}");
                Assert.InRange(p.Y, TrainingGround.RackShelfTop - 0.01f, TrainingGround.RackShelfTop + 0.3f);
                Assert.True(p.X > 10f, "the rack stands beside the start lane");
            }
        }
    }

    [Fact]
    public void The_range_walls_stand_10_25_and_50_m_past_the_firing_line_beyond_the_slide_walls()
    {
        using var run = GameRun.TrainingGround();
        foreach (float d in TrainingGround.RangeDistances)
        {
            var wall = run.World.Find($"RangeWall_{d:F0}m")!;
            // The near face is the centre less half the depth: a wall 0.5 m deep centred at Z
            // 50.25 has its face at 50.
            float face = wall.Transform.Position.Z - wall.Transform.LocalScale.Z * 0.5f;
            Assert.Equal(TrainingGround.FiringLineZ + d, face, 3);
        }
        Assert.InRange(TrainingGround.FiringLineZ, TrainingGround.WallEndZ, TrainingGround.FloorMaxZ);
        // Tests the last distance alone, which stands for the farthest wall as long as
        // RangeDistances is in rising order.
        Assert.True(TrainingGround.FiringLineZ + TrainingGround.RangeDistances[^1] < TrainingGround.FloorMaxZ);
        Assert.True(run.World.FindComponents<Riposte.Game.Props.RenderBall>().Count >= 2);

        // The crates are loose: a shove moves one.
        var crate = run.World.Find("Crate_4")!.GetComponent<Rigidbody>()!;
        // The crate settles first, so the movement measured afterwards comes from the shove.
        run.Step(30);
        Vector3 before = crate.Transform.Position;
        crate.AddForce(new Vector3(0f, 0f, 40f), ForceMode.Impulse);
        run.Step(30);
        Assert.True(crate.Transform.Position.Z - before.Z > 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Step_row_holds_heights_from_10_to_50_cm(int index)
    {
        using var run = GameRun.TrainingGround();
        var step = run.World.Find($"Step_{TrainingGround.StepHeights[index]:F1}m")!;
        // Index 0 gives a height of 0.1 m and a centre at 0.05 m, index 4 gives 0.5 and 0.25. A
        // centre at half the height puts the underside at Y 0.
        Assert.Equal(0.1f * (index + 1), step.Transform.LocalScale.Y, 4);
        Assert.Equal(0.05f * (index + 1), step.Transform.Position.Y, 4);
    }
}
