namespace Farm.Platform;

/// <summary>What a service's check of its dependencies found.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    NeedsUpdate,
    Other,
}
