/*
 * Checks component and object lookups against one small hierarchy that the constructor builds
 * again for each test, as xUnit makes a new instance per test. The expected strings depend on the
 * order in which components are added and children attached there, so a change to the constructor
 * shifts the results of several tests. Objects are created without being handed the world, yet its
 * lookups and Step reach them, so the world has to exist first. Dispose ends it after the test.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public interface IMarked;
public sealed class MarkA : Component, IMarked;
public sealed class MarkB : Component, IMarked;

public sealed class LookupTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the world is in place when the
    /// first GameObject is made.
    /// </summary>
    readonly World world = new();
    readonly GameObject root, hidden, centre;

    // root [MarkB, MarkA] { HealthBar [MarkA], hidden (inactive) [MarkB] { 中心 [MarkA] } }, then other [MarkA]
    public LookupTests()
    {
        root = new GameObject("root") { Tag = "Player" };
        // MarkB goes on before MarkA so that the expected "root.MarkB,root.MarkA" shows the order
        // of adding, not an order by type name.
        root.AddComponent<MarkB>();
        root.AddComponent<MarkA>();
        var bar = new GameObject("HealthBar");
        bar.Transform.SetParent(root.Transform);
        bar.AddComponent<MarkA>();
        hidden = new GameObject("hidden") { Tag = "Player" };
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<MarkB>();
        centre = new GameObject("中心");
        centre.Transform.SetParent(hidden.Transform);
        centre.AddComponent<MarkA>();
        // Only this object is switched off. Its child 中心 keeps its own setting and is inactive
        // through its parent, which is the case the Find and GetComponentsInChildren checks rely
        // on.
        hidden.SetActive(false);
        new GameObject("other").AddComponent<MarkA>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cast to Component lets one helper print lists typed by interface or by class, for
    /// example List&lt;IMarked&gt; as "root.MarkB,root.MarkA".
    /// </summary>
    static string Names<T>(List<T> l) where T : class =>
        string.Join(",", l.Select(c => $"{(c as Component)!.Name}.{c.GetType().Name}"));

    [Fact]
    public void Lists_come_in_component_then_hierarchy_order_and_include_inactive_only_when_asked()
    {
        Assert.Equal("root.MarkB,root.MarkA", Names(root.GetComponents<IMarked>()));
        Assert.Equal("root.MarkB,root.MarkA,HealthBar.MarkA,hidden.MarkB,中心.MarkA", Names(root.GetComponentsInChildren<IMarked>(true)));
        Assert.Equal("root.MarkB,root.MarkA,HealthBar.MarkA", Names(root.GetComponentsInChildren<IMarked>()));
        Assert.Equal("root.MarkA,HealthBar.MarkA,中心.MarkA,other.MarkA", Names(world.FindComponents<MarkA>(includeInactive: true)));
        Assert.Same(root.GetComponent<MarkA>(), world.FindComponent<MarkA>());
    }

    [Fact]
    public void Single_lookups_by_name_tag_path_and_parent()
    {
        Assert.Same(root, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { root }, GameObject.FindGameObjectsWithTag("Player"));   // the inactive one is not found
        Assert.Null(GameObject.Find("中心"));                                        // inactive
        Assert.Same(centre.Transform, root.Transform.FindDeep("中心"));             // descendants, inactive included
        Assert.Null(root.Transform.Find("中心"));                                    // direct children only
        Assert.Equal("HealthBar", root.Transform.Find("HealthBar")!.GameObject.Name);
        Assert.Same(centre.Transform, root.Transform.Find("hidden/中心"));
        Assert.Equal("HealthBar", root.Transform.GetChild(0).GameObject.Name);
        Assert.Same(hidden.GetComponent<MarkB>(), centre.GetComponentInParent<MarkB>());   // nearest first
        // The starting object is itself inactive and so is the child that has the MarkA, so the
        // default search finds nothing; the next check finds it once inactive objects are
        // included.
        Assert.Null(hidden.GetComponentInChildren<MarkA>());
        Assert.Same(centre.GetComponent<MarkA>(), hidden.GetComponentInChildren<MarkA>(includeInactive: true));
    }

    [Fact]
    public void Lookups_allocate_nothing()
    {
        // Six components match IMarked, so a capacity of 16 keeps the list from growing, and so
        // allocating, inside the measured runs.
        var into = new List<IMarked>(16);
        void Run()
        {
            GameObject.FindWithTag("Player");
            GameObject.Find("HealthBar");
            hidden.GetComponentInChildren<MarkA>(includeInactive: true);   // found one level down
            world.FindComponent<MarkA>();
            into.Clear();
            world.FindComponents(into, includeInactive: true);
        }
        // One run outside the measurement takes any first-call cost out of the count.
        Run();
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) Run(); }));
    }

    [Fact]
    public void Destroyed_objects_are_found_until_the_end_of_the_frame_then_test_as_empty()
    {
        MarkA a = root.GetComponent<MarkA>()!;
        GameObject.Destroy(root);
        Assert.Same(root, GameObject.FindWithTag("Player"));   // still readable this frame
        Assert.True(a.Alive());
        // The destroy takes effect within this step. It takes the whole subtree along, which is
        // why centre tests as dead although only root was passed to Destroy.
        world.Step(1 / 60f);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.False(a.Alive());
        Assert.False(centre.Alive());
        Assert.Equal("root", a.Name);                          // a stale reference stays readable
        // The MarkA components of root, HealthBar and 中心 are gone, so the first one left belongs
        // to "other".
        Assert.Equal("other", world.FindComponent<MarkA>()!.Name);
    }

    [Fact]
    public void Layer_names_resolve_missing_ones_add_nothing_and_an_unknown_layer_is_refused_with_an_error()
    {
        // Bits 4 and 5 give 16 + 32 = 48; the unknown name adds no bit and does not spoil the
        // others.
        Assert.Equal(1 << 4 | 1 << 5, Layers.GetMask("Water", "UI", "NoSuchLayer"));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        using var logs = new LogCapture();
        root.Layer = 4;
        // The lookup yields -1 here, which the setter refuses: the layer stays 4 and one error
        // names the object.
        root.Layer = Layers.NameToLayer("NoSuchLayer");
        Assert.Equal(4, root.Layer);
        Assert.Single(logs.Of(LogLevel.Error), m => m.Contains("'root' cannot go to layer"));
    }
}
