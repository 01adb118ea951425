/*
 * Runs an animator controller's state machine for one object. Setting Controller loads the
 * parameter defaults and enters the default state; after that Update advances time, fires clip
 * events, applies poses, tells behaviours and last looks for a transition. State changes, whether
 * asked for by callers or by transitions, go through Enter, which either swaps the current state
 * at once or starts a cross-fade. At most two states play together, _current and _next. Handlers,
 * poses and behaviours run inside try blocks, so an exception in one is logged and the frame goes
 * on.
 */
using Qrn.Engine.Objects;

namespace Qrn.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: the current state's time advances by the frame time times
/// <see cref="Speed"/>; clip events fire as their times are passed (every loop); transitions are checked every
/// frame and cross-fade. Events go to <see cref="EventFired"/> and to <see cref="IAnimationEventReceiver"/>
/// components on the same object. The drawing reads <see cref="CurrentState"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// One entry into a state. Re-entering the same state makes a new instance, and PlayAsync
    /// relies on that identity to notice a restart.
    /// </summary>
    private sealed class Playing
    {
        public required AnimatorState State;
        /// <summary>
        /// Clip time in seconds. For looping states it is not wrapped and keeps growing past the
        /// length.
        /// </summary>
        public float Time;
        public required StateBehaviour[] Behaviours;
    }

    /// <summary>
    /// Holds all three parameter kinds as floats; triggers and bools are 1 when set and 0 when not.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> _receivers = new();
    /// <summary>
    /// Behaviour instances belong to this animator because the controller and its states may be
    /// shared by many.
    /// </summary>
    private readonly Dictionary<AnimatorState, StateBehaviour[]> _behaviours = new();
    private AnimatorController? _controller;
    private Playing? _current;
    /// <summary>
    /// Set only during a cross-fade, while _current still holds the state being left.
    /// </summary>
    private Playing? _next;
    private float _fadeDuration;
    private float _fadeElapsed;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning a controller, even the same one, starts over: values, behaviours and
            // playing states are dropped without exit calls. The defaults are loaded before Enter
            // so that OnStateEnter already sees them.
            _controller = value;
            _values.Clear();
            _behaviours.Clear();
            _current = null;
            _next = null;
            if (value is null)
                return;
            foreach (var (name, parameter) in value.Parameters)
                _values[name] = parameter.Default;
            if (value.DefaultState is not null)
                Enter(value.DefaultState, 0f, 0f);
        }
    }

    public float Speed { get; set; } = 1f;

    public event Action<string>? EventFired;

    public AnimatorStateInfo CurrentState => Info(_current);
    public AnimatorStateInfo? NextState => _next is null ? null : Info(_next);
    public bool IsInTransition => _next is not null;

    /// <summary>Cross-fade progress 0..1 while in transition.</summary>
    public float TransitionProgress => _next is null || _fadeDuration <= 0f ? 0f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    /// <summary>
    /// With nothing playing this yields the default struct, whose Name is null and Length 0.
    /// </summary>
    private static AnimatorStateInfo Info(Playing? playing) =>
        playing is null ? default : new AnimatorStateInfo(playing.State.Name, playing.State.Length, playing.State.Loop, Normalized(playing));

    /// <summary>
    /// Counts play-throughs, so 2.5 is halfway through the third loop. A state without a clip
    /// reports 1, which counts as played through.
    /// </summary>
    private static float Normalized(Playing playing) => playing.State.Length > 0f ? playing.Time / playing.State.Length : 1f;

    public bool HasParameter(string name, ParameterKind kind) =>
        _controller is not null && _controller.Parameters.TryGetValue(name, out var parameter) && parameter.Kind == kind;

    public bool HasTrigger(string name) => HasParameter(name, ParameterKind.Trigger);

    public bool HasState(string name) => _controller?.States.ContainsKey(name) == true;

    /// <summary>Jumps to a state at once (no fade) at a normalised time.</summary>
    public void Play(string state, float normalizedTime = 0f) => Enter(state, normalizedTime, 0f);

    public void CrossFade(string state, float seconds) => Enter(state, 0f, seconds);

    /// <summary>Cross-fades over a fraction of the current state's length.</summary>
    public void CrossFadeNormalized(string state, float fractionOfLength) =>
        Enter(state, 0f, fractionOfLength * (_current?.State.Length ?? 0f));

    /// <summary>Plays a state and completes when it has played through once (or is left before that).</summary>
    public async Task PlayAsync(string state, CancellationToken cancellation = default)
    {
        Play(state);
        var target = _current;
        // Compares instances, not names, so restarting the same state also ends the wait. A
        // cross-fade away counts as leaving only once the fade is over, since _current changes
        // then. A looping state completes after its first pass.
        await Engine.Waits.WaitUntil(() => IsDestroyed || _current != target || Normalized(target!) >= 1f, cancellation);
    }

    public void SetTrigger(string name) => SetValue(name, 1f, ParameterKind.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0f, ParameterKind.Trigger);
    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, ParameterKind.Bool);
    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v != 0f;
    public void SetFloat(string name, float value) => SetValue(name, value, ParameterKind.Float);
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    private void SetValue(string name, float value, ParameterKind kind)
    {
        // The parameter must exist with the same kind; otherwise the call logs a warning and
        // changes nothing. The getters do not check the kind and return false or 0 for an unknown
        // name.
        if (_controller is null || !_controller.Parameters.TryGetValue(name, out var parameter) || parameter.Kind != kind)
        {
            Engine.Log.Warning($"Animator on '{GameObject.Name}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'.");
            return;
        }
        _values[name] = value;
    }

    private void Enter(string stateName, float normalizedTime, float fade)
    {
        if (_controller is null || !_controller.States.TryGetValue(stateName, out var state))
        {
            Engine.Log.Warning($"Animator on '{GameObject.Name}' has no state '{stateName}'.");
            return;
        }
        var entering = new Playing { State = state, Time = normalizedTime * state.Length, Behaviours = BehavioursOf(state) };
        // A fade still running is completed first, so no third state is needed. If A is fading to
        // B when C is entered, B becomes current, A gets its exit call, and C then fades or jumps
        // in from B.
        if (_next is not null)
            FinishTransition();
        if (fade > 0f && _current is not null)
        {
            _next = entering;
            _fadeDuration = fade;
            _fadeElapsed = 0f;
            // In a cross-fade the new state is told of its entry at the start, while the old one
            // gets its exit only when the fade finishes. In a jump, exit comes before enter.
            NotifyEnter(entering);
            return;
        }
        var leaving = _current;
        _current = entering;
        if (leaving is not null)
            NotifyExit(leaving);
        NotifyEnter(entering);
    }

    private StateBehaviour[] BehavioursOf(AnimatorState state)
    {
        // Instances are created on first entry and reused, so a behaviour keeps its fields between
        // visits. Factories added to the state after that are not picked up by this animator.
        if (!_behaviours.TryGetValue(state, out var behaviours))
        {
            behaviours = new StateBehaviour[state.Behaviours.Count];
            for (var i = 0; i < behaviours.Length; i++)
                behaviours[i] = state.Behaviours[i]();
            _behaviours[state] = behaviours;
        }
        return behaviours;
    }

    private void FinishTransition()
    {
        var leaving = _current!;
        // The fields change before the exit call, so a behaviour that asks the animator during
        // OnStateExit already sees the new state as current.
        _current = _next;
        _next = null;
        NotifyExit(leaving);
    }

    private void NotifyEnter(Playing playing)
    {
        foreach (var behaviour in playing.Behaviours)
            Guard(() => behaviour.OnStateEnter(this, Info(playing)));
    }

    private void NotifyExit(Playing playing)
    {
        foreach (var behaviour in playing.Behaviours)
            Guard(() => behaviour.OnStateExit(this, Info(playing)));
    }

    protected override void Update()
    {
        if (_current is null)
            return;
        var step = Engine.Time.DeltaTime * Speed;
        Advance(_current, step);
        if (_next is not null)
        {
            Advance(_next, step);
            // The absolute value lets a fade finish when Speed is negative. A Speed of 0 holds
            // both the clips and the fade.
            _fadeElapsed += MathF.Abs(step);
            if (_fadeElapsed >= _fadeDuration)
                FinishTransition();
        }
        // Read after a possible finish: the property then gives 0 and the remaining state gets
        // full weight. During a fade the two weights add up to 1.
        var progress = TransitionProgress;
        ApplyPose(_current, _next is null ? 1f : 1f - progress);
        if (_next is not null)
            ApplyPose(_next, progress);
        var info = Info(_current);
        // Only the current state's behaviours are updated; those of an incoming state wait until
        // the fade ends.
        foreach (var behaviour in _current.Behaviours)
        {
            try
            {
                behaviour.OnStateUpdate(this, info);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Animator on '{GameObject.Name}': {e}");
            }
        }
        // Transitions are not examined during a fade, so a trigger set meanwhile stays set until a
        // later check.
        if (_next is null)
            CheckTransitions();
    }

    private void ApplyPose(Playing playing, float weight)
    {
        var pose = playing.State.Pose;
        if (pose is null)
            return;
        try
        {
            pose(this, Normalized(playing), weight);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Pose of '{playing.State.Name}' on '{GameObject.Name}': {e}");
        }
    }

    private void Advance(Playing playing, float step)
    {
        var state = playing.State;
        if (state.Length <= 0f)
            return;
        var before = playing.Time;
        var after = before + step * state.Speed;
        // Holding the time at the clip's end makes the next step zero, so the last events do not
        // fire again.
        if (!state.Loop)
            after = MathF.Min(after, state.Length);
        playing.Time = after;
        // When time stands still or runs backwards, no events fire.
        if (after <= before || state.Events.Count == 0)
            return;
        // Fire every event whose clip time lies in (before, after], loop by loop.
        var loopStart = MathF.Floor(before / state.Length) * state.Length;
        for (; loopStart <= after; loopStart += state.Length)
        {
            foreach (var (time, name) in state.Events)
            {
                var at = loopStart + time;
                // The open lower end stops an event from firing twice on neighbouring frames, but
                // would also miss one at time 0 on first play. The second half of the test lets
                // that one through.
                if (at > before && at <= after || before == 0f && at == 0f && loopStart == 0f)
                    Fire(name);
            }
            if (!state.Loop)
                break;
        }
    }

    private void Fire(string name)
    {
        try
        {
            // One try covers all subscribers, so an exception from one skips those after it. The
            // receivers below are guarded one by one.
            EventFired?.Invoke(name);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Animator event '{name}' on '{GameObject.Name}': {e}");
        }
        GameObject.GetComponents(_receivers);
        foreach (var receiver in _receivers)
        {
            try
            {
                receiver.OnAnimationEvent(name);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Animator event '{name}' on '{GameObject.Name}': {e}");
            }
        }
        // The list is reused between events; emptying it avoids holding on to components.
        _receivers.Clear();
    }

    private void CheckTransitions()
    {
        if (_controller is null || _current is null)
            return;
        // Any-state transitions take precedence, and at most one transition is taken per check.
        if (TryTransitions(_controller.AnyStateTransitions, anyState: true))
            return;
        TryTransitions(_current.State.Transitions, anyState: false);
    }

    private bool TryTransitions(List<AnimatorTransition> transitions, bool anyState)
    {
        foreach (var transition in transitions)
        {
            // An any-state transition with only an exit time would keep restarting its own target,
            // so it is skipped there. One with conditions may re-enter the current state.
            if (anyState && transition.To == _current!.State.Name && transition.Conditions.Count == 0)
                continue;
            // Loops keep counting, so an exit time of 0.8 stays satisfied after the first pass, at
            // 1.3 for instance.
            if (transition.ExitTime is { } exit && Normalized(_current!) < exit)
                continue;
            // With neither condition nor exit time, a transition is never taken.
            if (transition.Conditions.Count == 0 && transition.ExitTime is null)
                continue;
            if (!ConditionsHold(transition))
                continue;
            foreach (var condition in transition.Conditions)
            {
                // Triggers are used up by the transition that tests them; bools and floats keep
                // their values. Clearing them before Enter means a trigger set again from
                // OnStateEnter survives.
                if (_controller!.Parameters.TryGetValue(condition.Parameter, out var p) && p.Kind == ParameterKind.Trigger)
                    _values[condition.Parameter] = 0f;
            }
            Enter(transition.To, 0f, transition.Duration);
            return true;
        }
        return false;
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            // A parameter with no stored value reads as 0. Both comparisons are strict, so a value
            // equal to the threshold meets neither Greater nor Less. An empty condition list
            // holds.
            var value = _values.TryGetValue(condition.Parameter, out var v) ? v : 0f;
            var holds = condition.Mode switch
            {
                ConditionMode.If => value != 0f,
                ConditionMode.IfNot => value == 0f,
                ConditionMode.Greater => value > condition.Threshold,
                _ => value < condition.Threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Called once per behaviour, so one that throws does not keep the others from being told.
    /// </summary>
    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Animator on '{GameObject.Name}': {e}");
        }
    }
}
