namespace Farm;

/// <summary>A built machine: its root (with the animator), the input tray's slots and the point its output leaves from.</summary>
public sealed class Machine
{
    public Machine(GameObject root, Animator animator, GameObject[] inputSlots, GameObject[] outputs)
    {
        Root = root;
        Animator = animator;
        InputSlots = inputSlots;
        Outputs = outputs;
    }

    public GameObject Root { get; }

    /// <summary>Plays <see cref="AnimationPresets.Machine"/>: the body shudders and the tool turns while "Work" is set.</summary>
    public Animator Animator { get; }

    /// <summary>Where loaded inputs sit, first to last.</summary>
    public GameObject[] InputSlots { get; }

    /// <summary>Empty markers where converted items start their flight to the pile, one item per marker and conversion.</summary>
    public GameObject[] Outputs { get; }
}
