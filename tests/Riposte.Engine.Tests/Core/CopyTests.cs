/*
 * Checks what World.Instantiate puts into a copy of an object tree: which references are
 * redirected, which values are duplicated, which stay shared and which start fresh. The tests
 * build a small tree, set its component fields to values that differ from the defaults, copy it
 * and compare the two sides by identity and by value. Small component types declared here supply
 * the field kinds under test, such as private, inherited, read-only and non-serialized ones. A
 * world is created for each test and disposed after it, since xUnit builds a new instance of the
 * class per test.
 */
using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

public sealed class CopyTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void Copy_remaps_references_inside_and_keeps_references_outside()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var h = root.AddComponent<Holder>();
        var ch = child.AddComponent<Holder>();
        // The first three references point into the tree being copied, as an object, a component
        // and a transform, so each must come out as its counterpart in the copy.
        h.Target = child;
        h.Other = ch;
        h.Point = child.Transform;
        h.Many.Add(child);
        // The list mixes a reference inside the tree with one outside it, so remapping has to
        // decide element by element.
        h.Many.Add(outside);
        h.Data.Count = 4;
        h.Data.Link = child;
        h.Text = "hi";
        h.Speed = 2.5f;
        // Set away from 7, the value expected in the copy, so carrying the field over would show.
        h.RuntimeOnly = 99;
        ch.Target = outside;

        GameObject copy = world.Instantiate(root, new Vector3(1, 2, 3), Quaternion.Identity);
        var hc = copy.GetComponent<Holder>()!;
        GameObject childCopy = copy.Transform.GetChild(0).GameObject;

        Assert.Same(childCopy, hc.Target);
        Assert.Same(childCopy.GetComponent<Holder>(), hc.Other);
        Assert.Same(childCopy.Transform, hc.Point);
        Assert.Equal(new[] { childCopy, outside }, hc.Many);
        // The containers must be new instances, or a later change to the copy's lists or data
        // would also change the original.
        Assert.NotSame(h.Many, hc.Many);
        Assert.NotSame(h.Numbers, hc.Numbers);
        Assert.Equal(h.Numbers, hc.Numbers);
        Assert.NotSame(h.Data, hc.Data);
        Assert.Equal(4, hc.Data.Count);
        Assert.Same(childCopy, hc.Data.Link);
        Assert.Equal("hi", hc.Text);
        Assert.Equal(2.5f, hc.Speed);
        Assert.Equal(7, hc.RuntimeOnly);   // runtime state starts fresh
        Assert.Same(outside, childCopy.GetComponent<Holder>()!.Target);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Copy_carries_value_fields_of_every_kind_private_inherited_and_read_only_included()
    {
        var go = new GameObject("values");
        var v = go.AddComponent<ValueFields>();
        // The arguments differ from the field defaults, so a field that the copy skips changes the
        // snapshot.
        v.Set(3.5f, 7, new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), DayOfWeek.Friday, 12,
            new KeyValuePair<int, GameObject?>(4, go), 9.25f);

        var c = world.Instantiate(go).GetComponent<ValueFields>()!;
        Assert.Equal(v.Snapshot(), c.Snapshot());
        // A struct is copied as it stands: a reference inside it still names the original.
        Assert.Same(go, c.Pair.Value);
    }

    class ValueBase : Component
    {
        float inherited;
        /// <summary>
        /// The initializer gives 5 and Set raises it to 6, so a copy that only ran the constructor
        /// would show 5 and fail the comparison.
        /// </summary>
        protected readonly int fixedAtBirth = 5;
        public float Inherited { get => inherited; set => inherited = value; }
    }

    sealed class ValueFields : ValueBase
    {
        float speed;
        int count;
        Vector3 where;
        Quaternion turn;
        DayOfWeek day;
        int? maybe;
        public KeyValuePair<int, GameObject?> Pair;

        public void Set(float s, int n, Vector3 w, Quaternion q, DayOfWeek d, int? m, KeyValuePair<int, GameObject?> p, float i)
        {
            (speed, count, where, turn, day, maybe, Pair, Inherited) = (s, n, w, q, d, m, p, i);
            // Reflection is used because the language forbids assigning a readonly field outside
            // its own type's construction.
            typeof(ValueBase).GetField("fixedAtBirth", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .SetValue(this, 6);
        }

        /// <summary>
        /// Joins the fields into one text so a single comparison covers them. Pair.Value is left
        /// out and is checked by identity in the test.
        /// </summary>
        public string Snapshot() => $"{speed} {count} {where} {turn} {day} {maybe} {Pair.Key} {Inherited} {fixedAtBirth}";
    }

    [Theory]
    [InlineData(1, "bullet(Clone)")]
    [InlineData(2, "bullet(Clone)(Clone)")]
    [InlineData(3, "bullet(Clone)(Clone)(Clone)")]
    public void Each_copy_appends_one_clone_suffix_to_the_root_only(int generations, string expected)
    {
        var src = new GameObject("bullet");
        new GameObject("tip").Transform.SetParent(src.Transform);
        GameObject cur = src;
        // Each round copies the previous copy, not the source, so the suffixes add up: three
        // rounds give three.
        for (int i = 0; i < generations; i++) cur = world.Instantiate(cur);
        Assert.Equal(expected, cur.Name);
        Assert.Equal("tip", cur.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_pose_and_inactive_children()
    {
        var parent = new GameObject("ui");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var src = new GameObject("row");
        src.Transform.LocalPosition = new Vector3(0, 5, 0);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(src.Transform);
        hidden.SetActive(false);
        GameObject copy = world.Instantiate(src, parent.Transform);
        // The source has no parent, so its local position is (0, 5, 0). The copy keeps that value
        // under a parent at x = 10, which puts it at (10, 5, 0) in the world.
        Assert.Equal(new Vector3(0, 5, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 5, 0), copy.Transform.Position);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    // The parry copies a projectile that destroyed itself earlier in the same step.
    [Fact]
    public void An_object_pending_destruction_can_still_be_read_and_copied()
    {
        var bullet = new GameObject("bullet");
        bullet.Transform.Position = new Vector3(1, 2, 3);
        bullet.AddComponent<Holder>().Speed = 40f;
        GameObject.Destroy(bullet);
        GameObject copy = world.Instantiate(bullet);
        Assert.Equal(new Vector3(1, 2, 3), bullet.Transform.Position);
        Assert.Equal(40f, copy.GetComponent<Holder>()!.Speed);
        // The pending mark must not travel with the copy, or the step below would end the copy
        // together with the bullet.
        Assert.False(copy.DestroyPending);
        world.Step(1 / 60f);
        Assert.False(bullet.Alive());
        Assert.True(copy.Alive());
        Assert.Equal("bullet(Clone)", copy.Name);
    }

    /// <summary>
    /// Carries no [Serializable], unlike Observed below, and the copy is expected to share the
    /// instance instead of duplicating it.
    /// </summary>
    sealed class Mesh;

    sealed class Busy : Component
    {
        public Routine? Running;
        public Mesh? Shared;
        /// <summary>
        /// Never finishes, so the original's routine is still running when the test looks at it
        /// after the copy.
        /// </summary>
        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
        public void Begin() => Running = StartRoutine(Forever());
    }

    [Fact]
    public void A_live_copy_carries_no_handle_of_the_originals_running_routine()
    {
        var original = new GameObject("caster").AddComponent<Busy>();
        original.Begin();
        original.Shared = new Mesh();
        var copy = world.Instantiate(original.GameObject).GetComponent<Busy>()!;
        Assert.Null(copy.Running);
        Assert.Same(original.Shared, copy.Shared);   // other classes stay shared
        Assert.True(original.Running!.IsRunning);
    }

    [Serializable]
    public sealed class Observed
    {
        public int Value = 1;
        /// <summary>
        /// The initializer value shows where the copy's list came from: the test empties the
        /// original's list, so finding 42 means the copy was constructed anew and this field was
        /// not carried over.
        /// </summary>
        [NonSerialized] public List<int> Cache = new() { 42 };
        public event Action? Changed;
        public bool HasListeners => Changed is not null;
    }

    sealed class Watcher : Component
    {
        public Observed Health = new();
    }

    [Fact]
    public void A_copied_plain_value_gets_its_fields_and_the_constructor_state_of_what_is_not_copied()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        w.Health.Value = 5;
        w.Health.Cache.Clear();
        // Gives the original a listener; one carried into the copy would make HasListeners true
        // there.
        w.Health.Changed += () => { };
        var copy = world.Instantiate(w.GameObject).GetComponent<Watcher>()!;
        Assert.NotSame(w.Health, copy.Health);
        Assert.Equal(5, copy.Health.Value);
        Assert.Equal(new[] { 42 }, copy.Health.Cache);   // as a new instance has it
        Assert.False(copy.Health.HasListeners);
    }
}
