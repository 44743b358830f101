/*
 * Checks that NetworkReachability returns its probe's answer, and that a probe which throws reads
 * as reachable instead of passing the exception on.
 */
namespace Farm.Platform.Tests;

public class NetworkReachabilityTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_probe_answers(bool up)
    {
        var network = new NetworkReachability(new Log()) { Probe = () => up };
        Assert.Equal(up, network.IsReachable);
    }

    [Fact]
    public void A_failing_probe_counts_as_reachable_and_is_reported_once()
    {
        var log = new Log { ErrorOut = TextWriter.Null };
        var network = new NetworkReachability(log) { Probe = () => throw new InvalidOperationException("no interfaces") };

        Assert.True(network.IsReachable);
        // The second read fails again, yet only one matching log line may exist afterwards.
        Assert.True(network.IsReachable);
        Assert.Single(log.DebugLines, l => l.Contains("no interfaces", StringComparison.Ordinal));
    }

    [Fact]
    public void The_system_probe_runs_on_this_machine()
    {
        var network = new NetworkReachability(new Log());
        _ = network.IsReachable;
        // The answer depends on the machine, so it is compared with a direct probe call instead of
        // a fixed value.
        Assert.Equal(NetworkReachability.SystemProbe(), network.IsReachable);
    }
}
