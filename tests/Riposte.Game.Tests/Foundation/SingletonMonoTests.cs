/*
 * Checks the lifetime rules of SingletonMono through a small Manager subclass: who becomes ins,
 * what happens to duplicates, and what survives a scene load. Registration happens as soon as the
 * component is added, while a refused duplicate is gone after the next step, which is why the
 * tests step before looking at destruction.
 */
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class SingletonMonoTests
{
    public sealed class Manager : SingletonMono<Manager>
    {
        public string Label = "";
    }

    /// <summary>
    /// The parent is set before the component is added, because adding it registers the manager at
    /// once and only a root object is kept across loads. The label tells instances apart later.
    /// </summary>
    static Manager Spawn(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        if (parent is not null) go.Transform.SetParent(parent);
        var m = new Manager { Label = label };
        go.AddComponent(m);
        return m;
    }

    [Fact]
    public void First_instance_stays_and_a_duplicate_destroys_its_whole_object()
    {
        using var world = new World();
        Manager first = Spawn("first");
        Manager second = Spawn("second");
        // The sibling goes onto the object after the duplicate was refused but before the step, so
        // its destruction shows that the whole object goes and not just the manager.
        var sibling = second.GameObject.AddComponent<Marker>();
        world.Step(0.02f);

        Assert.Same(first, Manager.ins);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(sibling.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void Root_manager_survives_a_scene_load_and_the_new_scenes_copy_destroys_itself()
    {
        using var world = new World();
        world.Scenes.Register("A", _ => Spawn("A"));
        world.Scenes.Register("B", _ => Spawn("B"));
        world.Scenes.LoadScene("A");
        world.Step(0.02f);
        Manager fromA = Manager.ins!;

        world.Scenes.LoadScene("B");
        world.Step(0.02f);

        // The manager from A outlives its scene, which makes B's copy the duplicate, and that
        // copy's object disappears.
        Assert.Same(fromA, Manager.ins);
        Assert.Equal("A", Manager.ins!.Label);
        Assert.Null(world.Find("B"));
    }

    [Fact]
    public void Nested_manager_is_not_kept_and_dies_with_its_scene()
    {
        using var world = new World();
        world.Scenes.Register("A", _ =>
        {
            var rig = new GameObject("Rig");
            Spawn("nested", rig.Transform);
        });
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadScene("A");
        Assert.NotNull(Manager.ins);
        world.Scenes.LoadScene("Empty");
        Assert.Null(Manager.ins);
    }

    /// <summary>
    /// The duplicate is already gone after the first step, so destroying it again must leave ins
    /// alone; only the end of the registered instance empties it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Destroying_the_registered_instance_empties_ins_but_a_duplicate_does_not(bool destroyRegistered, bool insRemains)
    {
        using var world = new World();
        Manager first = Spawn("first");
        Manager second = Spawn("second");
        world.Step(0.02f);
        GameObject.Destroy(destroyRegistered ? first.GameObject : second.GameObject);
        world.Step(0.02f);

        Assert.Equal(insRemains, Manager.ins is not null);
    }

    [Fact]
    public void Instance_of_another_world_is_not_seen()
    {
        // The old world is deliberately still alive when the fresh one is created, so ins must
        // depend on the current world and not on disposal. The new manager is then accepted
        // instead of being treated as a duplicate.
        var old = new World();
        Spawn("old");
        Assert.NotNull(Manager.ins);
        using var fresh = new World();
        Assert.Null(Manager.ins);
        Manager now = Spawn("fresh");
        Assert.Same(now, Manager.ins);
        old.Dispose();
    }

    public sealed class Marker : Component;
}
