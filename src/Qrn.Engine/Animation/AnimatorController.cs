namespace Qrn.Engine.Animation;

public enum ConditionMode
{
    /// <summary>A trigger is set or a bool is true.</summary>
    If,
    IfNot,
    Greater,
    Less,
}

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A move from one state to another: when every condition holds and, with an exit time, once the
/// source has played that far (normalised); it cross-fades over <see cref="Duration"/> seconds.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string to) => To = to;

    public string To { get; }
    public List<TransitionCondition> Conditions { get; } = new();
    public float? ExitTime { get; private set; }
    public float Duration { get; private set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition FadeOver(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>One state: a clip of a length in seconds (0: the state has no clip), looping or not, with named events
/// at clip times and behaviours told when it is entered and left.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    public List<(float Time, string Name)> Events { get; } = new();
    public List<Func<StateBehaviour>> Behaviours { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Puts the figure in this state's pose each frame: (animator, normalised time, weight). The weight is
    /// 1 outside cross-fades; during one it falls for the old state and rises for the new.</summary>
    public Action<Animator, float, float>? Pose { get; set; }

    public AnimatorState WithPose(Action<Animator, float, float> pose)
    {
        Pose = pose;
        return this;
    }

    public AnimatorState AddEvent(float time, string name)
    {
        Events.Add((time, name));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Adds a behaviour; each animator gets its own instance from the factory.</summary>
    public AnimatorState AddBehaviour(Func<StateBehaviour> create)
    {
        Behaviours.Add(create);
        return this;
    }

    public AnimatorTransition AddTransition(string to)
    {
        var transition = new AnimatorTransition(to);
        Transitions.Add(transition);
        return transition;
    }
}

public enum ParameterKind
{
    Trigger,
    Bool,
    Float,
}

/// <summary>The states and parameters one kind of figure animates with; shared by many animators.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ParameterKind Kind, float Default)> _parameters = new(StringComparer.Ordinal);

    public string? DefaultState { get; set; }
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public IReadOnlyDictionary<string, AnimatorState> States => _states;
    public IReadOnlyDictionary<string, (ParameterKind Kind, float Default)> Parameters => _parameters;

    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        var state = new AnimatorState(name, length, loop);
        if (!_states.TryAdd(name, state))
            throw new InvalidOperationException($"State '{name}' already exists.");
        DefaultState ??= name;
        return state;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1f : 0f);
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, ParameterKind.Float, value);

    /// <summary>A transition that can leave any state.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(to);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    private AnimatorController AddParameter(string name, ParameterKind kind, float value)
    {
        if (!_parameters.TryAdd(name, (kind, value)))
            throw new InvalidOperationException($"Parameter '{name}' already exists.");
        return this;
    }
}

/// <summary>Where a state stands: its name, length and normalised time (1 per play-through; loops keep counting).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, bool Loop, float NormalizedTime)
{
    public bool IsName(string name) => Name == name;

    /// <summary>Whether the state plays a clip (its length is known).</summary>
    public bool HasClip => Length > 0f;
}

/// <summary>Code attached to a state: told when an animator enters, stays in and leaves it.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}

/// <summary>A component on the animator's object that receives its named clip events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
