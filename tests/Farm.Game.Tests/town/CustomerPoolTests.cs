/*
 * Drives a bot-played colony stage and checks customer bodies between visits. The first test
 * remembers which AIController it last saw on each body, compares a text snapshot of a returning
 * body with that body's first snapshot, then follows the returning customer until its controller
 * is destroyed. The second asks for a customer in each frame and records how many inactive spares
 * pile up. Both do their measuring inside the RunUntil condition and assert only afterwards.
 * Snapshot and Walk turn a body into comparable text, and Visit gathers the stages a followed
 * customer has reached.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Farm.Game.Tests.Scenes;

namespace Farm.Game.Tests;

/// <summary>Customers who went home come back in the same bodies: such a body must start its next visit exactly as a new one.</summary>
public sealed class CustomerPoolTests
{
    [Fact]
    public void A_body_back_from_a_visit_starts_the_next_one_as_new_and_goes_through_it_to_the_exit()
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage(dev: true, bot: true, frameTime: 1f / 10f);
        stage.Teleport(ColonyLayout.UnlockAllSpot);

        var asNew = new Dictionary<CustomerBody, string>();
        // A body outlives its controller, so a different AIController on a known body is what
        // marks a new visit.
        var visitOf = new Dictionary<CustomerBody, AIController>();
        var followed = new Dictionary<AIController, Visit>();
        var bodies = new List<CustomerBody>();
        int reused = 0;
        string? broken = null;
        bool done = stage.Host.RunUntil(() =>
        {
            bodies.Clear();
            stage.Engine.FindObjectsOfType(bodies, includeInactive: true);
            foreach (var body in bodies)
            {
                var ai = body.GameObject.GetComponent<AIController>();
                // Bodies waiting without a controller are skipped, and so is a visit that was
                // already examined in an earlier frame.
                if (ai == null || (visitOf.TryGetValue(body, out var last) && last == ai)) continue;
                // Recorded before the target check, so a customer first noticed too late is passed
                // over for its whole visit rather than compared halfway through.
                visitOf[body] = ai;
                // Only a customer seen in the frame it appeared, before its first step, shows how a visit starts.
                if (ai.target != null) continue;
                // The first snapshot of a body becomes its reference and is not followed; later
                // ones are compared with it and counted as reuse.
                if (!asNew.TryGetValue(body, out var first))
                {
                    asNew[body] = Snapshot(body);
                    continue;
                }

                reused++;
                var now = Snapshot(body);
                // The ??= keeps the first mismatch, so later ones cannot overwrite the message
                // that gets reported.
                if (now != first) broken ??= $"a body came back unlike it was new:\n{first}\nagainst\n{now}";
                followed[ai] = new Visit(body);
            }

            foreach (var (ai, visit) in followed)
            {
                if (!ai.IsDestroyed)
                {
                    // The flags are accumulated with |= because carrying, queueing and leaving
                    // need not hold in the same frame.
                    visit.Carried |= ai.cart!.inCart > 0;
                    visit.Queued |= ai.toCashier;
                    // Going home alone does not prove payment, since a customer that gives up goes
                    // home too; the smile picture tells them apart.
                    visit.Paid |= ai.goHome && ReferenceEquals(ai.customerWishPop!.Sprite, ai.wishes[AIController.SmileWish]);
                    continue;
                }

                // Gone through an exit: the body waits, untagged and empty-handed, or was let go.
                var go = visit.Body.GameObject;
                // A destroyed body passes; one that is kept must be inactive, untagged and have
                // nothing parented to its slots.
                if (!visit.Body.IsDestroyed && (go.ActiveSelf || go.Tag != Tags.Untagged || visit.Body.slots.Any(s => s.Transform.ChildCount > 0)))
                    broken ??= "a body that went home is still about: " + Snapshot(visit.Body);
                visit.Left = true;
            }

            // Ends at the first failure or once one returning customer has shown all four stages;
            // otherwise the run stops after 400 seconds and done is false.
            return broken != null || followed.Values.Any(v => v.Left && v.Carried && v.Queued && v.Paid);
        }, 400f);

        // Checked before done, because a failure also ends the run with true and its own message
        // says more.
        Assert.True(broken == null, broken);
        Assert.True(done, $"{reused} bodies came back; none of them went through a whole visit ({followed.Values.Count(v => v.Left)} left)");
        Assert.Empty(stage.Exceptions);
    }

    [Fact]
    public void A_crowded_town_keeps_more_spare_bodies_per_outfit_within_its_bounds()
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage(dev: true, bot: true, frameTime: 1f / 10f);
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        var spawner = stage.Engine.FindObjectOfType<CustomerSpawner>()!;
        var bodies = new List<CustomerBody>();
        // The limits grow with the crowd, so they are taken for the largest crowd the spawner
        // allows.
        int crowd = CustomerSpawner.MostCustomers;
        int mostPerOutfit = 0, mostInAll = 0;
        string? over = null;

        // A customer asked for every frame keeps the town at its fullest, as at a busy checkout.
        stage.Host.RunUntil(() =>
        {
            spawner.SpawnCustomer();
            bodies.Clear();
            stage.Engine.FindObjectsOfType(bodies, includeInactive: true);
            var kept = bodies.Where(b => b.spare && !b.GameObject.ActiveSelf).ToList();
            // With no spares there are no groups, and Max would throw on an empty sequence of
            // ints; the added 0 prevents that.
            int perOutfit = kept.GroupBy(b => (b.maker, b.outfit)).Select(g => g.Count()).DefaultIfEmpty(0).Max();
            mostPerOutfit = Math.Max(mostPerOutfit, perOutfit);
            mostInAll = Math.Max(mostInAll, kept.Count);
            if (perOutfit > CustomerSpawner.SparesPerOutfit(crowd) || kept.Count > CustomerSpawner.SparesInAll(crowd))
                over ??= $"{kept.Count} spares, {perOutfit} of one outfit";
            // Only a broken bound ends the run early, so a good run lasts the full 240 seconds and
            // the result of RunUntil is not needed.
            return over != null;
        }, 240f);

        Assert.Null(over);
        // The peaks must also rise above these marks; otherwise a pool that kept hardly anything
        // would pass the upper bounds.
        Assert.True(mostPerOutfit > CustomerSpawner.MostSparesPerOutfit, $"at most {mostPerOutfit} spares of one outfit");
        Assert.True(mostInAll > CustomerSpawner.MostSpares / 2, $"at most {mostInAll} spares");
        Assert.Empty(stage.Exceptions);
    }

    /// <summary>
    /// Holds the body itself because the controller is gone by the time the body's resting state is
    /// checked.
    /// </summary>
    private sealed class Visit(CustomerBody body)
    {
        public CustomerBody Body { get; } = body;
        public bool Carried, Queued, Paid, Left;
    }

    /// <summary>
    /// The state a visit starts from: the role, carry stack, agent and animator, and every object below the body with
    /// its active flag, tag, local placement, components and picture. The body's own placement is left out (the spawn
    /// point is drawn at random).
    /// </summary>
    private static string Snapshot(CustomerBody body)
    {
        var sb = new StringBuilder();
        var go = body.GameObject;
        var ai = go.GetComponent<AIController>();
        // A body without a controller still gets a snapshot, which the failure message for a
        // departed customer relies on.
        if (ai != null)
        {
            // Lists are written as counts and places as names, so the text compares state and not
            // object identity.
            sb.Append(CultureInfo.InvariantCulture,
                $"ai {ai.customer} {ai.goHome} {ai.toCashier} {ai.HaveItem} {ai.shopChose} {ai.waiting} {ai.choosing} {ai.stayTimer} {ai.lineNum} {ai.need} {ai.shopsPassed.Count} {ai.destination?.Name} {ai.cashier?.Name}\n");
            var cart = ai.cart!;
            sb.Append(CultureInfo.InvariantCulture, $"cart {cart.cart.Count} {cart.inCart} {cart.taking} {cart.objectUsingCart.Count} {cart.CartPos.Length}\n");
            var agent = ai.agent!;
            sb.Append(CultureInfo.InvariantCulture,
                $"agent {agent.Enabled} {agent.Speed} {agent.StoppingDistance} {agent.Radius} {agent.HasPath} {agent.PathPending} {agent.RemainingDistance} {agent.Velocity}\n");
        }

        var animator = body.animator!;
        sb.Append(CultureInfo.InvariantCulture,
            $"animator {animator.CurrentState()} {animator.NormalizedTime():F4} {animator.GetBool("Carry")} {animator.GetBool("Work")} {animator.GetFloat("Speed")}\n");
        Walk(go.Transform, sb, root: true);
        return sb.ToString();
    }

    private static void Walk(Transform t, StringBuilder sb, bool root)
    {
        var go = t.GameObject;
        sb.Append(go.Name).Append(' ').Append(go.ActiveSelf).Append(' ').Append(go.Tag);
        if (!root)
        {
            var p = t.LocalPosition;
            var q = t.LocalRotation;
            sb.Append(CultureInfo.InvariantCulture, $" {p.X:F3} {p.Y:F3} {p.Z:F3} {q.X:F3} {q.Y:F3} {q.Z:F3} {q.W:F3}");
        }

        foreach (var c in go.Components)
        {
            // A destroyed component that is still listed would make a reused body's text differ
            // from a new one's.
            if (c.IsDestroyed) continue;
            sb.Append(' ').Append(c.GetType().Name);
            if (c is Behaviour b && !b.Enabled) sb.Append("(off)");
        }

        // The hash stands for the sprite's identity, so a different sprite object changes the
        // text; a missing sprite gives 0.
        if (go.GetComponent<Image>() is { } image)
            sb.Append(CultureInfo.InvariantCulture, $" picture {RuntimeHelpers.GetHashCode(image.Sprite!)} {image.Color} {image.Enabled}");
        sb.Append('\n');
        // Children are written in sibling order, so a changed order shows up as a difference as
        // well.
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), sb, root: false);
    }
}
