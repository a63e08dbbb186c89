using System.Collections;
using Riposte.Engine.Physics;

namespace Riposte.Engine.Core;

/// <summary>Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle steps you need.</summary>
public abstract class Component
{
    [NonSerialized] internal GameObject? owner;
    [NonSerialized] internal bool awoken, started, enabledCalled, registered;
    [NonSerialized] internal long seq;
    [NonSerialized] internal int order;
    [NonSerialized] internal List<Routine>? routines;
    bool enabled = true;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null) World.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled on an object that is active in the hierarchy: the state in which steps run.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.ActiveInHierarchy && !IsDestroyed;

    // Lifecycle. Awake runs when the component first exists on an active object (inside the spawn call);
    // Start runs just before its first Update.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Authoring check of designer-set values; logs what is wrong.</summary>
    public virtual void OnValidate() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Starts a timed routine owned by this component. Its first segment runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    /// <summary>Starts <paramref name="body"/> as <paramref name="finished"/> again when that is a routine of this
    /// component that is no longer running, so no new handle is made: for a component that runs the same routine
    /// often with a reusable body, and keeps the only handle to it. Otherwise the same as <see cref="StartRoutine"/>.</summary>
    public Routine RestartRoutine(Routine? finished, IEnumerator body) =>
        finished is { IsRunning: false } && finished.owner == this ? World.Routines.Restart(finished, body) : StartRoutine(body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls a method after a delay in game time.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(Delayed(action, delay));

    static IEnumerator Delayed(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
