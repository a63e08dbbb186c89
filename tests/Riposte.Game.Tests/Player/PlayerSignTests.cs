/*
 * Covers what the player can do with the thing in view: find an interactable with the reach ray,
 * outline it, use it with E, and place a distance marker with the middle mouse button. Scenes are
 * built in the callback given to GameRun.Flat, then stepped so that PlayerSign has cast its ray
 * before currentICI is read. Input is queued and needs frames to take effect, so presses are
 * followed by two steps. Targets sit at a height of 1.6, straight ahead along +Z unless a test
 * turns the view through Look.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Props;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Player;

public sealed class PlayerSignTests
{
    /// <summary>
    /// The smallest interactable: it counts its uses, so a test can tell one use from none or
    /// several.
    /// </summary>
    sealed class Lever : Component, ICanInteract
    {
        public int uses;
        public void OnInteract() => uses++;
        public GameObject RootObj => GameObject;
    }

    static PlayerSign Sign(GameRun run) => run.World.FindComponent<PlayerSign>() ?? throw new InvalidOperationException("No PlayerSign.");

    static Lever AddLever(string name, Vector3 center, bool trigger = false)
    {
        var go = GameRun.Block(name, center, new Vector3(0.6f, 0.6f, 0.6f), trigger: trigger);
        return go.AddComponent<Lever>();
    }

    /// <summary>
    /// The levers are 0.6 deep, so a centre at 3 puts the near face at 2.7 and one at 4.6 puts it
    /// at 4.3. The reach ends between the two. Obstacles stand at 1.5, in front of the lever.
    /// </summary>
    public static IEnumerable<object[]> ReachCases() => new[]
    {
        new object[] { "solid within reach", 3f, false, null!, true },
        new object[] { "trigger within reach", 3f, true, null!, true },
        new object[] { "beyond reach", 4.6f, false, null!, false },
        new object[] { "behind a wall", 3f, false, "wall", false },
        new object[] { "behind a trigger on Ignore Raycast", 3f, false, "ignored trigger", true },
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void The_reach_ray_finds_interactables_triggers_included_and_stops_at_walls(string name, float z, bool trigger, string? between, bool found)
    {
        Lever? lever = null;
        using var run = GameRun.Flat(w =>
        {
            lever = AddLever("Lever", new Vector3(0f, 1.6f, z), trigger);
            if (between == "wall") GameRun.Block("Wall", new Vector3(0f, 1.6f, 1.5f), new Vector3(2f, 2f, 0.2f));
            if (between == "ignored trigger") GameRun.Block("Zone", new Vector3(0f, 1.6f, 1.5f), new Vector3(2f, 2f, 1f), GameLayers.IgnoreRaycast, trigger: true);
        });
        run.Step(2);
        // In the cases that are not found, the lever must not be the current interactable;
        // whatever else the ray meets is left open.
        Assert.True(found == ReferenceEquals(Sign(run).currentICI, lever), name);

        run.Press(Key.E);
        run.Step(2);
        // The press lasts over two steps and must still count as a single use.
        Assert.Equal(found ? 1 : 0, lever!.uses);
    }

    [Fact]
    public void Using_a_plain_object_says_it_cannot_be_used()
    {
        using var logs = new LogCapture();
        using var run = GameRun.Flat(w => GameRun.Block("Crate", new Vector3(0f, 1.6f, 2.5f), new Vector3(1f, 1f, 1f)));
        run.Step(2);
        Assert.Null(Sign(run).currentICI);
        run.Press(Key.E);
        run.Step(2);
        // The text must match the logged message character for character and appear once, so a
        // change to the message must be made here too.
        Assert.Single(logs.Of(LogLevel.Info), m => m == "这个物体不能交互，没有交互接口实现");
    }

    [Fact]
    public void The_green_outline_moves_with_the_view_from_one_interactable_to_the_next()
    {
        Lever? left = null, right = null;
        using var run = GameRun.Flat(w =>
        {
            left = AddLever("Left", new Vector3(-2f, 1.6f, 2.5f));
            right = AddLever("Right", new Vector3(2f, 1.6f, 2.5f));
        });
        // The angle from the player to each lever: atan(2 / 2.5) is about 38.7 degrees, to the
        // left and to the right.
        float yaw = MathF.Atan2(2f, 2.5f) * MathUtil.Rad2Deg;
        Outline? Of(Lever l) => l.GetComponent<Outline>();
        // False both when the lever has no Outline yet and when it has one that is switched off.
        bool Lit(Lever l) => Of(l) is { Enabled: true };

        run.Step(2);
        run.Look.sumMoveX = -yaw;
        Assert.True(run.StepUntil(() => Lit(left!), 3));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Of(left!)!.OutlineColor);
        Assert.Equal(8f, Of(left!)!.OutlineWidth);
        Assert.False(Lit(right!));

        run.Look.sumMoveX = yaw;
        // The condition runs after each step, so the assert inside it checks every frame of the
        // change and not just the last one.
        Assert.True(run.StepUntil(() =>
        {
            Assert.False(Lit(left!) && Lit(right!), "both outlined in one frame");
            return Lit(right!);
        }, 3));
        Assert.False(Lit(left!));

        // Turns to face away from both levers, where there is nothing to find.
        run.Look.sumMoveX = 180f;
        Assert.True(run.StepUntil(() => !Lit(right!), 3));
        Assert.Null(Sign(run).currentICI);
    }

    [Fact]
    public void A_signal_marks_the_wall_with_its_distance_facing_the_view_and_the_sky_clears_it()
    {
        // The wall is 1 thick and centred at 20.5, so its face is at z = 20. The view is turned by
        // 20 degrees so that facing the eye differs from facing straight back along Z.
        using var run = GameRun.Flat(w => GameRun.Block("Wall", new Vector3(0f, 3f, 20.5f), new Vector3(40f, 6f, 1f)), yaw: 20f);
        run.Step(2);
        PlayerSign sign = Sign(run);
        void Signal()
        {
            run.World.Input.Enqueue(InputEvent.MousePress(MouseButton.Middle));
            run.Step(2);
        }

        Signal();
        GameObject first = sign.SignObj!;
        Assert.True(first.Alive());
        Assert.Equal(20f, first.Transform.Position.Z, 2);
        // The marker needs a frame of its own to work out its distance and text.
        run.Step();
        var marker = first.GetComponent<Riposte.Game.Player.Signal>()!;
        // Measured from the player's root and not from the eye. At 20 degrees it is about 20 / cos
        // 20° = 21.3 m, shown with one decimal and a point whatever the system's culture.
        float distance = Vector3.Distance(first.Transform.Position, run.Root.Position);
        Assert.Equal(distance, marker.currentDistance, 3);
        Assert.Equal(distance.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "m", marker.distanceText!.Value);
        Vector3 toEye = run.World.FindWithTag(GameTags.MainCamera)!.Transform.Position - first.Transform.Position;
        // Dropping the height leaves the direction along the ground: the marker turns about the
        // vertical axis and stays upright even when the eye is higher or lower.
        Vector3 flat = Vector3.Normalize(toEye with { Y = 0f });
        Assert.True(Vector3.Dot(first.Transform.Forward, flat) > 0.999f, $"marker faces {first.Transform.Forward}");
        Assert.Equal(0f, first.Transform.Up.X, 3);
        Assert.Equal(0f, first.Transform.Up.Z, 3);

        // A new signal replaces the marker; one at the sky removes it and places none.
        Signal();
        Assert.True(first.IsDestroyed);
        Assert.True(sign.SignObj.Alive());
        GameObject second = sign.SignObj!;
        // Looks up by 70 degrees. At 20 m the ray is about 55 m up, far over the wall's top at 6,
        // so it hits nothing. The step after it applies the view before the signal is sent.
        run.Look.sumMoveY = -70f;
        run.Step();
        Signal();
        Assert.True(second.IsDestroyed);
        Assert.Null(sign.SignObj);
        Assert.Empty(run.World.FindComponents<Riposte.Game.Player.Signal>());
    }

    [Fact]
    public void A_marker_goes_by_itself_after_five_seconds()
    {
        using var run = GameRun.Flat(w => GameRun.Block("Wall", new Vector3(0f, 3f, 10.5f), new Vector3(40f, 6f, 1f)));
        run.Step(2);
        run.World.Input.Enqueue(InputEvent.MousePress(MouseButton.Middle));
        run.Step(2);
        GameObject marker = Sign(run).SignObj!;
        // 290 frames are 4.8 s and the 20 after them pass 5.1 s, so the end of the marker's life
        // falls between the two checks.
        run.Step(290);
        Assert.False(marker.IsDestroyed);
        run.Step(20);
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void A_paint_ball_gives_the_gun_in_hand_its_material()
    {
        Material paint = new() { Name = "Paint" };
        ChangeMeshGun? change = null;
        using var run = GameRun.Flat(w =>
        {
            var ball = GameRun.Block("Ball", new Vector3(0f, 1.6f, 2.5f), new Vector3(0.5f, 0.5f, 0.5f));
            ball.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Sphere);
            ball.AddComponent<MeshRenderer>().SharedMaterial = paint;
            ball.AddComponent<RenderBall>();
        });
        run.Step(2);
        var holder = new GameObject("Holder");
        change = holder.AddComponent<ChangeMeshGun>();
        var gun = new GameObject("Gun");
        // The held gun is a child of the object with ChangeMeshGun, and the paint is read back
        // from that parent.
        gun.Transform.SetParent(holder.Transform, false);
        StandInWeapons.Hold(gun.AddComponent<StubWeapon>());
        // Makes sure the ray is on the ball, so that a failure further down cannot come from a
        // missed target.
        Assert.IsType<RenderBall>(Sign(run).currentICI);
        run.Press(Key.E);
        run.Step(2);
        // The gun gets the very same Material instance and not a copy of it.
        Assert.Same(paint, change!.NewMaterial);
    }

    [Fact]
    public void Triggers_of_the_training_ground_that_are_nothing_to_use_are_out_of_the_reach_ray()
    {
        using var run = GameRun.TrainingGround();
        foreach (string name in new[] { "TriggerVolume", "TeleportPad", "FallCatcher", "Hazard" })
            Assert.Equal(GameLayers.IgnoreRaycast, run.World.Find(name)!.Layer);

        run.Step(2);
        // Stands the player 2 m before the near face of the trigger, a distance at which the reach
        // cases above do find a trigger on an ordinary layer.
        run.Place(new Vector3(TrainingGround.TriggerCenter.X, 0.05f, TrainingGround.TriggerCenter.Z - TrainingGround.TriggerSize.Z * 0.5f - 2f));
        run.Step(3);
        // Stricter than finding no interactable: the ray must not have hit a collider at all.
        Assert.Null(Sign(run).currentHit.Collider);
    }
}
