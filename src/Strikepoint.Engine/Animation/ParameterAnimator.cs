using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimationGraph"/> on its object: game code sets float, bool and trigger parameters, and
/// each frame (after the frame updates, on game time) the controller takes the first transition whose
/// conditions hold (any-state transitions first), blends into the new state's clip, and writes the pose like
/// a <see cref="ClipPlayer"/>. A trigger stays raised until a transition that tests it fires. Disabling the
/// component freezes the pose and the state; parameters can still be set and are seen once it runs again.
/// </summary>
public sealed class ParameterAnimator : Component, IAfterFrameUpdate
{
    readonly ClipMixer mixer;
    AnimationGraph? graph;
    AnimationGraph.Compiled? compiled;
    float[] floats = [];
    bool[] bools = [];
    int current = -1;
    float speed = 1f;

    public ParameterAnimator() => mixer = new ClipMixer(this);

    /// <summary>The graph to run. Setting it starts over in the graph's default state with default parameters.
    /// Parameters and states can be used once the component is on its object.</summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            compiled = null;
            EnsureBuilt();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    /// <summary>Blend the weight the states leave over (while fading in from an empty state) with the objects'
    /// current pose, so reactions lay over what another player wrote earlier in the frame.</summary>
    public bool BlendOntoCurrentPose
    {
        get => mixer.BlendOntoCurrentPose;
        set => mixer.BlendOntoCurrentPose = value;
    }

    // ---- parameters ----

    public bool HasParameter(string name) => EnsureBuilt() && compiled!.ParameterIndex.ContainsKey(name ?? "");

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, ParameterKind.Float);
        if (i >= 0 && float.IsFinite(value)) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, ParameterKind.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, ParameterKind.Bool);
        if (i >= 0) bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, ParameterKind.Bool);
        return i >= 0 && bools[i];
    }

    public void SetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) bools[i] = false;
    }

    /// <summary>Raised and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        return i >= 0 && bools[i];
    }

    // ---- states ----

    public string? CurrentStateName => EnsureBuilt() && current >= 0 ? compiled!.States[current].Name : null;

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Seconds the current state takes to play once at its current speed (its clip length when stopped).</summary>
    public float CurrentStateLength
    {
        get
        {
            if (!EnsureBuilt() || current < 0) return 0f;
            float len = mixer.States[current].Length;
            float v = MathF.Abs(EffectiveSpeed(current));
            return v > 1e-6f ? len / v : len;
        }
    }

    /// <summary>How far the current state has played: 1 after one pass, growing on with loops.</summary>
    public float CurrentStateNormalizedTime => EnsureBuilt() && current >= 0 ? mixer.States[current].NormalizedTime : 0f;

    /// <summary>A blend into the current state is still running.</summary>
    public bool IsInTransition => EnsureBuilt() && current >= 0 && mixer.States[current].fading;

    /// <summary>Jumps to a state at once, from a normalized time into it.</summary>
    public bool Play(string state, float normalizedTime = 0f)
    {
        int i = StateIndex(state);
        if (i < 0) return false;
        mixer.Play(state, StopOthers.All, "state");
        var s = mixer.States[i];
        s.NormalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        current = i;
        return true;
    }

    /// <summary>Blends into a state from its start, as a transition would.</summary>
    public bool CrossFade(string state, float blendSeconds)
    {
        int i = StateIndex(state);
        if (i < 0) return false;
        Enter(i, blendSeconds);
        return true;
    }

    /// <summary>Back to the graph's default state with every parameter at its default.</summary>
    public void ResetToDefault()
    {
        compiled = null;
        EnsureBuilt();
    }

    // ---- the frame ----

    // Built and bound to the limbs as the object is made (behind the load), not at the first flinch.
    protected override void OnCreated()
    {
        if (EnsureBuilt()) mixer.EnsureBound();
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (!EnsureBuilt() || current < 0) return;
        Evaluate();
        var states = mixer.States;
        for (int i = 0; i < states.Count; i++) states[i].speed = EffectiveSpeed(i);
        mixer.Advance(World.Clock.DeltaTime);
        mixer.Sample();
    }

    void Evaluate()
    {
        var g = compiled!;
        var any = g.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == current && !t.Source.CanTransitionToSelf) continue;
            if (Passes(t)) { Fire(t); return; }
        }
        var from = g.FromState[current];
        for (int i = 0; i < from.Length; i++)
            if (Passes(from[i])) { Fire(from[i]); return; }
    }

    bool Passes(AnimationGraph.CompiledTransition t)
    {
        if (!float.IsNaN(t.ExitTime) && mixer.States[current].NormalizedTime < t.ExitTime) return false;
        var conds = t.Source.Conditions;
        var idx = t.ConditionParameters;
        for (int i = 0; i < idx.Length; i++)
        {
            var c = conds[i];
            int p = idx[i];
            bool ok = c.Kind switch
            {
                ConditionKind.BoolEquals => bools[p] == c.Value,
                ConditionKind.FloatGreater => floats[p] > c.Threshold,
                ConditionKind.FloatLess => floats[p] < c.Threshold,
                _ => bools[p],
            };
            if (!ok) return false;
        }
        return true;
    }

    void Fire(AnimationGraph.CompiledTransition t)
    {
        var conds = t.Source.Conditions;
        var idx = t.ConditionParameters;
        for (int i = 0; i < idx.Length; i++)
            if (conds[i].Kind == ConditionKind.Trigger) bools[idx[i]] = false;
        Enter(t.To, t.Source.BlendSeconds);
    }

    void Enter(int index, float blend)
    {
        var s = mixer.States[index];
        s.speed = EffectiveSpeed(index);
        if (index == current)
        {
            s.Rewind();
            return;
        }
        // A state still fading out is taken back from where it is; any other starts from its beginning.
        if (!s.enabled) s.Rewind();
        mixer.CrossFade(s.Name, blend, StopOthers.All, "state");
        current = index;
    }

    float EffectiveSpeed(int state)
    {
        var g = compiled!;
        float v = g.States[state].Speed * speed;
        int p = g.StateSpeedParameter[state];
        return p >= 0 ? v * floats[p] : v;
    }

    int StateIndex(string name)
    {
        if (!EnsureBuilt()) return -1;
        if (name != null && compiled!.StateIndex.TryGetValue(name, out int i)) return i;
        if (mixer.FirstTime(WarnKind.State, name)) mixer.Warn($"graph '{graph!.Name}' has no state '{name}'");
        return -1;
    }

    int Parameter(string name, ParameterKind kind)
    {
        if (!EnsureBuilt()) return -1;
        if (name != null && compiled!.ParameterIndex.TryGetValue(name, out int i) && compiled.Parameters[i].Kind == kind) return i;
        if (mixer.FirstTime(WarnKind.Parameter, name)) mixer.Warn($"graph '{graph!.Name}' has no {kind} parameter '{name}'; ignored");
        return -1;
    }

    /// <summary>Builds the run-time side of the graph (the first time, and after the graph changed).</summary>
    bool EnsureBuilt()
    {
        // Built once the component is on its object, so content errors reach that world's log.
        if (graph == null || Object == null) return false;
        var c = graph.Compile(World.Log);
        if (c == compiled) return true;

        bool fresh = compiled == null;
        string? keepState = fresh || current < 0 ? null : compiled!.States[current].Name;
        var oldFloats = floats;
        var oldBools = bools;
        var oldIndex = compiled?.ParameterIndex;
        compiled = c;

        floats = new float[c.Parameters.Length];
        bools = new bool[c.Parameters.Length];
        for (int i = 0; i < c.Parameters.Length; i++)
        {
            var p = c.Parameters[i];
            floats[i] = p.DefaultFloat;
            bools[i] = p.DefaultBool;
            // A graph edited while running keeps the values its controllers were given.
            if (!fresh && oldIndex!.TryGetValue(p.Name, out int o) && o < oldFloats.Length) { floats[i] = oldFloats[o]; bools[i] = oldBools[o]; }
        }

        mixer.Clear();
        for (int i = 0; i < c.States.Length; i++)
        {
            var gs = c.States[i];
            var s = mixer.Add(gs.Name, gs.Clip);
            s.wrapMode = gs.Loop ? ClipWrap.Loop : ClipWrap.Clamp;
            s.speed = gs.Speed;
        }
        current = -1;
        int start = keepState != null && c.StateIndex.TryGetValue(keepState, out int k) ? k : c.DefaultState;
        if (start >= 0)
        {
            mixer.Play(c.States[start].Name, StopOthers.All, "state");
            current = start;
        }
        return true;
    }
}
