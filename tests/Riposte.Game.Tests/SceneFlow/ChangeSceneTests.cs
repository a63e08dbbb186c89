/*
 * Checks scene changes from request to arrival, and the loading of an extra scene beside the
 * current one. Small arenas are registered by name, each able to build its own ChangeSceneSystem
 * and player start, and the tests request a change and step the run while watching phase, eyelid
 * cover and active scene. A normal change goes through Closing, Loading, Activating, Opening and
 * back to Idle. The current system is reached through the static ChangeSceneSystem.ins, and the
 * system and player rig that began a change must survive it. A new request is taken only once the
 * previous one has finished.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Tests.SceneFlow;

public sealed class ChangeSceneTests
{
    /// <summary>Registers a playable scene: a floor, its own scene-change system (optional) and a start point.</summary>
    static void Arena(GameRun run, string name, Vector3 start, float yaw, bool system = true, bool player = true) =>
        run.World.Scenes.Register(name, _ =>
        {
            GameRun.Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
            if (system) ChangeSceneSystem.Build();
            if (!player) return;
            var s = new GameObject("Start");
            s.Transform.SetPositionAndRotation(start, MathUtil.Euler(0f, yaw, 0f));
            s.AddComponent(new InitialPlayer { PlayerAndUI = run.World.Scenes.Template(PlayerRig.TemplateName) });
        });

    /// <summary>
    /// B differs from A in position, height and yaw, so an arrival can be told from staying put.
    /// The three steps after loading let the start point bring in the player and the system settle.
    /// </summary>
    static GameRun TwoArenas(bool system = true)
    {
        var run = new GameRun();
        Arena(run, "A", new Vector3(0f, 0.02f, 0f), 0f, system);
        Arena(run, "B", new Vector3(10f, 3f, 20f), 200f, system);
        run.World.Scenes.LoadScene("A");
        run.Step(3);
        return run;
    }

    /// <summary>
    /// Looked up again on each use, because the instance may differ between runs; a missing system
    /// fails with a clear message instead of a null reference.
    /// </summary>
    static ChangeSceneSystem System => ChangeSceneSystem.ins ?? throw new InvalidOperationException("no scene-change system");
    /// <summary>
    /// Eyelid cover runs from 0, fully open, to 1, fully shut.
    /// </summary>
    static float Cover => System.GetComponentInChildren<EyelidDriver>()!.cover;

    [Fact]
    public void The_eyes_close_within_the_wait_the_scene_switches_and_the_eyes_open_again()
    {
        using var logs = new LogCapture();
        using var run = TwoArenas();
        ChangeSceneSystem system = System;
        Assert.Equal(0f, Cover);
        Assert.Equal(ChangeScenePhase.Idle, system.phase);

        system.StartChangeScene(new SceneReference("B"));
        Assert.Equal(ChangeScenePhase.Closing, system.phase);
        var phases = new List<ChangeScenePhase> { system.phase };
        // -1 means not seen yet, so each mark keeps only the first time its condition holds. The
        // opening mark also waits for the switch, because cover is still 0 just after the request.
        float t = 0f, shutAt = -1f, switchedAt = -1f, openAt = -1f;
        for (int i = 0; i < 200; i++)
        {
            run.Step();
            t += GameRun.Dt;
            // A phase is added only when it differs from the last one, so the list becomes the
            // order of phases visible at step ends, however long each lasts.
            if (phases[^1] != system.phase) phases.Add(system.phase);
            if (shutAt < 0f && Cover >= 1f) shutAt = t;
            if (switchedAt < 0f && run.World.Scenes.ActiveScene.Name == "B") switchedAt = t;
            if (switchedAt >= 0f && openAt < 0f && Cover <= 0f) openAt = t;
        }
        Assert.Equal([ChangeScenePhase.Closing, ChangeScenePhase.Loading, ChangeScenePhase.Activating, ChangeScenePhase.Opening, ChangeScenePhase.Idle], phases);
        // The lids must be fully shut before the wait ends, otherwise the switch to the new scene
        // could be seen.
        Assert.InRange(shutAt, 0.3f, ChangeSceneSystem.CloseWait);
        Assert.InRange(switchedAt, ChangeSceneSystem.CloseWait, ChangeSceneSystem.CloseWait + 0.15f);
        Assert.InRange(openAt - switchedAt, 0.4f, 0.6f);
        Assert.Contains("场景加载完成，准备切换...", logs.Of(LogLevel.Info));
        Assert.Contains(logs.Of(LogLevel.Info), l => l.StartsWith("加载进度: "));
        // The kept system is the one the change started on; the new scene's own copy removed itself.
        Assert.Same(system, ChangeSceneSystem.ins);
        Assert.Single(run.World.FindComponents<ChangeSceneSystem>());
        // The survivor has to be marked as kept across loads, since unloading A would otherwise
        // take the running change with it.
        Assert.True(system.GameObject.KeepAcrossLoads);
    }

    [Fact]
    public void The_closed_eyes_hold_while_the_scene_loads_and_cover_every_canvas_without_taking_clicks()
    {
        using var run = TwoArenas();
        Canvas overlay = System.GetComponentInChildren<Canvas>()!;
        // The comparison is strict: a canvas with an equal sort order would not be certain to lie
        // beneath the eyelids.
        foreach (Canvas c in run.World.FindComponents<Canvas>())
            if (!ReferenceEquals(c, overlay)) Assert.True(c.SortOrder < overlay.SortOrder, $"{c.Name} draws over the eyelids");
        Assert.False(overlay.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.All(overlay.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));

        System.StartChangeScene(new SceneReference("B"));
        Assert.True(run.StepUntil(() => System.phase == ChangeScenePhase.Loading, 60));
        Assert.Equal(1f, Cover);
        Assert.True(run.StepUntil(() => System.phase == ChangeScenePhase.Opening, 10));
        // Not exactly 1, because the lids may already have moved a little in the step that entered
        // Opening.
        Assert.True(Cover > 0.9f, "the new scene starts behind shut eyes");
    }

    [Fact]
    public void A_second_request_while_one_runs_is_ignored_and_a_later_one_works()
    {
        using var run = TwoArenas();
        Arena(run, "C", new Vector3(-5f, 0.02f, 0f), 0f);
        System.StartChangeScene(new SceneReference("B"));
        // After one step the first change is still running, so the request for C arrives in the
        // middle of it.
        run.Step();
        System.StartChangeScene(new SceneReference("C"));
        Assert.True(run.StepUntil(() => System.phase == ChangeScenePhase.Idle, 200));
        Assert.Equal("B", run.World.Scenes.ActiveScene.Name);
        // Thirty more steps after Idle would expose a request for C that had been queued instead
        // of dropped.
        run.Step(30);
        Assert.Equal("B", run.World.Scenes.ActiveScene.Name);

        System.StartChangeScene(new SceneReference("C"));
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == "C", 100));
    }

    [Fact]
    public void A_request_while_paused_still_closes_the_eyes_and_loads()
    {
        using var run = TwoArenas();
        // Pausing sets the time scale to 0, so the closing, the wait and the opening all have to
        // advance on time that is not scaled.
        TimeManager.ins!.Pause();
        Assert.Equal(0f, Time.TimeScale);
        System.StartChangeScene(new SceneReference("B"));
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == "B", 60));
        Assert.True(run.StepUntil(() => System.phase == ChangeScenePhase.Idle, 60));
        Assert.Equal(0f, Cover);
    }

    [Fact]
    public void Without_an_animator_there_is_no_transition_and_no_wait()
    {
        using var run = new GameRun();
        Arena(run, "A", new Vector3(0f, 0.02f, 0f), 0f, system: false);
        Arena(run, "B", new Vector3(10f, 0.02f, 0f), 0f, system: false);
        run.World.Scenes.LoadScene("A");
        // The component is added to an empty object instead of through Build, so it finds no
        // animator and no eyelids.
        var bare = new GameObject("ChangeSceneSystem").AddComponent<ChangeSceneSystem>();
        run.Step();
        Assert.Null(bare.anim);
        bare.StartChangeScene(new SceneReference("B"));
        // Loading is reached inside the call itself, with no Closing phase, and the switch then
        // has only 6 steps to happen, far less than a change with eyelids needs.
        Assert.Equal(ChangeScenePhase.Loading, bare.phase);
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == "B", 6));
        run.Step();
        Assert.Equal(ChangeScenePhase.Idle, bare.phase);
        Assert.False(bare.IsChanging);
    }

    [Theory]
    [InlineData(null, "ChangeSceneSystem: SceneReference 为空，无法加载场景")]
    [InlineData("", "ChangeSceneSystem: SceneReference 为空，无法加载场景")]
    [InlineData("Atlantis", "ChangeSceneSystem: 场景 \"Atlantis\" 不在构建中，无法加载场景")]
    public void A_missing_or_unknown_scene_is_refused_before_the_eyes_close_with_one_error(string? name, string error)
    {
        using var run = TwoArenas();
        // The capture starts after the arenas are up, so only messages from the request count. The
        // refusal is checked before any step, which means it must happen inside the call.
        using var logs = new LogCapture();
        System.StartChangeScene(name is null ? null : new SceneReference(name));
        Assert.Equal(error, Assert.Single(logs.Of(LogLevel.Error)));
        Assert.False(System.IsChanging);
        Assert.Equal(ChangeScenePhase.Idle, System.phase);
        run.Step(40);
        Assert.Equal(0f, Cover);
        Assert.Equal("A", run.World.Scenes.ActiveScene.Name);

        // A refused request must leave the system usable: a valid one still goes through and adds
        // no error.
        System.StartChangeScene(new SceneReference("B"));
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == "B", 60));
        Assert.Single(logs.Of(LogLevel.Error));
    }

    [Fact]
    public void Through_a_door_the_kept_rig_arrives_at_the_new_start_facing_its_yaw_level_and_at_rest()
    {
        using var run = TwoArenas();
        var door = new GameObject("Door").AddComponent(new ChangeSceneInteraction { scene = new SceneReference("B") });
        Assert.Same(door.GameObject, door.RootObj);
        GameObject rig = run.Root.GameObject;
        // Speed and a lowered or raised view are set on purpose, so that arriving at rest and
        // level is a real change and not the starting state.
        run.Body.Velocity = new Vector3(6f, 2f, 1f);
        run.Look.sumMoveY = 35f;

        door.OnInteract();
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == "B", 60));
        // B's start point has a player template of its own, yet the same rig must arrive and only
        // one object may carry the Player tag.
        Assert.Same(rig, run.Root.GameObject);
        Assert.Single(run.World.FindAllWithTag(GameTags.Player));
        Assert.Equal(Vector3.Zero, run.Body.Velocity);
        Assert.Equal(200f, run.Look.sumMoveX, 3);
        Assert.Equal(0f, run.Look.sumMoveY);
        Assert.Equal(10f, run.Root.Position.X, 3);
        Assert.Equal(20f, run.Root.Position.Z, 3);
        // The look angle is set on arrival, but the root's rotation is compared after one more
        // step. Wrap360 is needed because 200 degrees may be read back as -160.
        run.Step();
        Assert.Equal(200f, MathUtil.Wrap360(run.Root.EulerAngles.Y), 1);
    }

    /// <summary>Stands three metres in front of a door, looks at it, uses it and waits for the scene it leads to.</summary>
    static void GoThrough(GameRun run, Vector3 door, string scene, Vector3 arrival)
    {
        GameObject rig = run.Root.GameObject;
        // Three metres along +Z from the door with a yaw of 180 makes the player face back at it.
        // The steps that follow let the interaction find the door before E is pressed.
        run.Place(door + new Vector3(0f, 0.02f, 3f), yaw: 180f);
        run.Step(3);
        run.Press(Riposte.Engine.Input.Key.E);
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == scene, 60), $"not in {scene}");
        run.Step();
        Assert.Same(rig, run.Root.GameObject);
        Assert.Equal(arrival.Z, run.Root.Position.Z, 2);
        // Waiting for Idle matters to the caller: a second trip begun while the eyes still open
        // would be ignored.
        Assert.True(run.StepUntil(() => System.phase == ChangeScenePhase.Idle, 60));
    }

    [Fact]
    public void The_training_grounds_door_leads_to_the_city_arena_and_its_door_back()
    {
        using var run = GameRun.TrainingGround();
        run.Step(3);
        GoThrough(run, TrainingGround.PortalPoint, StartScreen.ArenaScene, ArenaCity.StartPoint);
        // The door to the city belongs to the training ground, so it must be gone once that scene
        // is replaced.
        Assert.Null(run.World.Find("Portal_ArenaCity"));
        Assert.Equal("训练场", run.World.Find("Portal_TrainingGround")!.GetComponentInChildren<Riposte.Game.Menus.Effects.DetailPanel>()!.objName);

        GoThrough(run, ArenaCity.PortalPoint, TrainingGround.SceneName, TrainingGround.StartPoint);
        // The player faced 180 to use the door, so 0 shows that the start's yaw was applied on
        // return.
        Assert.Equal(0f, run.Look.sumMoveX, 3);
    }

    [Fact]
    public void A_button_with_the_component_requests_its_scene_and_none_without_a_system_warns()
    {
        using var run = TwoArenas(system: false);
        using var logs = new LogCapture();
        var canvas = UiFactory.Canvas("Ui");
        Button b = UiFactory.Button(canvas.Transform, "Go", "Go", new Vector2(200f, 60f));
        b.GameObject.AddComponent(new ChangeSceneComponent { scene = new SceneReference("B") });
        // The running game holds the pointer; a menu would free it.
        run.World.Input.PointerLocked = false;
        run.Step();
        // Neither arena built a system, so the click can only warn. The same button works after
        // Build, which shows that it looks for the system at the click and keeps no earlier
        // result.
        run.Click(b);
        Assert.Contains(logs.Of(LogLevel.Warning), l => l.Contains("no ChangeSceneSystem"));

        ChangeSceneSystem.Build();
        run.Step();
        run.Click(b);
        Assert.True(run.StepUntil(() => run.World.Scenes.ActiveScene.Name == "B", 60));
    }

    [Fact]
    public void An_added_scene_moves_only_its_first_root_and_a_second_load_moves_the_new_copy()
    {
        using var run = new GameRun();
        // Two roots at different places make it visible which one the loader moves.
        run.World.Scenes.Register("Piece", _ =>
        {
            new GameObject("First").Transform.Position = new Vector3(1f, 0f, 0f);
            new GameObject("Second").Transform.Position = new Vector3(2f, 0f, 0f);
        });
        AddScene adder = null!;
        run.World.Scenes.Register("Host", _ =>
        {
            var anchor = new GameObject("Anchor");
            anchor.Transform.SetPositionAndRotation(new Vector3(30f, 1f, 40f), MathUtil.Euler(0f, 90f, 0f));
            adder = anchor.AddComponent(new AddScene { sceneName = "Piece" });
        });
        run.World.Scenes.LoadScene("Host");
        run.Step(6);
        Scene first = run.World.Scenes.GetSceneByName("Piece")!;
        // The first root takes the anchor's position outright: its own (1, 0, 0) is replaced, not
        // added. The second keeps (2, 0, 0).
        Assert.Equal(new Vector3(30f, 1f, 40f), first.RootObjects[0].Transform.Position);
        Assert.Equal(90f, first.RootObjects[0].Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(2f, 0f, 0f), first.RootObjects[1].Transform.Position);

        // The anchor moves before the second load, so the new copy must use its position at that
        // time while the first copy stays at (30, 1, 40).
        adder.Transform.Position = new Vector3(-5f, 0f, -5f);
        adder.LoadSceneAtTargetPosition();
        run.Step(6);
        // Both copies have the same name, so they are told apart by load order; finding the new
        // one by name alone could move the old piece again.
        Scene[] pieces = run.World.Scenes.Loaded.Where(s => s.Name == "Piece").ToArray();
        Assert.Equal(2, pieces.Length);
        Assert.Equal(new Vector3(30f, 1f, 40f), pieces[0].RootObjects[0].Transform.Position);
        Assert.Equal(new Vector3(-5f, 0f, -5f), pieces[1].RootObjects[0].Transform.Position);
    }

    [Fact]
    public void The_training_ground_adds_its_parkour_piece_at_the_anchor_and_it_can_be_stood_on()
    {
        using var run = GameRun.TrainingGround();
        run.Step(6);
        // The order is checked too: the active scene, then the added piece, then the scene that
        // holds the objects kept across loads.
        Assert.Equal(["TrainingGround", "ParkourPiece", "DontDestroyOnLoad"], run.World.Scenes.Loaded.Select(s => s.Name));
        Scene piece = run.World.Scenes.GetSceneByName(ParkourPiece.SceneName)!;
        GameObject root = Assert.Single(piece.RootObjects);
        Assert.Equal(TrainingGround.ParkourAnchor, root.Transform.Position);

        var (center, size) = ParkourPiece.Platforms[^1];
        // Platform centres are relative to the anchor. Half the height reaches the top face, and
        // 0.02 more starts the feet just above it.
        Vector3 top = TrainingGround.ParkourAnchor + center + new Vector3(0f, size.Y * 0.5f + 0.02f, 0f);
        run.Place(top);
        // One second of stepping gives the player time to fall if the platform had no collider;
        // being grounded near the starting height rules that out.
        run.Step(60);
        Assert.True(run.Move.isGround);
        Assert.Equal(top.Y, run.Root.Position.Y, 1);
    }
}
