/*
 * Exercises scene loading, unloading and object ownership through a real World that the tests step
 * by hand. The constructor registers three one-object scenes and records SceneLoaded events; xUnit
 * builds a new instance per test, so a test starts with an empty list and no scene loaded by its
 * predecessors. LoadScene has finished when it returns, while LoadSceneAsync needs Frames to carry
 * it forward. The two nested components supply behaviour that has to run inside engine callbacks.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    readonly World world = new();
    readonly List<string> loaded = new();

    public SceneLoadingTests()
    {
        Log.ToConsole = false;
        // Builders name neither a world nor a scene for the object; it ends up in the scene being
        // built, and its name lets a test tell which scene is live.
        world.Scenes.Register("A", _ => new GameObject("a-root"));
        world.Scenes.Register("B", _ => new GameObject("b-root"));
        world.Scenes.Register("Piece", _ => new GameObject("piece-root"));
        // Entries look like "A:Single", so one comparison checks the order, number and mode of the
        // loads.
        world.Scenes.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
    }

    public void Dispose() => world.Dispose();

    void Frames(int n) { for (int i = 0; i < n; i++) world.Step(1 / 60f); }

    [Fact]
    public void Held_activation_stops_at_0_9_until_allowed()
    {
        world.Scenes.LoadScene("A");
        SceneLoad op = world.Scenes.LoadSceneAsync("B");
        // Has to be cleared before the first frame runs, since an async load that is not held can
        // finish well within the ten frames below.
        op.AllowSceneActivation = false;
        Frames(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        // The old scene lives on while the new one is held; the swap happens at activation, not
        // when loading starts.
        Assert.NotNull(world.Find("a-root"));
        op.AllowSceneActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("B", world.Scenes.ActiveScene.Name);
        Assert.Null(world.Find("a-root"));
        Assert.NotNull(world.Find("b-root"));
        Assert.Equal(new[] { "A:Single", "B:Single" }, loaded);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_is_found_by_name()
    {
        world.Scenes.LoadScene("A");
        SceneLoad op = world.Scenes.LoadSceneAsync("Piece", SceneLoadMode.Additive);
        Frames(5);
        Assert.True(op.IsDone);
        Scene? piece = world.Scenes.GetSceneByName("Piece");
        Assert.NotNull(piece);
        Assert.True(piece!.IsValid);
        Assert.Equal("piece-root", piece.RootObjects[0].Name);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("a-root"));
    }

    [Fact]
    public void A_load_names_the_scene_it_built_when_the_name_is_loaded_twice()
    {
        world.Scenes.LoadScene("A");
        SceneLoad first = world.Scenes.LoadSceneAsync("Piece", SceneLoadMode.Additive);
        // The operation exists at once, but its Scene stays null until the builder has run.
        Assert.Null(first.Scene);
        Frames(5);
        SceneLoad second = world.Scenes.LoadSceneAsync("Piece", SceneLoadMode.Additive);
        Frames(5);
        Assert.NotNull(first.Scene);
        Assert.NotNull(second.Scene);
        Assert.NotSame(first.Scene, second.Scene);
        // Lookup by name gives the scene that was loaded first, so the second one is reachable
        // here through its operation.
        Assert.Same(first.Scene, world.Scenes.GetSceneByName("Piece"));
        Assert.Equal("piece-root", second.Scene!.RootObjects[0].Name);
        // An unregistered name still returns an operation, never a null one, and its Scene is
        // null.
        Assert.Null(world.Scenes.LoadSceneAsync("Nowhere").Scene);
    }

    [Fact]
    public void Copies_spawned_by_an_additive_builder_belong_to_that_scene()
    {
        world.Scenes.RegisterTemplate("prop", () => new GameObject("prop"));
        world.Scenes.Register("Props", _ => world.Instantiate(world.Scenes.Template("prop")!, Vector3.One, Quaternion.Identity));
        world.Scenes.LoadScene("A");
        world.Scenes.LoadScene("Props", SceneLoadMode.Additive);
        Scene props = world.Scenes.GetSceneByName("Props")!;
        // Comparing whole root lists also shows that the template object itself appears in neither
        // scene.
        Assert.Equal(new[] { "prop(Clone)" }, props.RootObjects.Select(g => g.Name));
        Assert.Equal(new[] { "a-root" }, world.Scenes.ActiveScene.RootObjects.Select(g => g.Name));
    }

    [Fact]
    public void An_object_dropped_from_a_kept_rig_into_the_active_scene_goes_with_the_next_load()
    {
        world.Scenes.LoadScene("A");
        var rig = new GameObject("rig");
        GameObject.DontDestroyOnLoad(rig);
        var gun = new GameObject("gun");
        gun.Transform.SetParent(rig.Transform);
        gun.Transform.SetParent(null);
        Assert.True(gun.KeepAcrossLoads);   // detached, it stays in the rig's scene
        // Moving the object into an ordinary scene clears KeepAcrossLoads, so from here on it
        // shares that scene's fate.
        world.Scenes.MoveToScene(gun, world.Scenes.ActiveScene);
        Assert.False(gun.KeepAcrossLoads);
        Assert.Contains(gun, world.Scenes.ActiveScene.RootObjects);
        world.Scenes.LoadScene("B");
        Assert.True(gun.IsDestroyed);
        Assert.False(rig.IsDestroyed);
        Assert.Equal(new[] { "A:Single", "B:Single" }, loaded);
    }

    [Fact]
    public void The_first_scene_hook_runs_once_before_any_builder_and_quit_is_a_request()
    {
        var order = new List<string>();
        world.Scenes.BeforeFirstSceneLoad += _ => order.Add("hook");
        world.Scenes.Register("C", _ => order.Add("build C"));
        world.Scenes.LoadScene("C");
        // Loading the scene that is already active builds it again, but the hook does not repeat.
        world.Scenes.LoadScene("C");
        Assert.Equal(new[] { "hook", "build C", "build C" }, order);
        Assert.False(world.Scenes.QuitRequested);
        world.Scenes.Quit();
        Assert.True(world.Scenes.QuitRequested);
    }

    [Fact]
    public void Kept_objects_survive_a_single_load_and_the_rest_are_destroyed()
    {
        world.Scenes.LoadScene("A");
        var kept = new GameObject("kept");
        var child = new GameObject("kept-child");
        // The child is attached before the root is kept; the call names the root alone and the
        // child follows it into KeepScene.
        child.Transform.SetParent(kept.Transform);
        GameObject.DontDestroyOnLoad(kept);
        // Taken before the load, because afterwards Find could no longer reach the object to show
        // that it was destroyed.
        GameObject aRoot = world.Find("a-root")!;
        world.Scenes.LoadScene("B");
        Assert.True(aRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.KeepAcrossLoads);
        Assert.Same(world.Scenes.KeepScene, child.Scene);
    }

    [Fact]
    public void A_child_unparented_while_its_scene_unloads_goes_with_the_scene()
    {
        GameObject? left = null;
        world.Scenes.Register("Shot", _ =>
        {
            var shot = new GameObject("shot");
            left = new GameObject("trail");
            left.Transform.SetParent(shot.Transform);
            shot.AddComponent(new LeavesChildBehind { Child = left });
        });
        world.Scenes.LoadScene("Shot");
        Frames(1);
        world.Scenes.LoadScene("B");
        Assert.True(left!.IsDestroyed);
        Assert.Null(world.Find("trail"));
    }

    /// <summary>
    /// Detaches the child in the middle of the unload, which turns it into a new root. An unload
    /// that went through a list of roots taken beforehand would miss it and leave it alive.
    /// </summary>
    sealed class LeavesChildBehind : Component
    {
        public GameObject? Child;
        protected internal override void OnDestroy() => Child!.Transform.SetParent(null);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_the_current_scene_keeps_running()
    {
        using var logs = new LogCapture();
        world.Scenes.LoadScene("A");
        Assert.False(world.Scenes.LoadScene("Nope"));
        SceneLoad op = world.Scenes.LoadSceneAsync("Nope");
        // No frame has run yet: an unknown name fails inside the call, and the operation comes
        // back already done.
        Assert.True(op.Failed);
        Assert.True(op.IsDone);
        Frames(3);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("a-root"));
        // One error from each of the two failed calls; the filter on the quoted name ignores
        // unrelated errors.
        Assert.Equal(2, logs.Of(LogLevel.Error).Count(e => e.Contains("'Nope'")));
    }

    [Fact]
    public void A_routine_can_wait_for_a_load()
    {
        world.Scenes.LoadScene("A");
        var host = new GameObject("host");
        host.AddComponent<Waiter>();
        // Needed because B replaces A: an unkept host would be destroyed with A, and its routine
        // could not reach the line that sets Done.
        GameObject.DontDestroyOnLoad(host);
        Frames(10);
        Assert.True(host.GetComponent<Waiter>()!.Done);
        Assert.Equal("B", world.Scenes.ActiveScene.Name);
    }

    sealed class Waiter : Component
    {
        public bool Done;
        protected internal override void Start() => StartRoutine(Run());
        System.Collections.IEnumerator Run()
        {
            // Yielding the operation suspends the routine until the load is done, so Done also
            // proves that the wait ended.
            yield return World.Scenes.LoadSceneAsync("B");
            Done = true;
        }
    }
}
