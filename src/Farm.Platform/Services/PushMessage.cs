namespace Farm.Platform;

/// <summary>An incoming push message.</summary>
public sealed record PushMessage(string From, string Title, string Body)
{
    /// <summary>The printable description.</summary>
    public override string ToString() => $"from {From}: {Title} - {Body}";
}
