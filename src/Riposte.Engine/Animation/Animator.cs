using System.Text;
using Riposte.Engine.Core;

namespace Riposte.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: one current state per layer with its normalised time, cross-fades,
/// parameters and transitions, and events at fractions of a state. It steps once per frame after every Update and
/// before the other LateUpdates (so poses applied in LateUpdate see this frame's state); <see cref="UpdateMode"/> picks
/// game time, real time or manual stepping. Play and CrossFade take effect at once. Unknown parameter and state names
/// are reported once per controller and name, and ignored.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Animator : Component
{
    const int WarnParameter = 1, WarnParameterType = 2, WarnState = 3, WarnLayer = 4;
    /// <summary>Most times one event fires in one step, however long the step.</summary>
    const int MaxFiresPerStep = 4;

    sealed class InstanceEvent
    {
        public required string StateName;
        public AnimatorState? State;
        public float Fraction;
        public required Action Callback;
    }

    AnimatorController? controller;

    /// <summary>Multiplies every state's speed and the cross-fades.</summary>
    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Kept for the call shape: poses are applied procedurally and never move the object, whatever this says.</summary>
    public bool ApplyRootMotion;

    [NonSerialized] AnimatorController? runtimeFor;
    [NonSerialized] AnimatorLayerRuntime[] layers = Array.Empty<AnimatorLayerRuntime>();
    [NonSerialized] float[] values = Array.Empty<float>();
    [NonSerialized] List<InstanceEvent>? instanceEvents;
    [NonSerialized] bool warnedNoController;
    [NonSerialized] bool stepping;

    /// <summary>Raised for each event defined on a controller state, once per loop when its fraction is passed.</summary>
    public event Action<AnimatorState, AnimatorStateEvent>? EventFired;

    /// <summary>Setting it starts every layer over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            runtimeFor = null;
            EnsureRuntime();
        }
    }

    public bool HasController => controller is not null;

    /// <summary>The controller's parameter names (empty without a controller).</summary>
    public IReadOnlyList<string> Parameters => controller?.ParameterNames ?? Array.Empty<string>();

    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>Layer 0's pose: what procedural models show now.</summary>
    public AnimatorPose CurrentPose => GetPose(0);

    /// <summary>A stable 32-bit hash (FNV-1a of the UTF-8 bytes): of "Name" for short names, "Layer.Name" for full paths.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        if (name is null) return unchecked((int)h);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune r in name.EnumerateRunes())
        {
            int n = r.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++)
            {
                h ^= utf8[i];
                h *= 16777619;
            }
        }
        return unchecked((int)h);
    }

    // ---- playing states ----

    /// <summary>
    /// Jumps to a state at a normalised time (0 = its start; a replay from 0 resets the time). Layer -1: the first layer
    /// that has the state. <see cref="float.NegativeInfinity"/> keeps the time when the state already plays.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!Resolve(stateName, layer, out AnimatorLayerRuntime? l, out AnimatorState? s)) return;
        double t = float.IsNegativeInfinity(normalizedTime) ? (l.Current == s ? l.Time : 0) : float.IsFinite(normalizedTime) ? normalizedTime : 0;
        l.Enter(s, t);
    }

    /// <summary>Like <see cref="Play(string, int, float)"/> with the state's short-name or full-path hash.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!ResolveHash(stateHash, layer, out AnimatorLayerRuntime? l, out AnimatorState? s)) return;
        double t = float.IsNegativeInfinity(normalizedTime) ? (l.Current == s ? l.Time : 0) : float.IsFinite(normalizedTime) ? normalizedTime : 0;
        l.Enter(s, t);
    }

    /// <summary>Jumps to a state at a time in seconds into it.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTimeSeconds = 0f)
    {
        if (!Resolve(stateName, layer, out AnimatorLayerRuntime? l, out AnimatorState? s)) return;
        l.Enter(s, float.IsFinite(fixedTimeSeconds) ? fixedTimeSeconds / s.Length : 0);
    }

    /// <summary>Fades to a state over <paramref name="durationSeconds"/>, starting it at a normalised time.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(stateName, layer, out AnimatorLayerRuntime? l, out AnimatorState? s)) return;
        StartFade(l, s, durationSeconds, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f);
    }

    /// <summary>Fades to a state over <paramref name="durationSeconds"/>, starting it at a time in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float durationSeconds, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Resolve(stateName, layer, out AnimatorLayerRuntime? l, out AnimatorState? s)) return;
        StartFade(l, s, durationSeconds, float.IsFinite(fixedTimeOffset) ? fixedTimeOffset / s.Length : 0f);
    }

    static void StartFade(AnimatorLayerRuntime l, AnimatorState s, float duration, double offset)
    {
        if (!(duration > 0f) || !float.IsFinite(duration) || l.Current is null) l.Enter(s, offset);
        else if (l.Next == s) return;   // already fading there
        else l.BeginFade(s, offset, duration);
    }

    // ---- state queries ----

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        AnimatorLayerRuntime? l = Layer(layer);
        return l?.Current is null ? default : new AnimatorStateInfo(l.Current, (float)l.Time, SpeedScale(l.Current));
    }

    /// <summary>The state being faded to; the default (invalid) value when not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        AnimatorLayerRuntime? l = Layer(layer);
        return l?.Next is null ? default : new AnimatorStateInfo(l.Next, (float)l.NextTime, SpeedScale(l.Next));
    }

    public bool IsInTransition(int layer = 0) => Layer(layer)?.Next is not null;

    public AnimatorPose GetPose(int layer = 0)
    {
        AnimatorLayerRuntime? l = Layer(layer);
        if (l is null) return default;
        return new AnimatorPose(l.Current, (float)l.Time, l.Next, (float)l.NextTime, l.BlendWeight);
    }

    public string GetLayerName(int layer) => controller is not null && layer >= 0 && layer < controller.Layers.Count ? controller.Layers[layer].Name : "";

    public int GetLayerIndex(string layerName)
    {
        if (controller is null) return -1;
        for (int i = 0; i < controller.Layers.Count; i++) if (controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        AnimatorLayerRuntime? l = Layer(layer);
        if (l is not null && float.IsFinite(weight)) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Back to every layer's default state and every parameter's default.</summary>
    public void Rebind()
    {
        runtimeFor = null;
        EnsureRuntime();
    }

    // ---- parameters ----

    public void SetTrigger(string name) => SetValue(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) { if (!float.IsNaN(value)) SetValue(name, value, AnimatorParameterType.Float); }
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetValue(name, AnimatorParameterType.Bool) != 0f;
    public float GetFloat(string name) => GetValue(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)GetValue(name, AnimatorParameterType.Int);

    public bool HasParameter(string name) => controller is not null && controller.ParameterIndexOf(name) >= 0;

    void SetValue(string name, float value, AnimatorParameterType type)
    {
        int i = ParameterIndex(name, type);
        if (i >= 0) values[i] = value;
    }

    float GetValue(string name, AnimatorParameterType type)
    {
        int i = ParameterIndex(name, type);
        return i >= 0 ? values[i] : 0f;
    }

    int ParameterIndex(string name, AnimatorParameterType type)
    {
        if (!EnsureRuntime(warn: true)) return -1;
        AnimatorController c = controller!;
        int i = c.ParameterIndexOf(name);
        if (i < 0)
        {
            if (c.FirstWarning(WarnParameter, name))
                Log.Warning($"Animator on '{OwnerName}': controller '{c.Name}' has no parameter '{name}'; the call is ignored.");
            return -1;
        }
        AnimatorParameterType actual = c.Parameters[i].Type;
        bool fits = actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
        if (!fits)
        {
            if (c.FirstWarning(WarnParameterType, name))
                Log.Warning($"Animator on '{OwnerName}': parameter '{name}' of '{c.Name}' is a {actual}, not a {type}; the call is ignored.");
            return -1;
        }
        return i;
    }

    // ---- events ----

    /// <summary>
    /// Calls <paramref name="callback"/> each time the state passes <paramref name="fraction"/> of a play (once per loop;
    /// a replay from before the fraction passes it again). False when the state is unknown.
    /// </summary>
    public bool AddStateEvent(string stateName, float fraction, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!EnsureRuntime(warn: true)) return false;
        AnimatorState? s = controller!.FindState(stateName);
        if (s is null)
        {
            WarnUnknownState(stateName);
            return false;
        }
        (instanceEvents ??= new List<InstanceEvent>()).Add(new InstanceEvent
        {
            StateName = stateName,
            State = s,
            Fraction = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f,
            Callback = callback,
        });
        return true;
    }

    public void RemoveStateEvent(string stateName, Action callback) =>
        instanceEvents?.RemoveAll(e => e.StateName == stateName && e.Callback == callback);

    public void ClearStateEvents() => instanceEvents?.Clear();

    // ---- stepping ----

    protected internal override void Awake() => EnsureRuntime();

    protected internal override void LateUpdate()
    {
        switch (UpdateMode)
        {
            case AnimatorUpdateMode.Normal: Update(World.Time.DeltaTime); break;
            case AnimatorUpdateMode.UnscaledTime: Update(World.Time.UnscaledDeltaTime); break;
        }
    }

    /// <summary>Steps every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>).</summary>
    public void Update(float deltaTime)
    {
        if (stepping || !float.IsFinite(deltaTime) || !EnsureRuntime()) return;
        stepping = true;
        try
        {
            float d = deltaTime * Speed;
            for (int i = 0; i < layers.Length; i++) StepLayer(layers[i], d);
        }
        finally { stepping = false; }
    }

    void StepLayer(AnimatorLayerRuntime l, float d)
    {
        AnimatorState? cur = l.Current;
        if (cur is null) return;
        int gen = l.Generation;
        double prev = l.Time;
        l.Time += d * Rate(cur);
        bool fresh = l.CurrentFresh;
        l.CurrentFresh = false;
        if (!FireEvents(l, cur, prev, l.Time, fresh, gen)) return;

        if (l.Next is AnimatorState next)
        {
            double prevNext = l.NextTime;
            l.NextTime += d * Rate(next);
            bool nextFresh = l.NextFresh;
            l.NextFresh = false;
            if (!FireEvents(l, next, prevNext, l.NextTime, nextFresh, gen)) return;
            l.FadeElapsed += MathF.Abs(d);
            if (l.FadeElapsed >= l.FadeDuration) l.FinishFade();
            return;   // no automatic transition starts during a fade
        }

        AnimatorLayer layer = cur.Layer;
        for (int i = 0; i < layer.anyState.Count; i++)
        {
            AnimatorTransition t = layer.anyState[i];
            if (t.To == cur && !t.CanTransitionToSelf) continue;
            if (Ready(t, cur, prev, l.Time)) { Take(l, t); return; }
        }
        for (int i = 0; i < cur.transitions.Count; i++)
        {
            AnimatorTransition t = cur.transitions[i];
            if (Ready(t, cur, prev, l.Time)) { Take(l, t); return; }
        }
    }

    bool Ready(AnimatorTransition t, AnimatorState cur, double prev, double now)
    {
        AnimatorCondition[] conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
            if (!conds[i].Passes(values)) return false;
        if (!t.HasExitTime) return true;
        double e = t.ExitTime;
        if (!cur.Loop) return now >= e;
        // In a loop the exit time comes round once per play: e, e + 1, e + 2 ...
        double k = Math.Max(0, Math.Floor(prev - e) + 1);
        return e + k <= now;
    }

    void Take(AnimatorLayerRuntime l, AnimatorTransition t)
    {
        AnimatorCondition[] conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].IsTrigger && conds[i].Mode == AnimatorConditionMode.If) values[conds[i].ParameterIndex] = 0f;
        if (t.Duration <= 0f) l.Enter(t.To, t.Offset);
        else l.BeginFade(t.To, t.Offset, t.Duration);
    }

    /// <summary>Fires the events the state passed in (prev, now]; false when a callback changed the layer's state.</summary>
    bool FireEvents(AnimatorLayerRuntime l, AnimatorState s, double prev, double now, bool fresh, int gen)
    {
        if (now < prev) return true;
        double lo = fresh ? prev - 1e-6 : prev;
        AnimatorStateEvent[] evs = s.events;
        if (evs.Length > 0 && EventFired is not null)
            for (int i = 0; i < evs.Length; i++)
            {
                int n = Crossings(s.Loop, evs[i].Fraction, lo, now);
                for (int k = 0; k < n; k++)
                {
                    EventFired?.Invoke(s, evs[i]);
                    if (l.Generation != gen) return false;
                }
            }
        if (instanceEvents is { Count: > 0 } list)
            for (int i = 0; i < list.Count; i++)
            {
                InstanceEvent e = list[i];
                if (e.State != s) continue;
                int n = Crossings(s.Loop, e.Fraction, lo, now);
                for (int k = 0; k < n; k++)
                {
                    e.Callback();
                    if (l.Generation != gen) return false;
                }
            }
        return true;
    }

    /// <summary>How many of f, f + 1, f + 2 ... (only f for one-shots) lie in (lo, hi].</summary>
    static int Crossings(bool loop, float f, double lo, double hi)
    {
        if (!loop) return lo < f && f <= hi ? 1 : 0;
        double k = Math.Max(0, Math.Floor(lo - f) + 1);
        int n = 0;
        while (f + k <= hi && n < MaxFiresPerStep) { n++; k++; }
        return n;
    }

    double Rate(AnimatorState s) => SpeedScale(s) / s.Length;

    float SpeedScale(AnimatorState s)
    {
        float m = s.SpeedParameterIndex >= 0 && s.SpeedParameterIndex < values.Length ? values[s.SpeedParameterIndex] : 1f;
        return s.Speed * m;
    }

    // ---- runtime ----

    bool EnsureRuntime(bool warn = false)
    {
        if (controller is null)
        {
            if (runtimeFor is not null || layers.Length > 0)
            {
                runtimeFor = null;
                layers = Array.Empty<AnimatorLayerRuntime>();
                values = Array.Empty<float>();
            }
            if (warn && !warnedNoController)
            {
                warnedNoController = true;
                Log.Warning($"Animator on '{OwnerName}' has no controller; calls on it are ignored.");
            }
            return false;
        }
        if (runtimeFor == controller) return true;
        runtimeFor = controller;
        layers = new AnimatorLayerRuntime[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            AnimatorLayer def = controller.Layers[i];
            layers[i] = new AnimatorLayerRuntime { Weight = def.DefaultWeight };
            layers[i].Enter(def.DefaultState, 0);
        }
        values = new float[controller.Parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = controller.Parameters[i].DefaultValue;
        if (instanceEvents is not null)
            foreach (InstanceEvent e in instanceEvents) e.State = controller.FindState(e.StateName);
        return true;
    }

    AnimatorLayerRuntime? Layer(int layer)
    {
        if (!EnsureRuntime()) return null;
        if (layer >= 0 && layer < layers.Length) return layers[layer];
        if (controller!.FirstWarning(WarnLayer, "#" + layer))
            Log.Warning($"Animator on '{OwnerName}': controller '{controller.Name}' has no layer {layer}.");
        return null;
    }

    bool Resolve(string stateName, int layer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorLayerRuntime? l,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorState? s)
    {
        l = null;
        s = null;
        if (!EnsureRuntime(warn: true)) return false;
        if (layer == -1) s = controller!.FindState(stateName);
        else
        {
            if (Layer(layer) is null) return false;
            s = controller!.Layers[layer].FindState(stateName);
        }
        if (s is null)
        {
            WarnUnknownState(stateName);
            return false;
        }
        l = layers[s.Layer.Index];
        return true;
    }

    bool ResolveHash(int hash, int layer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorLayerRuntime? l,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorState? s)
    {
        l = null;
        s = null;
        if (!EnsureRuntime(warn: true)) return false;
        for (int i = 0; i < controller!.Layers.Count && s is null; i++)
            if (layer == -1 || layer == i) s = controller.Layers[i].FindState(hash);
        if (s is null)
        {
            if (controller.FirstWarning(WarnState, "#" + hash))
                Log.Warning($"Animator on '{OwnerName}': controller '{controller.Name}' has no state with hash {hash}; the call is ignored.");
            return false;
        }
        l = layers[s.Layer.Index];
        return true;
    }

    void WarnUnknownState(string stateName)
    {
        if (controller!.FirstWarning(WarnState, stateName))
            Log.Warning($"Animator on '{OwnerName}': controller '{controller.Name}' has no state '{stateName}'; the call is ignored.");
    }

    string OwnerName => owner?.Name ?? "(detached)";
}
