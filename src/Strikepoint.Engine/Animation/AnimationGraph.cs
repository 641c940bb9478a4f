/*
 * Holds an animation state machine as editable lists and turns it into an indexed form for
 * playback. The Add methods and DefaultState record names without checking that they exist, and
 * each raises a version number. Compile compares that number with its cached result and builds a
 * new Compiled only when they differ. Name errors surface there as log warnings, and the faulty
 * transition or speed parameter is dropped while the rest of the graph stays usable.
 */
using Strikepoint.Engine.Diagnostics;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// The definition a <see cref="ParameterAnimator"/> runs: parameters (float, bool, trigger) with their
/// starting values, states that each play a clip, and transitions between them with their conditions and
/// blend times. Built once in code and shared by every character of a kind; each controller keeps its own
/// parameter values and current state. The first state added is where a controller starts unless
/// <see cref="DefaultState"/> names another.
/// </summary>
public sealed class AnimationGraph
{
    readonly List<GraphParameter> parameters = new();
    readonly List<GraphState> states = new();
    readonly List<GraphTransition> transitions = new();
    /// <summary>
    /// The last compiled form, current only while its Version equals the version counter below.
    /// </summary>
    Compiled? compiled;
    int version;
    string? defaultState;

    public AnimationGraph(string name = "graph") => Name = name;

    public string Name { get; }

    public IReadOnlyList<GraphParameter> Parameters => parameters;

    public IReadOnlyList<GraphState> States => states;

    public IReadOnlyList<GraphTransition> Transitions => transitions;

    public string? DefaultState
    {
        // Without an explicit name this follows the first state in the list, and it is null while
        // the graph is empty.
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set { defaultState = value; Changed(); }
    }

    public GraphParameter AddFloat(string name, float value = 0f) => AddParameter(name, ParameterKind.Float, value, false);

    public GraphParameter AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, 0f, value);

    public GraphParameter AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f, false);

    /// <summary>Adds a state. <paramref name="loop"/> null follows the clip's own wrap mode (looping clips loop,
    /// others play once and hold their last frame).</summary>
    public GraphState AddState(string name, MotionClip? clip, float speed = 1f, bool? loop = null)
    {
        // A speed that is NaN or infinite becomes 1. With loop null and no clip the comparison is
        // false, so such a state does not loop.
        var s = new GraphState(name, clip, float.IsFinite(speed) ? speed : 1f, loop ?? clip?.WrapMode == ClipWrap.Loop);
        // Adding a name again replaces the state at its old position. Its index and any role as
        // first state are kept, and transitions still reach it because they refer to states by
        // name.
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) { states[i] = s; Changed(); return s; }
        states.Add(s);
        Changed();
        return s;
    }

    public GraphTransition AddTransition(string from, string to, float blendSeconds = 0.25f)
    {
        // Both ends are resolved only in Compile, so transitions may be added before their states.
        // Nothing is merged: two transitions between the same states both stay, in the order
        // added.
        var t = new GraphTransition(this, from, to, blendSeconds);
        transitions.Add(t);
        Changed();
        return t;
    }

    /// <summary>A transition checked from whatever state is current, before that state's own transitions.</summary>
    public GraphTransition AddAnyStateTransition(string to, float blendSeconds = 0.25f)
    {
        // A null From is what marks a transition as leaving any state; the Compiled constructor
        // sorts on it.
        var t = new GraphTransition(this, null, to, blendSeconds);
        transitions.Add(t);
        Changed();
        return t;
    }

    public bool HasState(string name) => IndexOfState(name) >= 0;

    int IndexOfState(string? name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return i;
        return -1;
    }

    GraphParameter AddParameter(string name, ParameterKind kind, float f, bool b)
    {
        // A starting value that is NaN or infinite becomes 0. As with states, a repeated name
        // replaces the earlier parameter in its place, even if the kind differs.
        var p = new GraphParameter(name, kind, float.IsFinite(f) ? f : 0f, b);
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) { parameters[i] = p; Changed(); return p; }
        parameters.Add(p);
        Changed();
        return p;
    }

    /// <summary>
    /// Every edit that affects the compiled form has to end here, otherwise Compile keeps returning
    /// the old one.
    /// </summary>
    internal void Changed() => version++;

    /// <summary>The graph with names turned into indices; rebuilt after any change. Immutable, so controllers on
    /// different worlds may share it.</summary>
    internal Compiled Compile(Log log)
    {
        // Warnings are logged while building, so a faulty graph reports once per rebuild and not
        // on every call.
        var c = compiled;
        if (c != null && c.Version == version) return c;
        c = new Compiled(this, version, log);
        compiled = c;
        return c;
    }

    internal sealed class CompiledTransition
    {
        public required GraphTransition Source;
        public required int To;
        /// <summary>
        /// NaN means no exit time was set. Resolve leaves it so only for transitions that have
        /// conditions.
        /// </summary>
        public required float ExitTime;
        /// <summary>
        /// Parallel to Source.Conditions: entry i is the index in Parameters of the value that
        /// condition i tests.
        /// </summary>
        public required int[] ConditionParameters;
    }

    internal sealed class Compiled
    {
        public readonly int Version;
        public readonly GraphParameter[] Parameters;
        public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
        public readonly GraphState[] States;
        public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
        /// <summary>
        /// One entry per state: the index of the float parameter named as its speed parameter, or
        /// -1 for none.
        /// </summary>
        public readonly int[] StateSpeedParameter;
        public readonly CompiledTransition[] AnyState;
        /// <summary>
        /// Indexed by the state being left, with transitions in the order they were added. A state
        /// without any has an empty array, not null.
        /// </summary>
        public readonly CompiledTransition[][] FromState;
        /// <summary>
        /// Index into States, or -1 when the graph has no states.
        /// </summary>
        public readonly int DefaultState;

        public Compiled(AnimationGraph g, int version, Log log)
        {
            Version = version;
            Parameters = g.parameters.ToArray();
            // This index must be complete before the speed parameters and Resolve look names up in
            // it.
            for (int i = 0; i < Parameters.Length; i++) ParameterIndex[Parameters[i].Name] = i;
            States = g.states.ToArray();
            for (int i = 0; i < States.Length; i++) StateIndex[States[i].Name] = i;

            StateSpeedParameter = new int[States.Length];
            for (int i = 0; i < States.Length; i++)
            {
                var sp = States[i].SpeedParameter;
                StateSpeedParameter[i] = -1;
                if (sp == null) continue;
                if (ParameterIndex.TryGetValue(sp, out int pi) && Parameters[pi].Kind == ParameterKind.Float) StateSpeedParameter[i] = pi;
                else log.Warning($"Animation graph '{g.Name}': state '{States[i].Name}' speed parameter '{sp}' is not a float parameter; ignored");
            }

            var any = new List<CompiledTransition>();
            var from = new List<CompiledTransition>[States.Length];
            for (int i = 0; i < from.Length; i++) from[i] = new List<CompiledTransition>();
            foreach (var t in g.transitions)
            {
                // The target and conditions are checked before the source state, so a transition
                // with several faults warns only about the first one found.
                var ct = Resolve(g, t, log);
                if (ct == null) continue;
                if (t.From == null) any.Add(ct);
                else
                {
                    // The list position serves directly as index into FromState, because States
                    // was copied from the same list in the same order.
                    int fi = g.IndexOfState(t.From);
                    if (fi < 0) { log.Warning($"Animation graph '{g.Name}': transition {t} leaves unknown state '{t.From}'; ignored"); continue; }
                    from[fi].Add(ct);
                }
            }
            AnyState = any.ToArray();
            FromState = new CompiledTransition[States.Length][];
            for (int i = 0; i < from.Length; i++) FromState[i] = from[i].ToArray();

            DefaultState = g.IndexOfState(g.DefaultState);
            // An unknown default falls back to the first state. An empty graph keeps -1 and gives
            // no warning.
            if (DefaultState < 0 && States.Length > 0)
            {
                log.Warning($"Animation graph '{g.Name}': default state '{g.DefaultState}' is unknown; starting in '{States[0].Name}'");
                DefaultState = 0;
            }
        }

        /// <summary>
        /// Returns null after a warning when the target is unknown or any condition fails its
        /// check. The whole transition is dropped then, since ignoring just the bad condition would
        /// let it fire more easily than defined.
        /// </summary>
        CompiledTransition? Resolve(AnimationGraph g, GraphTransition t, Log log)
        {
            int to = g.IndexOfState(t.To);
            if (to < 0)
            {
                log.Warning($"Animation graph '{g.Name}': transition {t} leads to unknown state '{t.To}'; ignored");
                return null;
            }
            var cond = t.Conditions;
            var idx = new int[cond.Count];
            for (int i = 0; i < cond.Count; i++)
            {
                var c = cond[i];
                bool ok = ParameterIndex.TryGetValue(c.Parameter ?? "", out int pi);
                // A condition must test a parameter of its own kind: BoolEquals a bool, Trigger a
                // trigger, and all other kinds a float. A matching name of the wrong kind counts
                // as missing.
                var want = c.Kind switch
                {
                    ConditionKind.BoolEquals => ParameterKind.Bool,
                    ConditionKind.Trigger => ParameterKind.Trigger,
                    _ => ParameterKind.Float,
                };
                if (!ok || Parameters[pi].Kind != want)
                {
                    log.Warning($"Animation graph '{g.Name}': transition {t} tests '{c.Parameter}', which is not a {want} parameter; transition ignored");
                    return null;
                }
                idx[i] = pi;
            }
            float exit = t.ExitTime;
            // With neither conditions nor an exit time nothing would hold the transition back, so
            // it gets exit time 1. An exit time of 0.5 set explicitly is kept, and with conditions
            // NaN stays.
            if (cond.Count == 0 && float.IsNaN(exit)) exit = 1f;
            return new CompiledTransition { Source = t, To = to, ExitTime = exit, ConditionParameters = idx };
        }
    }
}
