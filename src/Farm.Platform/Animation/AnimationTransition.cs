namespace Farm.Platform;

/// <summary>
/// A way from one state to another: taken when every condition holds (and, with an exit time, once the
/// state has played that far). Transitions of a layer are tried in the order they were added, the first that
/// applies wins. <see cref="From"/> null means from any state; such a transition does not lead a state to
/// itself unless <see cref="CanTransitionToSelf"/>, and does not cut a state that plays once short unless
/// <see cref="InterruptsOneShots"/>. Triggers named by the conditions are cleared when it is taken.
/// </summary>
public sealed class AnimationTransition
{
    public AnimationTransition(string? from, string to, float blendTime, params AnimationCondition[] conditions)
    {
        From = from;
        To = to;
        BlendTime = Math.Max(0f, blendTime);
        ConditionArray = conditions ?? Array.Empty<AnimationCondition>();
        Conditions = ConditionArray;
    }

    public string? From { get; }

    public string To { get; }

    /// <summary>Seconds over which the poses of both states are blended.</summary>
    public float BlendTime { get; }

    public IReadOnlyList<AnimationCondition> Conditions { get; }

    internal AnimationCondition[] ConditionArray { get; }

    /// <summary>Normalized time of the source state from which the transition may be taken; negative for none.</summary>
    public float ExitTime { get; init; } = -1f;

    public bool CanTransitionToSelf { get; init; }

    public bool InterruptsOneShots { get; init; }
}
