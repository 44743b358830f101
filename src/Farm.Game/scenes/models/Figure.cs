namespace Farm;

/// <summary>A built person or animal: the model object (carrying the animator), and the parts other code points at.</summary>
public sealed class Figure
{
    public Figure(GameObject model, Animator animator, GameObject? tool, float height)
    {
        Model = model;
        Animator = animator;
        Tool = tool;
        Height = height;
    }

    /// <summary>The object with the animator; its bones are bound.</summary>
    public GameObject Model { get; }

    public Animator Animator { get; }

    /// <summary>The held tool, hidden until work shows it; none for figures without one.</summary>
    public GameObject? Tool { get; }

    /// <summary>Top of the head above the model's feet.</summary>
    public float Height { get; }
}
