namespace Farm;

/// <summary>Switches its object off for good once the player reaches <see cref="level"/>.</summary>
public sealed class DisableAtLevel : Behaviour
{
    public int level;

    protected override void Update()
    {
        if (GameManager.instance is { } gm && gm.level >= level) GameObject.SetActive(false);
    }
}
