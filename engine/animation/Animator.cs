/*
 * Runs a one-layer state machine whose states each play a procedural clip on child objects. While
 * enabled, the component is registered with the AnimationSystem, which calls Animate once a frame;
 * that leads to Step, which advances the normalised time, looks for a transition and hands the
 * resulting state to Evaluate to write the pose. Parameter setters only store values, so their
 * effect shows at the next Step. Values are kept by the controller's parameter index and poses by
 * state index, and both arrays are brought to the controller's current size before use. Poses are
 * bound at the first evaluation that needs one, and they share one record of the parts' rest
 * placements.
 */
namespace Morrowick.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters by id, transitions on their conditions, and the current
/// state's procedural pose written to named child objects. Advanced after the tweens each frame, on game time
/// unless <see cref="UseRealTime"/>. A disabled animator leaves its objects where they are.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    /// <summary>
    /// While this is null, _state is null too, so code that holds a state may use the controller
    /// without checking it.
    /// </summary>
    private AnimatorController? _controller;
    private ParamValue[] _values = Array.Empty<ParamValue>();
    private AnimationPose?[] _poses = Array.Empty<AnimationPose?>();
    private AnimatorState? _state;
    /// <summary>
    /// Normalised time in the current state: 1 is one pass through it. It is not wrapped for
    /// looping states; exit times need the running count, and the clip wraps it only when the pose
    /// is taken.
    /// </summary>
    private float _time;
    private bool _registered;

    /// <summary>
    /// One slot for any parameter type. The controller's declared type decides which field is read;
    /// triggers share B with bools.
    /// </summary>
    private struct ParamValue { public float F; public int I; public bool B; }

    /// <summary>A stable id for a parameter or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        // An FNV-1a style hash over the UTF-16 characters, relying on overflow to wrap.
        // string.GetHashCode would not do, as it is randomised per process. Case matters, and
        // changing the arithmetic changes ids that callers have stored.
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning the controller already in use keeps the running state, time and
            // parameters; a different one resets them through Bind.
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            Bind();
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Whether the pose is still written out of view and far away (see <see cref="AnimatorCullingMode"/>).</summary>
    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>Half-size of the box around the object that must be out of view before a culled pose is skipped.</summary>
    public float CullingRadius { get; set; } = 2f;

    /// <summary>
    /// -1 until the first culled evaluation takes a number from the system, so animators that are
    /// not culled use none up.
    /// </summary>
    private int _stagger = -1;

    // Parameter writes so far, and the state last found with no transition able to fire (see Step).
    private int _valuesVersion, _quietValues, _quietStructure;
    /// <summary>
    /// Null makes the next Step search the transitions again.
    /// </summary>
    private AnimatorState? _quietState;
    public bool UseRealTime { get; set; }
    public int LayerCount => 1;
    public bool HasController => _controller is not null;

    protected internal override void OnEnable() => Register();
    protected internal override void OnDisable() => Unregister();
    protected internal override void OnDestroy()
    {
        // Unregister leaves _system set, which the release of the shared clips below depends on.
        // Disabling alone keeps the recorders, so enabling again need not reserve them.
        Unregister();
        if (_sharedClips is null || _system is null) return;
        foreach (var clip in _sharedClips) _system.Shared.Release(clip);
        _sharedClips = null;
    }

    // The shared clips this figure holds a recorder for.
    private List<AnimationClip>? _sharedClips;

    /// <summary>
    /// Null until first enabled. A Step called by hand before that neither culls nor shares poses.
    /// </summary>
    private AnimationSystem? _system;

    private void Register()
    {
        if (_registered) return;
        (_system = EngineHost.Require().GetSystem<AnimationSystem>()).Add(this);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered) return;
        // There may be no current host any more, in which case there is no list to leave; the flag
        // is cleared either way.
        EngineHost.Current?.GetSystem<AnimationSystem>().Remove(this);
        _registered = false;
    }

    /// <summary>
    /// Outlives a change of controller, so new poses still start from the placements recorded
    /// before earlier clips moved the parts. Only Rebind drops it.
    /// </summary>
    private Dictionary<SceneObject, PartRest>? _rest;

    private void Bind()
    {
        var c = _controller;
        _poses = c is null ? Array.Empty<AnimationPose?>() : new AnimationPose?[c.States.Count];
        _values = c is null ? Array.Empty<ParamValue>() : new ParamValue[c.Parameters.Count];
        if (c is not null)
            for (int i = 0; i < c.Parameters.Count; i++)
            {
                var p = c.Parameters[i];
                _values[i] = new ParamValue { F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool };
            }
        _state = c?.DefaultState;
        _time = 0f;
        // The version counters run on across controllers, so clearing this is what forces a fresh
        // search.
        _quietState = null;
        if (c is not null) LookUpSlots(c);
    }

    // The controller's parameter slots are looked up with the figure, not when play first reaches a state.
    private static void LookUpSlots(AnimatorController c)
    {
        foreach (var st in c.States)
        {
            _ = st.SpeedSlot(c);
            foreach (var t in st.TransitionList) LookUpSlots(c, t);
        }
        foreach (var t in c.AnyStateList) LookUpSlots(c, t);
    }

    private static void LookUpSlots(AnimatorController c, AnimatorTransition t)
    {
        // Called for its lookup, not its result; the count check avoids asking for condition 0 of
        // a transition without conditions.
        if (t.ConditionList.Count > 0) _ = t.Slot(c, 0);
    }

    /// <summary>Binds the parts again (after the character's objects changed); the state and parameters stay.</summary>
    public void Rebind()
    {
        // With the poses emptied as well, the next evaluation that writes a pose records the rest
        // anew from wherever the parts then stand, so call this while they are at rest.
        _rest = null;
        if (_controller is not null) _poses = new AnimationPose?[_controller.States.Count];
    }

    /// <summary>
    /// Catches up with a controller that gained parameters or states after it was assigned; needs a
    /// controller. Existing values stay in place: going from 2 parameters to 3 fills only slot 2
    /// with its default. A default state that was missing at Bind is picked up here.
    /// </summary>
    private void EnsureSized()
    {
        var c = _controller!;
        if (_values.Length != c.ParameterCount)
        {
            int old = _values.Length;
            Array.Resize(ref _values, c.Parameters.Count);
            for (int i = old; i < _values.Length; i++)
            {
                var p = c.Parameters[i];
                _values[i] = new ParamValue { F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool };
            }
        }
        if (_poses.Length != c.StateCount) Array.Resize(ref _poses, c.StateCount);
        _state ??= c.DefaultState;
    }

    // ---- parameters ----

    public void SetFloat(int id, float value) { if (Slot(id, AnimatorParameterType.Float, out int i)) { _values[i].F = value; _valuesVersion++; } }
    /// <summary>
    /// As in the other setters, the version rises even when the value is unchanged, which makes the
    /// next Step search the transitions again.
    /// </summary>
    public void SetInteger(int id, int value) { if (Slot(id, AnimatorParameterType.Int, out int i)) { _values[i].I = value; _valuesVersion++; } }
    public void SetBool(int id, bool value) { if (Slot(id, AnimatorParameterType.Bool, out int i)) { _values[i].B = value; _valuesVersion++; } }
    /// <summary>
    /// Stays set across frames until a transition with a condition on it is taken or ResetTrigger
    /// is called; setting it twice counts once.
    /// </summary>
    public void SetTrigger(int id) { if (Slot(id, AnimatorParameterType.Trigger, out int i)) { _values[i].B = true; _valuesVersion++; } }
    public void ResetTrigger(int id) { if (Slot(id, AnimatorParameterType.Trigger, out int i)) { _values[i].B = false; _valuesVersion++; } }
    /// <summary>
    /// The getters give 0 or false, with a logged warning, when the id is unknown, the type differs
    /// or there is no controller.
    /// </summary>
    public float GetFloat(int id) => Slot(id, AnimatorParameterType.Float, out int i) ? _values[i].F : 0f;
    public int GetInteger(int id) => Slot(id, AnimatorParameterType.Int, out int i) ? _values[i].I : 0;
    public bool GetBool(int id) => Slot(id, AnimatorParameterType.Bool, out int i) && _values[i].B;

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(int id) => Slot(id, AnimatorParameterType.Trigger, out int i) && _values[i].B;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>
    /// Asks without logging, and does not check the type.
    /// </summary>
    public bool HasParameter(int id) => _controller is not null && _controller.ParameterIndexByHash.ContainsKey(id);

    /// <summary>
    /// Turns an id into an index into _values. Use the index only when this returns true: a failed
    /// lookup leaves 0 in it, and a type mismatch leaves the index of the other parameter.
    /// </summary>
    private bool Slot(int id, AnimatorParameterType type, out int index)
    {
        index = -1;
        var c = _controller;
        if (c is null)
        {
            Log.Warning($"Animator on '{Name}' has no controller; parameter {id} ignored.");
            return false;
        }
        EnsureSized();
        if (!c.ParameterIndexByHash.TryGetValue(id, out index))
        {
            Log.Warning($"Animator on '{Name}': parameter {id} does not exist in '{c.Name}'.");
            return false;
        }
        var p = c.Parameters[index];
        if (p.Type != type)
        {
            Log.Warning($"Animator on '{Name}': parameter '{p.Name}' is a {p.Type}, not a {type}.");
            return false;
        }
        return true;
    }

    // ---- states ----

    public bool HasState(int layer, int stateHash) => layer == 0 && _controller?.FindState(stateHash) is not null;

    /// <summary>Switches to the state at once, at the given normalised time. Layer 0 (or -1, the first layer) only.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer (0).");
        var c = _controller;
        var s = c?.FindState(stateHash);
        if (s is null)
        {
            Log.Warning($"Animator on '{Name}': state {stateHash} could not be found.");
            return;
        }
        EnsureSized();
        // The pose is not written here; the next Step first advances from this time and may
        // already leave the state. The quiet check compares states, so a switch to another state
        // is searched without clearing it.
        _state = s;
        _time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
    }

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer (0).");
        if (_controller is not null) EnsureSized();
        return _state is null ? default : new AnimatorStateInfo(_state, _time, EffectiveSpeed(_state));
    }

    /// <summary>
    /// The product of the animator's speed, the state's speed and, if the state names one, a float
    /// parameter: 2 × 0.5 × 3 gives 3. A negative slot means no such parameter.
    /// </summary>
    private float EffectiveSpeed(AnimatorState s)
    {
        float speed = Speed * s.Speed;
        int i = s.SpeedSlot(_controller!);
        if (i >= 0) speed *= _values[i].F;
        return speed;
    }

    // ---- per frame ----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, takes at most one transition, and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        var c = _controller;
        if (c is null) return;
        EnsureSized();
        var s = _state;
        if (s is null) return;

        float before = _time;
        // Seconds become passes through the state: 0.5 s at speed 1 in a state of length 2 adds
        // 0.25.
        _time += deltaTime * EffectiveSpeed(s) / s.Length;

        // A state none of whose transitions waits for an exit time answers the same until a parameter or a
        // controller changes: the check is skipped until then.
        AnimatorTransition? t = null;
        int structure = AnimatorController.StructureVersion;
        if (!ReferenceEquals(s, _quietState) || _quietValues != _valuesVersion || _quietStructure != structure)
        {
            t = FindTransition(c, s, before, _time, out bool timed);
            // When a transition was found, the search may have stopped before seeing a timed one,
            // but the state is not marked quiet then anyway.
            _quietState = t is null && !timed ? s : null;
            _quietValues = _valuesVersion;
            _quietStructure = structure;
        }
        if (t is not null)
        {
            ConsumeTriggers(c, t);
            _state = s = t.Destination;
            // Time left over from the old state is not carried across, and the new state's own
            // transitions wait for the next Step.
            _time = t.Offset;
        }
        Evaluate(s, _time);
    }

    void IAnimated.Animate(float gameDelta, float realDelta) => Step(UseRealTime ? realDelta : gameDelta);

    /// <param name="timed">Whether a transition looked at waits for an exit time (the answer may change with time alone).</param>
    private AnimatorTransition? FindTransition(AnimatorController c, AnimatorState s, float before, float now, out bool timed)
    {
        timed = false;
        // Any-state transitions go before the state's own, and within each list the first that
        // passes wins, so list order is priority.
        var any = c.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == s && !t.CanTransitionToSelf) continue;
            timed |= t.HasExitTime;
            if (Passes(c, t, s, before, now)) return t;
        }
        var own = s.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            timed |= own[i].HasExitTime;
            if (Passes(c, own[i], s, before, now)) return own[i];
        }
        return null;
    }

    private bool Passes(AnimatorController c, AnimatorTransition t, AnimatorState s, float before, float now)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            // In a looping state an exit time below 1 is met once per pass, when time crosses it:
            // with 0.75, going from 1.7 to 1.8 lifts the floor from 0 to 1. The equality covers a
            // step of zero length standing exactly on it. Otherwise it stays met once reached, so
            // 2 in a looping state means after two passes.
            bool reached = s.Loop && e < 1f
                ? MathF.Floor(now - e) > MathF.Floor(before - e) || now == e
                : now >= e;
            if (!reached) return false;
        }
        var conds = t.ConditionList;
        for (int i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            int pi = t.Slot(c, i);
            // A condition whose parameter is not found blocks the transition; a transition without
            // conditions passes here.
            if (pi < 0) return false;
            var v = _values[pi];
            // A mode that does not suit the parameter's type never holds. For integers the
            // equality modes cut the threshold to a whole number, so 2.7 matches 2, while Greater
            // and Less compare with 2.7 itself.
            bool ok = c.ParameterList[pi].Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => cond.Mode switch
                {
                    AnimatorConditionMode.If => v.B,
                    AnimatorConditionMode.IfNot => !v.B,
                    _ => false,
                },
                AnimatorParameterType.Float => cond.Mode switch
                {
                    AnimatorConditionMode.Greater => v.F > cond.Threshold,
                    AnimatorConditionMode.Less => v.F < cond.Threshold,
                    _ => false,
                },
                _ => cond.Mode switch
                {
                    AnimatorConditionMode.Greater => v.I > cond.Threshold,
                    AnimatorConditionMode.Less => v.I < cond.Threshold,
                    AnimatorConditionMode.Equals => v.I == (int)cond.Threshold,
                    AnimatorConditionMode.NotEqual => v.I != (int)cond.Threshold,
                    _ => false,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears each trigger the taken transition names; bools keep their value. The version need not
    /// rise, because finding a transition already left _quietState null.
    /// </summary>
    private void ConsumeTriggers(AnimatorController c, AnimatorTransition t)
    {
        var conds = t.ConditionList;
        for (int i = 0; i < conds.Count; i++)
        {
            int pi = t.Slot(c, i);
            if (pi >= 0 && c.ParameterList[pi].Type == AnimatorParameterType.Trigger) _values[pi].B = false;
        }
    }

    /// <summary>Binds every state's pose at once, so entering a state later allocates nothing and every
    /// pose sees the figure's rest as it was before any clip moved it.</summary>
    private void BindPoses()
    {
        var states = _controller!.States;
        _rest ??= new Dictionary<SceneObject, PartRest>();
        for (int i = 0; i < states.Count; i++)
        {
            var st = states[i];
            // Fills only empty slots, so states added later are bound without disturbing existing
            // poses. Clips without a pose function stay null, and Evaluate returns before reaching
            // them.
            if (st.Index < _poses.Length && _poses[st.Index] is null && st.Clip.Pose is not null)
            {
                _poses[st.Index] = new AnimationPose(st.Clip, SceneObject, this, _rest);
                if (!st.Clip.SharedPose || _system is null) continue;
                // Paired with the Release in OnDestroy, which is why the clip is remembered.
                _system.Shared.Reserve(st.Clip, this);
                (_sharedClips ??= new List<AnimationClip>()).Add(st.Clip);
            }
        }
    }

    private void Evaluate(AnimatorState s, float time)
    {
        if (s.Clip.Pose is null) return;
        if (CullingMode == AnimatorCullingMode.CullUpdateTransforms && _system is { } system)
        {
            if (_stagger < 0) _stagger = system.NextStagger();
            // Only the writing is skipped: time and transitions have already advanced in Step, so
            // the figure reappears in the right pose.
            if (system.SkipsPose(SceneObject.Position, CullingRadius, _stagger)) return;
        }
        if (_poses[s.Index] is null) BindPoses();
        var pose = _poses[s.Index]!;
        int i = s.CycleOffsetSlot(_controller!);
        if (i >= 0)
        {
            float offset = _values[i].F;
            int steps = s.CycleOffsetSteps;
            // Shifts the pose only, leaving _time and thus exit times alone. With 8 steps an
            // offset of 0.3 becomes round(2.4) / 8 = 0.25, so figures with nearby offsets can land
            // on the same pose time and share an evaluation.
            time += steps > 0 ? MathF.Round(offset * steps) / steps : offset;
        }
        var shared = _system;
        // The recorder holds the values the clip wrote, and CopyTo puts them on this figure's own
        // parts.
        if (s.Clip.SharedPose && shared is not null) shared.Shared.Get(s.Clip, s.Clip.PoseTime(time), this).CopyTo(pose);
        else pose.Evaluate(time);
    }
}
