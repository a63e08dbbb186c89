/*
 * Collects parameters, layers, states and transitions as drafts, then turns them into an
 * AnimatorController in Build. Configure callbacks run at once, but names and numbers are checked
 * only in Build, so a transition may name a state that is added later in the same layer. Build
 * handles parameters first, because states and conditions store indices into that list. Within
 * each layer it then makes the states before the transitions, which look up both ends by name.
 */
using Riposte.Engine.Core;

namespace Riposte.Engine.Animation;

/// <summary>
/// Fluent definition of a controller in content code. States and transitions go to the layer opened last (the base
/// layer until <see cref="Layer"/> is called). Mistakes (unknown states or parameters, duplicates, bad lengths) are
/// logged and skipped when <see cref="Build"/> runs.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    public const string BaseLayerName = "Base Layer";

    sealed class LayerDraft
    {
        public required string Name;
        public float Weight;
        public string? DefaultState;
        public readonly List<(string name, float length, AnimatorStateBuilder b)> States = new();
        /// <summary>
        /// A null from marks an any-state transition. Transition turns a null argument into "",
        /// which matches no state, so Build skips it instead of taking it for any state.
        /// </summary>
        public readonly List<(string? from, string to, AnimatorTransitionBuilder b)> Transitions = new();
    }

    readonly string name;
    readonly List<(string name, AnimatorParameterType type, float value)> parameters = new();
    readonly List<LayerDraft> layers = new();

    internal AnimatorControllerBuilder(string name)
    {
        this.name = name ?? "";
        layers.Add(new LayerDraft { Name = BaseLayerName, Weight = 1f });
    }

    /// <summary>
    /// The constructor adds the base layer and nothing removes one, so the list always has a last
    /// element.
    /// </summary>
    LayerDraft Current => layers[^1];

    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f) => Param(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => Param(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => Param(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorControllerBuilder Trigger(string name) => Param(name, AnimatorParameterType.Trigger, 0f);

    AnimatorControllerBuilder Param(string name, AnimatorParameterType type, float value)
    {
        parameters.Add((name ?? "", type, value));
        return this;
    }

    /// <summary>Opens a new layer; the states and transitions that follow belong to it.</summary>
    public AnimatorControllerBuilder Layer(string name, float weight = 1f)
    {
        layers.Add(new LayerDraft { Name = name ?? "", Weight = weight });
        return this;
    }

    /// <summary>A state of <paramref name="length"/> seconds per play. The first state of a layer is its default.</summary>
    public AnimatorControllerBuilder State(string name, float length, Action<AnimatorStateBuilder>? configure = null)
    {
        var b = new AnimatorStateBuilder();
        configure?.Invoke(b);
        Current.States.Add((name ?? "", length, b));
        return this;
    }

    public AnimatorControllerBuilder DefaultState(string name)
    {
        // The last call for a layer wins, and null goes back to the first state.
        Current.DefaultState = name;
        return this;
    }

    public AnimatorControllerBuilder Transition(string from, string to, Action<AnimatorTransitionBuilder>? configure = null)
    {
        var b = new AnimatorTransitionBuilder();
        configure?.Invoke(b);
        Current.Transitions.Add((from ?? "", to ?? "", b));
        return this;
    }

    /// <summary>A transition tried from whatever state the layer is in.</summary>
    public AnimatorControllerBuilder AnyState(string to, Action<AnimatorTransitionBuilder>? configure = null)
    {
        var b = new AnimatorTransitionBuilder();
        configure?.Invoke(b);
        Current.Transitions.Add((null, to ?? "", b));
        return this;
    }

    /// <summary>
    /// Reads the drafts without changing them, so a second call makes new layers and states and
    /// logs the same warnings again.
    /// </summary>
    public AnimatorController Build()
    {
        string where = $"AnimatorController '{name}'";
        var ps = new List<AnimatorParameter>();
        var seen = new HashSet<string>();
        foreach (var (pn, type, value) in parameters)
        {
            if (pn.Length == 0 || !seen.Add(pn))
            {
                Log.Warning($"{where}: parameter '{pn}' is empty or defined twice; the later one is ignored.");
                continue;
            }
            // ps.Count before the add is the index in the finished array, so skipped entries leave
            // no gap: defining a, a, b gives a = 0 and b = 1.
            ps.Add(new AnimatorParameter(pn, type, type == AnimatorParameterType.Int ? MathF.Round(value) : value, ps.Count));
        }
        // Exact, case-sensitive search among the accepted parameters; -1 means unknown.
        int IndexOf(string p)
        {
            for (int i = 0; i < ps.Count; i++) if (ps[i].Name == p) return i;
            return -1;
        }

        var built = new AnimatorLayer[layers.Count];
        for (int li = 0; li < layers.Count; li++)
        {
            LayerDraft d = layers[li];
            // The finite test comes first because Math.Clamp returns NaN for NaN. A weight of 2
            // becomes 1, -0.5 becomes 0, and NaN or an infinity becomes 1.
            var layer = new AnimatorLayer(d.Name, li, Math.Clamp(float.IsFinite(d.Weight) ? d.Weight : 1f, 0f, 1f));
            built[li] = layer;
            foreach (var (sn, length, b) in d.States)
            {
                if (sn.Length == 0 || layer.byName.ContainsKey(sn))
                {
                    Log.Warning($"{where}: state '{sn}' in layer '{d.Name}' is empty or defined twice; the later one is ignored.");
                    continue;
                }
                float len = length;
                // The negated comparison also catches NaN along with zero and negatives, and
                // IsFinite is needed for positive infinity. Each state therefore gets a positive,
                // finite length.
                if (!(len > 0f) || !float.IsFinite(len))
                {
                    Log.Warning($"{where}: state '{sn}' has length {length}; it lasts one frame (1/60 s) instead.");
                    len = 1f / 60f;
                }
                // -1 means no speed parameter. A bad name drops only the parameter, not the state,
                // and the name passed on below becomes null with it, so the two agree.
                int speedIndex = -1;
                if (b.speedParameter is not null)
                {
                    speedIndex = IndexOf(b.speedParameter);
                    if (speedIndex < 0 || ps[speedIndex].Type != AnimatorParameterType.Float)
                    {
                        Log.Warning($"{where}: state '{sn}' speed parameter '{b.speedParameter}' is not a float parameter; it is ignored.");
                        speedIndex = -1;
                    }
                }
                var events = new List<AnimatorStateEvent>();
                foreach (AnimatorStateEvent e in b.events)
                {
                    if (!float.IsFinite(e.Fraction) || e.Fraction < 0f || e.Fraction > 1f)
                        Log.Warning($"{where}: event '{e.Name}' of state '{sn}' is at {e.Fraction}; fractions are clamped to 0..1.");
                    // Works on a copy, so the draft event keeps its value. A fraction of 1.5
                    // becomes 1, while NaN or an infinity becomes 0.
                    events.Add(e with { Fraction = float.IsFinite(e.Fraction) ? Math.Clamp(e.Fraction, 0f, 1f) : 0f });
                }
                // AnimatorState.Events is promised in order of fraction. List.Sort is not stable,
                // so events at equal fractions may not keep the order they were added in.
                events.Sort(static (x, y) => x.Fraction.CompareTo(y.Fraction));
                var state = new AnimatorState(layer, sn, len, b.loop, b.tag, float.IsFinite(b.speed) ? b.speed : 1f,
                    speedIndex >= 0 ? b.speedParameter : null, speedIndex, events.ToArray(), b.pose);
                layer.states.Add(state);
                layer.byName[sn] = state;
                // Short names and full paths share one dictionary. On an equal hash TryAdd keeps
                // the earlier state, where the indexer would replace it.
                layer.byHash.TryAdd(state.ShortNameHash, state);
                layer.byHash.TryAdd(state.FullPathHash, state);
            }
            // The first accepted state is set before the named default is looked up, so an unknown
            // name falls back to it. A layer without states keeps null.
            layer.DefaultState = layer.states.Count > 0 ? layer.states[0] : null;
            if (d.DefaultState is not null)
            {
                if (layer.byName.TryGetValue(d.DefaultState, out AnimatorState? def)) layer.DefaultState = def;
                else Log.Warning($"{where}: default state '{d.DefaultState}' is not in layer '{d.Name}'.");
            }

            foreach (var (from, to, b) in d.Transitions)
            {
                AnimatorState? src = null;
                // An unknown name leaves the loop here, so further down a null src can only mean
                // an any-state transition.
                if (from is not null && !layer.byName.TryGetValue(from, out src))
                {
                    Log.Warning($"{where}: transition from unknown state '{from}' in layer '{d.Name}' is skipped.");
                    continue;
                }
                if (!layer.byName.TryGetValue(to, out AnimatorState? dst))
                {
                    Log.Warning($"{where}: transition to unknown state '{to}' in layer '{d.Name}' is skipped.");
                    continue;
                }
                var conds = new AnimatorCondition[b.conditions.Count];
                for (int i = 0; i < conds.Length; i++)
                {
                    var (p, mode, th) = b.conditions[i];
                    int pi = IndexOf(p);
                    if (pi < 0)
                        Log.Warning($"{where}: transition {from ?? "Any State"} -> {to} tests unknown parameter '{p}'; it never passes.");
                    // A condition on an unknown parameter is kept with index -1, which blocks its
                    // transition; leaving it out would let the transition fire on the remaining
                    // conditions alone.
                    bool trigger = pi >= 0 && ps[pi].Type == AnimatorParameterType.Trigger;
                    conds[i] = new AnimatorCondition(p, mode, th, pi, trigger);
                }
                if (conds.Length == 0 && !b.hasExitTime)
                    Log.Warning($"{where}: transition {from ?? "Any State"} -> {to} has neither conditions nor an exit time; it fires at once.");
                // A negative or non-finite duration becomes 0, which switches without a
                // cross-fade. A finite offset passes unchanged, even outside 0..1.
                var t = new AnimatorTransition(src, dst, conds, b.hasExitTime, Math.Max(0f, b.exitTime),
                    float.IsFinite(b.duration) ? Math.Max(0f, b.duration) : 0f, float.IsFinite(b.offset) ? b.offset : 0f, b.toSelf);
                // Appending keeps the order of definition, which is the order in which a state's
                // transitions are tried.
                if (src is null) layer.anyState.Add(t);
                else src.transitions.Add(t);
            }
        }
        // The array must keep the order of ps, since the conditions and speed parameters hold
        // indices into it.
        return new AnimatorController(name, built, ps.ToArray());
    }
}
