namespace Farm.Platform;

/// <summary>The kinds of animator parameters. A trigger is a bool that the transition it fires clears.</summary>
public enum AnimationParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
