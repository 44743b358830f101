/*
 * Checks how the push and analytics starters react to permission answers and dependency results.
 * Start sets the answers on the fixture's services, puts both starters on one object, runs a frame
 * and waits for their dependency checks, so that a test sees the finished state. The two differ in
 * how they take bad news: push subscribes regardless, while analytics sets itself up only when its
 * dependencies are available.
 */
namespace Farm.Game.Tests;

public class PushAndAnalyticsTests
{
    /// <summary>
    /// Throws from Update once its flag is set, which gives the crash reporter an uncaught
    /// exception to record at a moment the test chooses.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public bool Throw;

        protected override void Update()
        {
            if (Throw) throw new InvalidOperationException("broken step");
        }
    }

    /// <summary>The push and analytics starters on one object, as in the loading scene.</summary>
    private static (ShellFixture App, PushNotifications Push, AnalyticManager Analytics) Start(
        DependencyStatus pushDeps = DependencyStatus.Available, DependencyStatus analyticsDeps = DependencyStatus.Available,
        bool grant = true, string? dataDir = null)
    {
        var app = new ShellFixture(dataDir: dataDir);
        // The answers must be in place before the first frame, when the starters begin to ask.
        app.Services.Push.Dependencies.Check = () => pushDeps;
        app.Services.Analytics.Dependencies.Check = () => analyticsDeps;
        app.Services.Permissions.Answer = _ => grant;
        PushNotifications push = null!;
        AnalyticManager analytics = null!;
        app.Show(scene =>
        {
            var go = scene.CreateObject("Services");
            push = go.AddComponent<PushNotifications>();
            analytics = go.AddComponent<AnalyticManager>();
        });
        app.Host.RunFrame();
        // The checks are waited for separately from the frames; without this the assertions could
        // run before the subscriptions are made.
        Assert.True(ShellFixture.Wait(push.dependencyCheck));
        Assert.True(ShellFixture.Wait(analytics.dependencyCheck));
        return (app, push, analytics);
    }

    /// <summary>
    /// The rows mix granted and denied with available, missing and other dependencies. In each one
    /// there is one permission request and one subscriber for tokens and for messages.
    /// </summary>
    [Theory]
    [InlineData(true, DependencyStatus.Available)]
    [InlineData(false, DependencyStatus.Available)]
    [InlineData(true, DependencyStatus.Missing)]
    [InlineData(false, DependencyStatus.Other)]
    public void Push_asks_for_the_notification_permission_and_subscribes_whatever_the_answers(bool grant, DependencyStatus deps)
    {
        var (app, _, _) = Start(pushDeps: deps, grant: grant);
        using var _app = app;

        Assert.Equal(new[] { "android.permission.POST_NOTIFICATIONS" }, app.Services.Permissions.Requests);
        Assert.Equal(grant, app.Services.Permissions.IsGranted(OsPermissions.PostNotifications));
        Assert.Equal(1, app.Services.Push.TokenSubscribers);
        Assert.Equal(1, app.Services.Push.MessageSubscribers);
    }

    [Fact]
    public void A_granted_permission_is_not_asked_for_again()
    {
        using var app = new ShellFixture();
        // This request comes from the test itself, so the single entry at the end means that the
        // component added none.
        app.Services.Permissions.Request(OsPermissions.PostNotifications);
        app.Show(scene => scene.CreateObject("Push").AddComponent<PushNotifications>());
        app.Host.RunFrame();

        Assert.Single(app.Services.Permissions.Requests);
    }

    [Fact]
    public void The_token_arrives_in_the_log_without_its_value_and_messages_with_their_description()
    {
        var (app, _, _) = Start();
        using var _app = app;
        app.Host.RunFrame();

        Assert.Equal(1, app.Count("TokenReceived : "));
        // The token's arrival is logged but its value must stay out of the log.
        Assert.DoesNotContain(app.Engine.Log.DebugLines, l => l.Contains(app.Services.Push.Token, StringComparison.Ordinal));

        app.Services.Push.Deliver(new PushMessage("farm", "Harvest time", "Your wheat is ready."));
        app.Host.RunFrame();
        Assert.Equal(1, app.Count("MessageReceived : from farm: Harvest time - Your wheat is ready."));
    }

    [Fact]
    public void Available_analytics_take_the_default_app_and_report_uncaught_exceptions_as_fatal()
    {
        // Declared before the app, so it is disposed after it and the folder outlives everything
        // that writes there.
        using var dir = new TempFolder();
        var (app, _, _) = Start(dataDir: dir.Path);
        using var _app = app;
        var analytics = app.Services.Analytics;
        Assert.True(analytics.HasApp);
        Assert.True(analytics.Crashes.ReportUncaughtExceptionsAsFatal);

        // Created only after analytics is ready, so the exception meets an installed reporter.
        var thrower = app.Engine.Scenes.Active.CreateObject("Thrower").AddComponent<Thrower>();
        thrower.Throw = true;
        app.Host.RunFrame();
        // The reporter is closed before its file is read, so the text is complete.
        analytics.Crashes.Dispose();

        var log = File.ReadAllText(Path.Combine(dir.Path, CrashReporter.FileName));
        // The entry names the method and the object that threw, followed by the exception type and
        // message.
        Assert.Contains(" FATAL Thrower.Update on 'Thrower': System.InvalidOperationException: broken step", log);
        Assert.DoesNotContain(app.Engine.Log.ErrorLines, l => l.Contains("analytics", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the analytics check fails here. The error line carries the status name, and neither the
    /// default app nor the crash reporter is set up.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.NeedsUpdate)]
    public void Unavailable_analytics_log_the_status_as_an_error_and_set_nothing(DependencyStatus deps)
    {
        var (app, _, _) = Start(analyticsDeps: deps);
        using var _app = app;

        Assert.Contains($"Could not resolve all analytics dependencies: {deps}", app.Engine.Log.ErrorLines);
        Assert.False(app.Services.Analytics.HasApp);
        Assert.False(app.Services.Analytics.Crashes.IsInstalled);
        Assert.False(app.Services.Analytics.Crashes.ReportUncaughtExceptionsAsFatal);
    }
}
