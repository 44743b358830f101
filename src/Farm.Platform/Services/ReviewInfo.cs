namespace Farm.Platform;

/// <summary>Permission to show the review prompt once, handed out by a successful review request.</summary>
public sealed class ReviewInfo
{
    internal bool Used;
}
