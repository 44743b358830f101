namespace Farm.Platform;

/// <summary>What an <see cref="Animator"/> does while its object is out of the main camera's view.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses its bones every frame, seen or not.</summary>
    AlwaysAnimate,

    /// <summary>
    /// Keeps its states, clocks, transitions and events going but leaves its bones where they are; the frame it
    /// comes back into view it poses them for its current state and time, as if it had never stopped.
    /// </summary>
    CullUpdateTransforms,
}
