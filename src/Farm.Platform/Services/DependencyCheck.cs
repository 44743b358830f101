namespace Farm.Platform;

/// <summary>
/// The background dependency check that the push and analytics stand-ins share: it runs <see cref="Check"/> on the
/// thread pool, so its continuation runs off the main thread, as it may on a device.
/// </summary>
public sealed class DependencyCheck
{
    /// <summary>What the check finds; available unless a test says otherwise.</summary>
    public Func<DependencyStatus> Check { get; set; } = static () => DependencyStatus.Available;

    /// <summary>Checks, and would fix, what the service needs; completes in the background.</summary>
    public Task<DependencyStatus> CheckAndFixAsync()
    {
        var check = Check;
        return Task.Run(check);
    }
}
