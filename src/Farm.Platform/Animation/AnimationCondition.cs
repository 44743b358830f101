namespace Farm.Platform;

/// <summary>One test of a transition: parameter <see cref="Parameter"/> compared by <see cref="Op"/> with <see cref="Threshold"/>.</summary>
public readonly record struct AnimationCondition(string Parameter, ConditionOp Op, float Threshold = 0f)
{
    public static AnimationCondition If(string parameter) => new(parameter, ConditionOp.If);

    public static AnimationCondition IfNot(string parameter) => new(parameter, ConditionOp.IfNot);

    public static AnimationCondition Greater(string parameter, float threshold) => new(parameter, ConditionOp.Greater, threshold);

    public static AnimationCondition Less(string parameter, float threshold) => new(parameter, ConditionOp.Less, threshold);
}
