/*
 * Provides components for tests to attach to objects. Probe and its two ordered variants write
 * their lifecycle calls to a list that the test hands in, so several probes sharing one list show
 * the order across objects. Holder and Payload run no code; they carry references, collections and
 * plain values in fields of different kinds.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Tests.Core;

/// <summary>Records every lifecycle step it gets, with its label, into a shared list.</summary>
public class Probe : Component
{
    public string Label = "";
    /// <summary>
    /// While this is null the steps are dropped without error, though Woke is still set.
    /// </summary>
    [NonSerialized] public List<string>? Log;
    public bool Woke;

    /// <summary>
    /// The label is read at the time of the call, so a step that runs before the test sets it is
    /// logged as ".Awake", for example.
    /// </summary>
    void Add(string step) => Log?.Add($"{Label}.{step}");

    protected internal override void Awake()
    {
        Woke = true;
        Add("Awake");
    }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe;

[ExecutionOrder(50)]
public sealed class LateProbe : Probe;

public sealed class Holder : Component
{
    public GameObject? Target;
    public Holder? Other;
    public Transform? Point;
    public List<GameObject> Many = new();
    public int[] Numbers = { 1, 2, 3 };
    public Payload Data = new();
    public string Text = "";
    public float Speed;
    /// <summary>
    /// Starts at 7 and not at the int default, so an initialised field can be told from a zeroed
    /// one.
    /// </summary>
    [NonSerialized] public int RuntimeOnly = 7;
}

[Serializable]
public sealed class Payload
{
    public int Count;
    public GameObject? Link;
}
