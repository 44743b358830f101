/*
 * Checks which thread push callbacks and the dependency check run on. Token and message events go
 * through the dispatcher, so subscribers hear nothing until a frame is run, while the dependency
 * check finishes on a worker without any frame.
 */
namespace Farm.Platform.Tests;

public class PushMessagingTests
{
    [Fact]
    public void A_token_subscriber_made_on_a_worker_hears_the_token_on_the_main_thread()
    {
        using var s = new ServiceHost();
        var push = s.Services.Push;
        var heard = new List<(string Token, int Thread, bool Delivering)>();

        // Only the subscribing happens on the worker; the handler records its own thread and
        // whether the dispatcher was delivering when it was called.
        Worker.Run(() => push.TokenReceived += t => heard.Add((t, Environment.CurrentManagedThreadId, s.Services.Dispatcher.IsDelivering)));
        Assert.Empty(heard);
        s.Host.RunFrame();

        var only = Assert.Single(heard);
        Assert.Equal(push.Token, only.Token);
        Assert.Equal(32, only.Token.Length);
        Assert.Equal((Environment.CurrentManagedThreadId, true), (only.Thread, only.Delivering));
    }

    [Fact]
    public void A_delivered_message_reaches_every_subscriber_after_the_frame()
    {
        using var s = new ServiceHost();
        var push = s.Services.Push;
        var heard = new List<string>();
        push.MessageReceived += m => heard.Add("a " + m);
        push.MessageReceived += m => heard.Add("b " + m.Title);

        push.Deliver(new PushMessage("farm", "Harvest time", "Your wheat is ready."));
        Assert.Empty(heard);
        s.Host.RunFrame();

        // The first handler prints the whole message through its text form, the second only the
        // title, and they run in the order they subscribed.
        Assert.Equal(new[] { "a from farm: Harvest time - Your wheat is ready.", "b Harvest time" }, heard);
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.Missing)]
    public void The_dependency_check_completes_off_the_main_thread_with_its_status(DependencyStatus status)
    {
        using var s = new ServiceHost();
        int main = Environment.CurrentManagedThreadId;
        // Starting from the main thread's id makes the last assertion fail if the check is never
        // called.
        int ranOn = main;
        s.Services.Push.Dependencies.Check = () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            return status;
        };

        var result = s.Services.Push.CheckAndFixDependenciesAsync();

        // Finish comes before Result because it gives up after ten seconds, while Result would
        // block for as long as the task hangs.
        Assert.True(Worker.Finish(result));
        Assert.Equal(status, Worker.Result(result));
        Assert.NotEqual(main, ranOn);
    }
}
