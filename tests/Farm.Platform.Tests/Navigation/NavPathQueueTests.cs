/*
 * Runs path requests through a queue that spends a limited node budget per Process call, and
 * compares the answers with direct searches on the same grid. A test calls Request for a ticket,
 * repeats Process until the ticket is no longer pending, then calls TryTake to fill a corner list.
 * The expected paths come from Direct or from a new NavPathSearch, both reading the grid as it
 * stands at that moment, so they have to be computed after any obstacle the test adds. The corner
 * list field is overwritten by successive takes, so a result is checked before the next one is
 * taken.
 */
namespace Farm.Platform.Tests.Navigation;

public class NavPathQueueTests
{
    // Three walls to weave through, so every search needs a few hundred cells.
    private static readonly Footprint[] Serpentine =
    [
        Footprint.Box(5f, 7f, 0.5f, 7f),
        Footprint.Box(10f, 13f, 0.5f, 7f),
        Footprint.Box(15f, 7f, 0.5f, 7f),
    ];

    private readonly List<Vector3> _corners = new();

    /// <summary>
    /// Lays the starts out in rows of four using integer division: agent 5 gets x = 1 + 1 * 0.8 =
    /// 1.8 and z = 1 + 1 * 0.9 = 1.9. The indices 0 to 19 give twenty different starts, so swapped
    /// answers would show.
    /// </summary>
    private static Vector3 StartOf(int agent) => new(1f + agent % 4 * 0.8f, 0f, 1f + agent / 4 * 0.9f);

    private static readonly Vector3 Goal = new(18.5f, 0f, 1.5f);

    /// <summary>
    /// Returns a new list, so the expected path stays intact while TryTake refills the shared one.
    /// </summary>
    private static List<Vector3> Direct(NavGrid grid, Vector3 start, Vector3 goal)
    {
        var corners = new List<Vector3>();
        grid.FindPath(start, goal, corners);
        return corners;
    }

    [Fact]
    public void Twenty_requests_are_spread_over_a_few_calls_and_served_in_order()
    {
        var grid = NavFixture.With(Serpentine);
        // Two limits apply to a call, 600 nodes of work and 4 finished paths, and whichever is
        // reached first ends it.
        var queue = new NavPathQueue(grid, nodeBudget: 600, maxPathsPerProcess: 4);
        var tickets = new NavPathTicket[20];
        for (var i = 0; i < tickets.Length; i++)
            tickets[i] = queue.Request(StartOf(i), Goal);

        var served = new List<int>();
        var calls = 0;
        // The cap on calls turns a queue that stops making progress into a failed comparison below
        // instead of an endless loop.
        while (queue.PendingCount > 0 && calls < 100)
        {
            queue.Process();
            calls++;
            // The lower bound of 1 demands progress from a call that still has requests pending;
            // the upper bound holds it to its budget.
            Assert.InRange(queue.LastWorkDone, 1, queue.NodeBudget);
            var before = served.Count;
            for (var i = 0; i < tickets.Length; i++)
            {
                // Tickets are scanned by index, so those finished in the same call are listed in
                // index order whatever happened inside it. What the final comparison can catch is
                // a later ticket finishing in an earlier call than one before it.
                if (!served.Contains(i) && !queue.IsPending(tickets[i]))
                    served.Add(i);
            }

            Assert.InRange(served.Count - before, 0, queue.MaxPathsPerProcess);
        }

        Assert.Equal(Enumerable.Range(0, tickets.Length), served);
        // A call stops early only when it has finished its share of paths, so apart from those, every
        // call spends its whole budget.
        var work = 0;
        // Repeats the same searches outside the queue to learn what they cost; the corners are
        // thrown away and the expanded count is kept, plus one for each search.
        var search = new NavPathSearch(grid);
        for (var i = 0; i < tickets.Length; i++)
        {
            search.Run(StartOf(i), Goal, _corners);
            work += search.Expanded + 1;
        }

        var shares = tickets.Length / queue.MaxPathsPerProcess;
        // Twenty tickets at 4 per call need at least 5 calls, and the budget may demand more. With
        // a work total of 6100, rounding up gives 6699 / 600 = 11 calls at least, and the upper
        // bound is 10 + 5 + 1 = 16, allowing for calls cut short by the path limit.
        var least = Math.Max((work + queue.NodeBudget - 1) / queue.NodeBudget, shares);
        Assert.InRange(calls, least, work / queue.NodeBudget + shares + 1);
        for (var i = 0; i < tickets.Length; i++)
        {
            Assert.True(queue.TryTake(tickets[i], _corners, out bool partial));
            Assert.False(partial);
            Assert.Equal(Direct(grid, StartOf(i), Goal), _corners);
        }
    }

    // A pair of cells answered again from memory must come out as a search of its own would: the same corners
    // from the exact ends asked for, the same budget spent call by call, and nothing kept once obstacles move.
    [Theory]
    [InlineData(7)]
    [InlineData(150)]
    [InlineData(2048)]
    public void A_repeated_request_is_answered_as_a_fresh_search_would_answer_it(int budget)
    {
        var grid = NavFixture.With(Serpentine);
        var queue = new NavPathQueue(grid, nodeBudget: budget, maxPathsPerProcess: 3);
        // The second round starts a hair away from the first, in the same cells.
        Vector3[] starts = [StartOf(0), StartOf(5), StartOf(0) + new Vector3(0.1f, 0f, 0.05f), StartOf(5) + new Vector3(-0.05f, 0f, 0.1f)];
        // Four starts times two goals make eight requests a round, more than the three paths one
        // call may finish.
        Vector3[] goals = [Goal, new(18f, 0f, 18f)];

        // Queues the pairs with starts outside and goals inside, runs the queue dry, and returns
        // the work of the calls in order. Fresh nests its loops the same way, because the two
        // lists are compared by position.
        List<int> Round(List<List<Vector3>> paths)
        {
            var tickets = new List<NavPathTicket>();
            foreach (var start in starts)
                foreach (var goal in goals)
                    tickets.Add(queue.Request(start, goal));

            var work = new List<int>();
            for (var calls = 0; queue.PendingCount > 0 && calls < 1000; calls++)
            {
                queue.Process();
                work.Add(queue.LastWorkDone);
            }

            foreach (var ticket in tickets)
            {
                var corners = new List<Vector3>();
                // The discard names its type because TryTake also has an overload with a bool, and
                // a bare discard could not choose between them.
                Assert.True(queue.TryTake(ticket, corners, out NavPathStatus _));
                paths.Add(corners);
            }

            return work;
        }

        // Builds a new search object for each pair, so nothing remembered from one pair can leak
        // into the next.
        List<List<Vector3>> Fresh()
        {
            var paths = new List<List<Vector3>>();
            foreach (var start in starts)
                foreach (var goal in goals)
                {
                    var corners = new List<Vector3>();
                    new NavPathSearch(grid).Run(start, goal, corners);
                    paths.Add(corners);
                }

            return paths;
        }

        var first = new List<List<Vector3>>();
        var again = new List<List<Vector3>>();
        var firstWork = Round(first);
        // Compares the work call by call, so an answer from memory has to be charged exactly like
        // the search it replaces.
        Assert.Equal(firstWork, Round(again));
        var expected = Fresh();
        Assert.Equal(expected, first);
        Assert.Equal(expected, again);

        // A short wall on the way between the first two walls makes every path turn around it.
        grid.AddBox(new Vector3(7.5f, 0f, 9f), new Vector3(1f, 0f, 0.3f));
        // This round uses the same queue, which by now has seen these cells twice, so stale
        // answers would surface here.
        var moved = new List<List<Vector3>>();
        Round(moved);
        Assert.Equal(Fresh(), moved);
        // Proves that the new wall changed at least one path; without that, the check above would
        // also pass on remembered answers.
        Assert.NotEqual(expected, moved);
    }

    [Fact]
    public void A_search_cut_short_by_the_budget_resumes_where_it_stopped()
    {
        var grid = NavFixture.With(Serpentine);
        var queue = new NavPathQueue(grid, nodeBudget: 7, maxPathsPerProcess: 1);
        var ticket = queue.Request(StartOf(0), Goal);

        var calls = 0;
        while (queue.IsPending(ticket))
        {
            queue.Process();
            calls++;
        }

        // More than 10 calls at 7 nodes each shows that the search really was suspended and
        // resumed many times.
        Assert.True(calls > 10);
        Assert.True(queue.TryTake(ticket, _corners, out NavPathStatus status));
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(Direct(grid, StartOf(0), Goal), _corners);
    }

    [Fact]
    public void A_waiting_request_can_be_retargeted_in_its_place_but_not_once_searched()
    {
        var grid = NavFixture.With(Serpentine);
        var queue = new NavPathQueue(grid, nodeBudget: 50, maxPathsPerProcess: 1);
        var first = queue.Request(StartOf(0), Goal);
        var second = queue.Request(StartOf(1), Goal);
        var moved = new Vector3(2f, 0f, 18f);

        // One call of 50 nodes starts the first search without finishing it and leaves the second
        // request untouched, which is why one retarget is refused and the other accepted.
        queue.Process();
        Assert.False(queue.Retarget(first, StartOf(0), moved));
        Assert.True(queue.Retarget(second, StartOf(2), moved));
        Assert.Equal(2, queue.PendingCount);
        while (queue.IsPending(first))
            queue.Process();
        // With one path allowed per call, the call that finishes the first request cannot also
        // finish the second, whatever budget is left.
        Assert.True(queue.IsPending(second), "the second still waits behind the first");
        while (queue.IsPending(second))
            queue.Process();

        Assert.True(queue.TryTake(first, _corners, out bool _));
        // The refused retarget must leave the first request with its own goal, while the second
        // below is answered for its new start and new goal.
        Assert.Equal(Direct(grid, StartOf(0), Goal), _corners);
        Assert.True(queue.TryTake(second, _corners, out bool _));
        Assert.Equal(Direct(grid, StartOf(2), moved), _corners);
        // The second ticket was spent by TryTake, so it can no longer be retargeted; the default
        // ticket never could.
        Assert.False(queue.Retarget(second, StartOf(2), Goal));
        Assert.False(queue.Retarget(default, StartOf(2), Goal));
    }

    [Fact]
    public void A_cancelled_request_is_never_served()
    {
        var grid = NavFixture.With(Serpentine);
        var queue = new NavPathQueue(grid, nodeBudget: 50, maxPathsPerProcess: 2);
        var tickets = new NavPathTicket[5];
        for (var i = 0; i < tickets.Length; i++)
            tickets[i] = queue.Request(StartOf(i), Goal);

        queue.Process();
        // Guards the setup: ticket 0 must be cancelled in the middle of its search, while ticket 3
        // is cancelled as it waits.
        Assert.True(queue.IsPending(tickets[0]), "the first search should still be running");
        Assert.True(queue.Cancel(tickets[0]));
        Assert.True(queue.Cancel(tickets[3]));
        Assert.False(queue.Cancel(tickets[3]));
        for (var calls = 0; queue.PendingCount > 0 && calls < 100; calls++)
            queue.Process();

        foreach (var cancelled in new[] { 0, 3 })
        {
            Assert.False(queue.IsPending(tickets[cancelled]));
            Assert.False(queue.TryTake(tickets[cancelled], _corners, out bool _));
        }

        // The survivors must get their own full paths, with nothing left over from the search
        // abandoned halfway.
        foreach (var kept in new[] { 1, 2, 4 })
        {
            Assert.True(queue.TryTake(tickets[kept], _corners, out bool _));
            Assert.Equal(Direct(grid, StartOf(kept), Goal), _corners);
        }
    }

    [Fact]
    public void A_spent_ticket_cannot_reach_the_request_that_reuses_its_slot()
    {
        var queue = new NavPathQueue(NavFixture.Open());
        var old = queue.Request(new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f));
        queue.Cancel(old);

        var reuser = queue.Request(new Vector3(3f, 0f, 3f), new Vector3(4f, 0f, 4f));

        // Equal ids prove that the slot was reused. The checks after it depend on that, since they
        // show that a matching id alone does not let the old ticket in.
        Assert.Equal(old.Id, reuser.Id);
        Assert.False(queue.IsPending(old));
        Assert.False(queue.Cancel(old));
        queue.Process();
        Assert.False(queue.TryTake(old, _corners, out bool _));
        Assert.True(queue.TryTake(reuser, _corners, out bool _));
        Assert.Equal([new Vector3(3f, 0f, 3f), new Vector3(4f, 0f, 4f)], _corners);
        // Taking a path spends its ticket, so a second take finds nothing.
        Assert.False(queue.TryTake(reuser, _corners, out bool _));
    }

    [Fact]
    public void The_default_ticket_is_never_pending_nor_served()
    {
        var queue = new NavPathQueue(NavFixture.Open());
        // Puts a finished path in the queue, so the default ticket has something it could wrongly
        // match.
        queue.Request(Vector3.One, Vector3.One * 2f);
        queue.Process();

        Assert.False(queue.IsPending(default));
        Assert.False(queue.TryTake(default, _corners, out bool _));
        Assert.False(queue.Cancel(default));
    }

    [Fact]
    public void A_search_starts_over_when_obstacles_change_under_it()
    {
        var wall = Footprint.Box(10f, 8f, 0.5f, 8f);
        var start = new Vector3(3f, 0f, 3f);
        var goal = new Vector3(17f, 0f, 3f);
        static int CallsToFinish(NavPathQueue queue, NavPathTicket ticket)
        {
            var calls = 0;
            for (; queue.IsPending(ticket); calls++)
                queue.Process();
            return calls;
        }

        // A rehearsal on an identical grid counts the calls needed, so the real run can stop
        // exactly one call short, when the search has covered nearly all its ground.
        var rehearsal = new NavPathQueue(NavFixture.With(wall), nodeBudget: 5);
        var needed = CallsToFinish(rehearsal, rehearsal.Request(start, goal));
        var grid = NavFixture.With(wall);
        var queue = new NavPathQueue(grid, nodeBudget: 5);
        var ticket = queue.Request(start, goal);
        for (var i = 0; i < needed - 1; i++)
            queue.Process();
        Assert.True(queue.IsPending(ticket));

        // Right across the ground the search has already covered.
        var late = Footprint.Box(6f, 12f, 4f, 0.5f);
        late.AddTo(grid);
        CallsToFinish(queue, ticket);

        Assert.True(queue.TryTake(ticket, _corners, out bool partial));
        Assert.False(partial);
        // The path must clear the late wall as well as the first, and then equal a direct search
        // on the changed grid, so nothing from before the change may survive.
        NavFixture.AssertStaysClear(grid, _corners, wall, late);
        Assert.Equal(Direct(grid, start, goal), _corners);
    }

    [Fact]
    public void A_request_into_a_closed_pen_comes_back_partial()
    {
        var grid = NavFixture.With(NavFixture.Pen);
        var queue = new NavPathQueue(grid);

        var ticket = queue.Request(new Vector3(2f, 0f, 2f), NavFixture.InsidePen);
        queue.Process();

        // A partial path still counts as served: TryTake succeeds and reports the shortfall
        // through its out value.
        Assert.True(queue.TryTake(ticket, _corners, out bool partial));
        Assert.True(partial);
        Assert.Equal(Direct(grid, new Vector3(2f, 0f, 2f), NavFixture.InsidePen), _corners);
    }
}
