namespace Farm.Platform;

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionOp
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false or a trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
