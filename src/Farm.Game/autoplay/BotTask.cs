namespace Farm;

/// <summary>One thing the bot can do: a zone to walk into and stand in, what it is for, and how much it is worth now.</summary>
public sealed class BotTask
{
    public BotTaskKind Kind;

    /// <summary>The slot, pile, shelf, cash pile, pad or truck the task is about.</summary>
    public Component? Target;

    /// <summary>The trigger volume to stand in.</summary>
    public Collider? Zone;

    /// <summary>Goods id the task carries, fetches or delivers; 0 when none.</summary>
    public int Product;

    /// <summary>Estimated value per second of doing it now; the planner takes the highest.</summary>
    public float Score;

    /// <summary>Seconds without progress after which the task is given up.</summary>
    public float StuckAfter = 8f;

    public bool Same(BotTask? other) => other != null && other.Kind == Kind && other.Target == Target;

    public BotTask CopyFrom(BotTask other)
    {
        Kind = other.Kind;
        Target = other.Target;
        Zone = other.Zone;
        Product = other.Product;
        Score = other.Score;
        StuckAfter = other.StuckAfter;
        return this;
    }

    public override string ToString() => Target != null ? Kind + " " + Target.GameObject.Name : Kind.ToString();
}
