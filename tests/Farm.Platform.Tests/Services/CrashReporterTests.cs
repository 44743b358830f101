/*
 * Checks that exceptions the engine catches and task failures nobody observes reach the crash
 * reporter. Reading DefaultApp is what installs the reporter, so each test does that before the
 * failure it expects to see. Disposing ends the reporting, and the tests then read the log file or
 * the Reports list, which stays readable.
 */
namespace Farm.Platform.Tests;

public class CrashReporterTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken update");
    }

    [Theory]
    [InlineData(false, "NON-FATAL")]
    [InlineData(true, "FATAL")]
    public void An_exception_the_engine_caught_in_a_callback_is_written_to_the_crash_log(bool fatal, string level)
    {
        // Declared first so that it is disposed last, after the host that writes its log there.
        using var dir = new TempFolder();
        using var s = new ServiceHost(dataDir: dir.Path);
        var analytics = s.Services.Analytics;
        _ = analytics.DefaultApp;
        analytics.Crashes.ReportUncaughtExceptionsAsFatal = fatal;
        s.Engine.Scenes.Active.CreateObject("Thrower").AddComponent<Thrower>();

        s.Host.RunFrame();
        analytics.Crashes.Dispose();

        var text = File.ReadAllText(Path.Combine(dir.Path, CrashReporter.FileName));
        // The leading space matters: "NON-FATAL" contains "FATAL", and only the space makes the
        // fatal case fail on a non-fatal line.
        Assert.Contains($" {level} Thrower.Update on 'Thrower': System.InvalidOperationException: broken update", text);
        Assert.Contains("at ", text);
    }

    [Fact]
    public void Nothing_is_reported_before_the_application_object_is_taken_or_after_disposal()
    {
        using var s = new ServiceHost();
        var crashes = s.Services.Analytics.Crashes;
        s.Engine.Log.Exception(new InvalidOperationException("early"));
        Assert.False(crashes.IsInstalled);

        _ = s.Services.Analytics.DefaultApp;
        s.Engine.Log.Exception(new InvalidOperationException("counted"));
        crashes.Dispose();
        s.Engine.Log.Exception(new InvalidOperationException("late"));

        // Faulted tasks of other tests may be reported meanwhile; only these three matter here.
        var mine = crashes.Reports.Where(r => r.EndsWith(": early", StringComparison.Ordinal) || r.EndsWith(": counted", StringComparison.Ordinal) || r.EndsWith(": late", StringComparison.Ordinal));
        Assert.Equal(new[] { "NON-FATAL engine callback: System.InvalidOperationException: counted" }, mine);
    }

    [Fact]
    public void A_faulted_task_nobody_observed_is_reported()
    {
        using var s = new ServiceHost();
        var crashes = s.Services.Analytics.Crashes;
        _ = s.Services.Analytics.DefaultApp;
        crashes.ReportUncaughtExceptionsAsFatal = true;

        // An unobserved failure is raised when the dropped task is finalized, so the loop forces
        // collections, at most five, until the report shows up.
        DropFaultedTask();
        for (int i = 0; i < 5 && !crashes.Reports.Any(Mine); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        crashes.Dispose();
        Assert.Contains(crashes.Reports, Mine);

        static bool Mine(string r) => r.StartsWith("FATAL unobserved task exception: ", StringComparison.Ordinal) && r.Contains("lost in the background", StringComparison.Ordinal);
    }

    /// <summary>
    /// Not inlined, so that no reference to the task lingers in the caller's frame and keeps it
    /// from being collected. The empty continuation never reads the exception, which leaves it
    /// unobserved, and waiting on the continuation ensures the task has failed without rethrowing
    /// here.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropFaultedTask() =>
        Task.Run(() => throw new InvalidOperationException("lost in the background")).ContinueWith(_ => { }).Wait(TimeSpan.FromSeconds(5));
}
