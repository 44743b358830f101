namespace Farm.Platform;

/// <summary>The look of a button: at rest, under the pointer, held down, or not interactable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
