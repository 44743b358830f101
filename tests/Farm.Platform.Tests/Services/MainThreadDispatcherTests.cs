/*
 * Checks when, where and in what order the service dispatcher runs posted actions. Each test
 * builds its own ServiceHost, posts actions that write to a local collection, and steps frames by
 * hand. Nothing is delivered until RunFrame is called, so a test can look at the collection both
 * before and after a delivery.
 */
using System.Collections.Concurrent;

namespace Farm.Platform.Tests;

public class MainThreadDispatcherTests
{
    private sealed class FrameProbe : Behaviour
    {
        public readonly List<string> Events = new();

        protected override void Update() => Events.Add("update " + Time.FrameCount);

        protected override void LateUpdate() => Events.Add("late " + Time.FrameCount);
    }

    [Fact]
    public void Posts_from_worker_threads_run_on_the_main_thread_in_order_at_the_next_frame_end()
    {
        using var s = new ServiceHost();
        var dispatcher = s.Services.Dispatcher;
        int main = Environment.CurrentManagedThreadId;
        var ran = new ConcurrentQueue<(int Worker, int Item, int Thread, bool Delivering)>();

        // Parallel.For also runs iterations on its caller, so it is started through the thread
        // pool instead of from the test thread.
        Worker.Run(() => Parallel.For(0, 4, w =>
        {
            for (int i = 0; i < 25; i++)
            {
                // The loop variable is shared by the lambdas, which run only after the loop has
                // ended; without this copy they would report 25.
                int item = i;
                dispatcher.Post(() => ran.Enqueue((w, item, Environment.CurrentManagedThreadId, dispatcher.IsDelivering)));
            }
        }));

        Assert.Empty(ran);
        s.Host.RunFrame();

        Assert.Equal(100, ran.Count);
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        Assert.All(ran, r => Assert.True(r.Delivering));
        // The four workers interleave freely, so order is checked per worker only; GroupBy keeps
        // the order in which items ran.
        foreach (var group in ran.GroupBy(r => r.Worker)) Assert.Equal(Enumerable.Range(0, 25), group.Select(r => r.Item));
    }

    [Fact]
    public void Results_arrive_after_the_frame_steps_of_the_frame_they_were_posted_in()
    {
        using var s = new ServiceHost();
        var probe = s.Engine.Scenes.Active.CreateObject("Probe").AddComponent<FrameProbe>();
        // One frame is run and its events dropped, so the expected trace starts at frame 2.
        s.Host.RunFrame();
        probe.Events.Clear();

        s.Services.Dispatcher.Post(() => probe.Events.Add("result"));
        s.Host.RunFrames(2);

        Assert.Equal(new[] { "update 2", "late 2", "result", "update 3", "late 3" }, probe.Events);
    }

    [Fact]
    public void An_action_posted_while_delivering_waits_for_the_next_frame()
    {
        using var s = new ServiceHost();
        var dispatcher = s.Services.Dispatcher;
        var order = new List<string>();
        dispatcher.Post(() =>
        {
            order.Add("first");
            // Posted during the first frame's delivery, so only the second frame may run it.
            dispatcher.Post(() => order.Add("chained"));
        });

        s.Host.RunFrame();
        Assert.Equal(new[] { "first" }, order);
        s.Host.RunFrame();
        Assert.Equal(new[] { "first", "chained" }, order);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        using var s = new ServiceHost();
        var order = new List<int>();
        s.Services.Dispatcher.Post(() => order.Add(1));
        s.Services.Dispatcher.Post(() => throw new InvalidOperationException("boom"));
        s.Services.Dispatcher.Post(() => order.Add(3));

        s.Host.RunFrame();

        Assert.Equal(new[] { 1, 3 }, order);
        Assert.Contains(s.Engine.Log.ErrorLines, l => l.Contains("boom", StringComparison.Ordinal));
        // Zero shows that the throwing action also left the queue and is not kept for another try.
        Assert.Equal(0, s.Services.Dispatcher.Pending);
    }
}
