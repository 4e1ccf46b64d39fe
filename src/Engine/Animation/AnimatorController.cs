namespace Moto.Engine.Animation;

/// <summary>A named state of an animator: a clip, optionally blended with two more by a float parameter.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter that blends toward <see cref="Negative"/> at −1 and <see cref="Positive"/> at +1.</summary>
    public string? BlendParameter { get; private set; }
    public AnimationClip? Negative { get; private set; }
    public AnimationClip? Positive { get; private set; }
    public List<AnimatorStateHook> Hooks { get; } = new();

    public AnimatorState BlendBy(string parameter, AnimationClip negative, AnimationClip positive)
    {
        BlendParameter = parameter;
        Negative = negative;
        Positive = positive;
        return this;
    }

    public AnimatorState Hook(AnimatorStateHook hook)
    {
        Hooks.Add(hook);
        return this;
    }
}

/// <summary>A move from one state (or any state) to another when a condition on the parameters holds.</summary>
public sealed record AnimatorTransition(string? From, string To, Func<Animator, bool> Condition, float Duration);

/// <summary>The states and transitions an animator runs; the first state added is the default.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    public AnimatorState AddState(AnimatorState state)
    {
        if (Find(state.Name) != null) throw new ArgumentException($"State '{state.Name}' is already in controller '{Name}'");
        _states.Add(state);
        return state;
    }

    /// <summary>From null means any state other than the target.</summary>
    public AnimatorController AddTransition(string? from, string to, Func<Animator, bool> condition, float duration = 0.2f)
    {
        if (Find(to) == null) throw new ArgumentException($"Transition to unknown state '{to}'");
        if (from != null && Find(from) == null) throw new ArgumentException($"Transition from unknown state '{from}'");
        _transitions.Add(new AnimatorTransition(from, to, condition, duration));
        return this;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}
