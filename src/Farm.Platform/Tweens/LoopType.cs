namespace Farm.Platform;

/// <summary>How a looping tween begins its next round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backward to the start, then forward, and so on (each way is one loop).</summary>
    Yoyo,
}
