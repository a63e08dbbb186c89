/*
 * Gives the physics tests a world of their own, builders for boxes, spheres and a floor, and a
 * component that records callbacks. A test creates a scene, adds bodies, attaches CallbackLog
 * where it wants events, calls Step and reads the recorded lists or the bodies' positions.
 * Disposing the scene disposes the world.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Tests.Physics;

/// <summary>A headless world stepped one physics step per frame, with builders for the usual test bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Used both as the world's fixed step and as the length of a frame. The two must stay equal,
    /// or a call to Step would no longer run one physics step per frame.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly World World;

    public PhysicsScene()
    {
        Log.ToConsole = false;
        World = new World(new WorldOptions { Seed = 1 });
        World.Time.FixedDeltaTime = Dt;
    }

    public PhysicsWorld Physics => World.Physics;

    /// <summary>One frame holding exactly one physics step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Takes full edge lengths, not half extents. Without dynamic the object gets no Rigidbody and
    /// stays a static collider.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name, World) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (dynamic) go.AddComponent<Rigidbody>();
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, bool dynamic = false, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name, World) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        if (dynamic) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// The box is 1 m high with its centre at -0.5, which puts the top at y = 0. A body at rest
    /// therefore has its centre at half its height.
    /// </summary>
    public GameObject Floor(int layer = 0) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: layer);

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every physics callback it receives as "Kind:OtherName".</summary>
internal sealed class CallbackLog : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds references, not copies, so values that change between callbacks must be read from the
    /// lists filled at enter.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public readonly List<ContactPoint> Contacts = new();
    public readonly List<Vector3> ImpactVelocities = new();   // the Collision instance is reused, so copy at enter

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("CollisionEnter:" + c.Collider.Name);
        Collisions.Add(c);
        Contacts.Add(c.Contact);
        ImpactVelocities.Add(c.RelativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.Collider.Name);
    protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.Collider.Name);

    /// <summary>
    /// Matches the start of an event, so "Collision" counts enter, stay and exit together, and a
    /// full name also matches longer names that begin with it.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
