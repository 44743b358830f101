/*
 * Pins down when the physics world reports a trigger pair: who hears Enter, Stay and Exit, in
 * which order, and what begins or ends a pair. The tests build scenes with the Bodies helpers, run
 * them, and read the reports from a shared journal or from the counters of a TriggerProbe. Where a
 * change is under test, a first stretch settles the scene and the journal is checked or cleared,
 * so that what follows belongs to the change. Bodies.Heard folds repeats, so an expected entry
 * ending in "…" stands for at least two equal reports in a row.
 */
namespace Farm.Platform.Tests;

public class TriggerReportTests
{
    private static readonly Vector3 ZoneSize = new(2f, 1f, 2f);

    [Fact]
    public void A_body_walking_through_a_zone_enters_stays_and_leaves_and_both_sides_hear_it()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            Bodies.Zone(s, "zone", new Vector3(5f, 0.5f, 0f), ZoneSize, journal);
            Bodies.Walker(s, "player", Vector3.Zero, new Vector3(3f, 0f, 0f), journal);
        });

        // The walker has radius 0.5 and covers 3 units a second, so after one second its front is
        // at 3.5, short of the zone's edge at 4. It touches at about 1.2 seconds and is clear at
        // about 2.2, well within the second run.
        host.RunSeconds(1f);
        Assert.Empty(journal);

        host.RunSeconds(3f);
        Assert.Equal(new[] { "zone.Enter(player)", "zone.Stay(player)…", "zone.Exit(player)" }, Bodies.Heard(journal, "zone"));
        Assert.Equal(new[] { "player.Enter(zone)", "player.Stay(zone)…", "player.Exit(zone)" }, Bodies.Heard(journal, "player"));
    }

    [Fact]
    public void A_body_standing_in_a_zone_hears_a_stay_at_every_step()
    {
        TriggerProbe? zone = null;
        var host = Fixture.Host(s =>
        {
            zone = Bodies.Zone(s, "zone", new Vector3(0f, 0.5f, 0f), ZoneSize).GetComponent<TriggerProbe>();
            Bodies.Walker(s, "player", Vector3.Zero, Vector3.Zero);
        });
        // Lets the entering step pass, so that the counters compared below grow only by steps
        // spent inside.
        host.RunSeconds(0.5f);
        int steps = zone!.Steps;
        int stays = zone.Stays;

        host.RunSeconds(1f);

        Assert.Equal(1, zone.Enters);
        // Without a floor on the steps, the equality below would also hold if none had run.
        Assert.True(zone.Steps - steps >= 49);
        Assert.Equal(zone.Steps - steps, zone.Stays - stays);
    }

    private abstract class ExitListener : Behaviour
    {
        public List<string> Journal = null!;

        /// <summary>
        /// GetType gives the class of the instance, so the report names InheritedExit although the
        /// handler is declared here.
        /// </summary>
        protected override void OnTriggerExit(Collider other) => Journal.Add($"{Name}.{GetType().Name}.Exit({other.Name})");
    }

    // Its only trigger callback is inherited.
    private sealed class InheritedExit : ExitListener
    {
    }

    private sealed class EnterOnly : Behaviour
    {
        public List<string> Journal = null!;

        protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}.EnterOnly.Enter({other.Name})");
    }

    private sealed class StayOnly : Behaviour
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Only the first stay is written, which keeps the expected journal to one exact entry
        /// however many steps the body spends inside.
        /// </summary>
        private bool _heard;

        protected override void OnTriggerStay(Collider other)
        {
            if (_heard) return;
            _heard = true;
            Journal.Add($"{Name}.StayOnly.Stay({other.Name})");
        }
    }

    [Fact]
    public void Behaviours_with_only_some_trigger_callbacks_or_inherited_ones_hear_them_beside_their_collider()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            // The zone's own probe gets no journal and so writes nothing, leaving only the entries
            // of the three listeners.
            var zone = Bodies.Zone(s, "zone", new Vector3(5f, 0.5f, 0f), ZoneSize).GameObject;
            zone.AddComponent<InheritedExit>().Journal = journal;
            zone.AddComponent<EnterOnly>().Journal = journal;
            zone.AddComponent<StayOnly>().Journal = journal;
            Bodies.Walker(s, "player", Vector3.Zero, new Vector3(3f, 0f, 0f));
        });

        host.RunSeconds(4f);

        Assert.Equal(new[] { "zone.EnterOnly.Enter(player)", "zone.StayOnly.Stay(player)", "zone.InheritedExit.Exit(player)" }, journal);
    }

    public enum Approach
    {
        BodyMoves,
        ZoneMoves,
        ZoneGrows,
    }

    // Everything here stays in one broad-phase cell (4 m), where the grid keeps each collider's box as last placed.
    [Theory]
    [InlineData(Approach.BodyMoves)]
    [InlineData(Approach.ZoneMoves)]
    [InlineData(Approach.ZoneGrows)]
    public void A_body_and_a_zone_meeting_inside_one_grid_cell_enter_and_leave(Approach how)
    {
        var journal = new List<string>();
        BoxCollider zone = null!;
        GameObject body = null!;
        var host = Fixture.Host(s =>
        {
            // The zone covers 1.3 to 1.7 on X and Z, and the ball of radius 0.3 sits around 3, so
            // they start well apart.
            zone = Bodies.Zone(s, "zone", new Vector3(1.5f, 0.5f, 1.5f), new Vector3(0.4f, 1f, 0.4f), journal);
            body = s.CreateObject("body");
            body.Transform.Position = new Vector3(3f, 0f, 3f);
            body.AddComponent<MovingBody>();
            body.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        host.RunSeconds(0.2f);
        Assert.Empty(journal);

        void Meet(bool meet)
        {
            switch (how)
            {
                case Approach.BodyMoves: body.Transform.Position = meet ? new Vector3(1.6f, 0f, 1.6f) : new Vector3(3f, 0f, 3f); break;
                case Approach.ZoneMoves: zone.Transform.Position = meet ? new Vector3(2.9f, 0.5f, 2.9f) : new Vector3(1.5f, 0.5f, 1.5f); break;
                // Grown to 2.6, the zone reaches 2.8, so its corner is 0.28 from the ball's centre
                // at X and Z 3, just under the radius of 0.3.
                case Approach.ZoneGrows: zone.Size = meet ? new Vector3(2.6f, 1f, 2.6f) : new Vector3(0.4f, 1f, 0.4f); break;
            }
        }

        Meet(true);
        // This stretch has to hold at least three steps: one for Enter and two for the folded
        // Stay.
        host.RunSeconds(0.1f);
        Meet(false);
        host.RunSeconds(0.1f);

        Assert.Equal(new[] { "zone.Enter(body)", "zone.Stay(body)…", "zone.Exit(body)" }, Bodies.Heard(journal, "zone"));
    }

    [Fact]
    public void Bodies_meet_zones_anywhere_on_the_ground_however_far_apart_the_zones_lie()
    {
        // Far enough apart that the grid cannot cover them all with one table of cells.
        var places = new[] { new Vector3(0f, 0f, 0f), new Vector3(-30f, 0f, 90f), new Vector3(900f, 0f, 900f), new Vector3(-5e5f, 0f, 3e5f), new Vector3(901f, 0f, 905f) };
        var journal = new List<string>();
        var bodies = new List<GameObject>();
        var host = Fixture.Host(s =>
        {
            for (int i = 0; i < places.Length; i++)
            {
                Bodies.Zone(s, "zone" + i, places[i] + new Vector3(0f, 0.5f, 0f), ZoneSize, journal);
                var body = s.CreateObject("body" + i);
                // Six units to the side, with a zone reaching 1 and a ball 0.3, keeps a body clear
                // of its zone both before and after the visit.
                body.Transform.Position = places[i] + new Vector3(6f, 0f, 0f);
                body.AddComponent<MovingBody>();
                body.AddComponent<SphereCollider>().Radius = 0.3f;
                bodies.Add(body);
            }
        });
        host.RunSeconds(0.2f);

        for (int i = 0; i < places.Length; i++) bodies[i].Transform.Position = places[i];
        host.RunSeconds(0.1f);
        for (int i = 0; i < places.Length; i++) bodies[i].Transform.Position = places[i] - new Vector3(6f, 0f, 0f);
        host.RunSeconds(0.1f);

        for (int i = 0; i < places.Length; i++)
        {
            // The list names only the zone's own body, so a report that mixed up two places would
            // fail here too.
            Assert.Equal(new[] { $"zone{i}.Enter(body{i})", $"zone{i}.Stay(body{i})…", $"zone{i}.Exit(body{i})" }, Bodies.Heard(journal, "zone" + i));
        }
    }

    /// <summary>
    /// Ways for a pair to end while nothing has moved; the first three act on the body, the rest on
    /// the zone.
    /// </summary>
    public enum Ending
    {
        BodyDeactivated,
        BodyDestroyed,
        ControllerDisabled,
        ZoneDeactivated,
        ZoneColliderDisabled,
        ZoneDestroyed,
    }

    /// <summary>
    /// The two flags say who still hears the Exit. A side is silent when its object is deactivated
    /// or destroyed; switching off just the collider or controller leaves the object's behaviours
    /// live, so both sides hear it.
    /// </summary>
    [Theory]
    [InlineData(Ending.BodyDeactivated, true, false)]
    [InlineData(Ending.BodyDestroyed, true, false)]
    [InlineData(Ending.ControllerDisabled, true, true)]
    [InlineData(Ending.ZoneDeactivated, false, true)]
    [InlineData(Ending.ZoneColliderDisabled, true, true)]
    [InlineData(Ending.ZoneDestroyed, false, true)]
    public void A_pair_that_stops_being_live_inside_a_zone_leaves_once_and_only_live_sides_hear_it(Ending how, bool zoneHears, bool playerHears)
    {
        var journal = new List<string>();
        BoxCollider? zone = null;
        CharacterController? player = null;
        var host = Fixture.Host(s =>
        {
            zone = Bodies.Zone(s, "zone", new Vector3(0f, 0.5f, 0f), ZoneSize, journal);
            player = Bodies.Walker(s, "player", Vector3.Zero, Vector3.Zero, journal);
        });
        host.RunSeconds(0.2f);
        // Proves that the pair existed before the change; the journal is then emptied so that only
        // the ending is read.
        Assert.Contains("zone.Stay(player)", journal);
        journal.Clear();

        switch (how)
        {
            case Ending.BodyDeactivated: player!.GameObject.SetActive(false); break;
            case Ending.BodyDestroyed: host.Engine.Destroy(player!.GameObject); break;
            case Ending.ControllerDisabled: player!.Enabled = false; break;
            case Ending.ZoneDeactivated: zone!.GameObject.SetActive(false); break;
            case Ending.ZoneColliderDisabled: zone!.Enabled = false; break;
            case Ending.ZoneDestroyed: host.Engine.Destroy(zone!.GameObject); break;
        }

        // Long enough for a second Exit to show: Heard would fold it into an entry ending in "…"
        // and the comparison would fail.
        host.RunSeconds(0.5f);

        Assert.Equal(zoneHears ? new[] { "zone.Exit(player)" } : Array.Empty<string>(), Bodies.Heard(journal, "zone"));
        Assert.Equal(playerHears ? new[] { "player.Exit(zone)" } : Array.Empty<string>(), Bodies.Heard(journal, "player"));
    }

    [Fact]
    public void A_body_destroyed_by_the_zone_it_enters_leaves_at_the_next_step_and_is_gone()
    {
        var journal = new List<string>();
        CharacterController? customer = null;
        var host = Fixture.Host(s =>
        {
            var home = Bodies.Zone(s, "home", new Vector3(3f, 0.5f, 0f), ZoneSize, journal).GetComponent<TriggerProbe>()!;
            // The probe writes its Enter before it calls this, so the report is in the journal
            // before the body goes. Destruction does not silence the body within the step: the
            // customer still hears its own Enter, though not the Exit.
            home.OnEnter = other => other.Destroy(other.GameObject);
            customer = Bodies.Walker(s, "customer", Vector3.Zero, new Vector3(3f, 0f, 0f), journal);
        });

        host.RunSeconds(2f);

        Assert.True(customer!.IsDestroyed);
        Assert.Equal(new[] { "home.Enter(customer)", "home.Exit(customer)" }, Bodies.Heard(journal, "home"));
        Assert.Equal(new[] { "customer.Enter(home)" }, Bodies.Heard(journal, "customer"));
    }

    [Fact]
    public void A_body_deactivated_by_one_zone_is_not_entered_into_the_next_and_never_leaves_it()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            var first = Bodies.Zone(s, "first", new Vector3(0f, 0.5f, 0f), ZoneSize, journal).GetComponent<TriggerProbe>()!;
            // Unlike destruction, deactivation takes hold at once: the reports still due, the
            // body's own Enter and its pair with the second zone, are dropped.
            first.OnEnter = other => other.GameObject.SetActive(false);
            // Covers -0.5 to 1.5 on X, so the body at the origin stands in both zones; being
            // created later, this one has its turn second.
            Bodies.Zone(s, "second", new Vector3(0.5f, 0.5f, 0f), ZoneSize, journal);
            Bodies.Walker(s, "body", Vector3.Zero, Vector3.Zero, journal);
        });

        host.RunSeconds(0.5f);

        Assert.Equal(new[] { "first.Enter(body)", "first.Exit(body)" }, Bodies.Heard(journal, "first"));
        Assert.Empty(Bodies.Heard(journal, "second"));
        Assert.Empty(Bodies.Heard(journal, "body"));
    }

    /// <summary>
    /// The first collider is a trigger in each row. The first two rows show that two still
    /// colliders stay silent whether or not the second is a trigger; in the others a marker on
    /// either side is enough.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, true, true, true)]
    public void Two_overlapping_colliders_report_each_other_only_when_one_can_move(bool secondIsTrigger, bool firstMoves, bool secondMoves, bool reports)
    {
        TriggerProbe? a = null;
        TriggerProbe? b = null;
        var host = Fixture.Host(s =>
        {
            // The zones cover -1 to 1 and 0 to 2 on X, so they overlap from the start.
            var first = Bodies.Zone(s, "a", new Vector3(0f, 0.5f, 0f), ZoneSize);
            var second = Bodies.Zone(s, "b", new Vector3(1f, 0.5f, 0f), ZoneSize);
            second.IsTrigger = secondIsTrigger;
            if (firstMoves) first.GameObject.AddComponent<MovingBody>();
            if (secondMoves) second.GameObject.AddComponent<MovingBody>();
            a = first.GetComponent<TriggerProbe>();
            b = second.GetComponent<TriggerProbe>();
        });

        host.RunSeconds(0.5f);

        // The first step brings Enter and each later one a Stay, which is why the stays checked
        // below number one fewer than the steps.
        Assert.Equal(reports ? 1 : 0, a!.Enters);
        Assert.Equal(reports ? 1 : 0, b!.Enters);
        // Once per step on each side, even when both sides look for pairs.
        Assert.Equal(reports ? a.Steps - 1 : 0, a.Stays);
        Assert.Equal(a.Stays, b.Stays);
    }

    [Fact]
    public void Reports_go_in_creation_order_and_a_step_reports_leaving_before_entering()
    {
        var journal = new List<string>();
        CharacterController? b1 = null;
        var host = Fixture.Host(s =>
        {
            // Creation order is z1, b1, z2, b2, far. Pairs are sorted by their older collider,
            // then by the younger, and in each pair the older side hears first: b1 hears before
            // z2, which was made after it. The two still zones and the two solid walkers overlap
            // as well, but give no report.
            Bodies.Zone(s, "z1", new Vector3(0f, 0.5f, 0f), ZoneSize, journal);
            b1 = Bodies.Walker(s, "b1", Vector3.Zero, Vector3.Zero, journal);
            Bodies.Zone(s, "z2", new Vector3(0f, 0.5f, 0f), ZoneSize, journal);
            Bodies.Walker(s, "b2", Vector3.Zero, Vector3.Zero, journal);
            Bodies.Zone(s, "far", new Vector3(20f, 0.5f, 0f), ZoneSize, journal);
        });

        host.RunUntil(() => journal.Count > 0, 1f);
        Assert.Equal(new[]
        {
            "z1.Enter(b1)", "b1.Enter(z1)",
            "z1.Enter(b2)", "b2.Enter(z1)",
            "b1.Enter(z2)", "z2.Enter(b1)",
            "z2.Enter(b2)", "b2.Enter(z2)",
        }, journal);

        // The jump ends two pairs and begins one before the next step, so that step has both kinds
        // to report and their order shows.
        b1!.Transform.Position = new Vector3(20f, 0f, 0f);
        journal.Clear();
        host.RunUntil(() => journal.Exists(e => e.Contains("Enter", StringComparison.Ordinal)), 1f);
        // b2 has not moved and goes on exchanging stays with its zones, which do not matter for
        // the order tested here.
        journal.RemoveAll(e => e.Contains("Stay", StringComparison.Ordinal));
        Assert.Equal(new[]
        {
            "z1.Exit(b1)", "b1.Exit(z1)",
            "b1.Exit(z2)", "z2.Exit(b1)",
            "b1.Enter(far)", "far.Enter(b1)",
        }, journal);
    }

    [Fact]
    public void A_zone_spawned_over_a_body_reports_only_after_it_has_started()
    {
        var journal = new List<string>();
        var host = Fixture.Host(s => Bodies.Walker(s, "player", Vector3.Zero, Vector3.Zero, journal));
        host.RunFrames(3);

        var spawn = new Template("zone", s =>
        {
            var zone = Bodies.Zone(s, "zone", new Vector3(0f, 0.5f, 0f), ZoneSize, journal);
            // Set while the template builds the object, because the probe reads it in Start.
            zone.GetComponent<TriggerProbe>()!.RecordStart = true;
            return zone.GameObject;
        });
        host.Engine.Instantiate(spawn);
        host.RunSeconds(0.1f);

        // The player is the older collider, so it hears first.
        Assert.Equal(new[] { "zone.Start", "player.Enter(zone)", "zone.Enter(player)" }, journal.GetRange(0, 3));
    }

    // A body marker that can be switched off, as a navigation agent is.
    private sealed class Marker : Behaviour, IMovingBody
    {
    }

    /// <summary>
    /// Added and AddedOnParent begin without a marker on the box or its parent, the two Disabled
    /// cases and Destroyed with a live one, and Enabled with one that is switched off.
    /// </summary>
    public enum MarkerChange
    {
        Disabled,
        Enabled,
        Destroyed,
        Added,
        AddedOnParent,
        DisabledOnParent,
    }

    // The box never moves: only what marks it as a body changes, which the physics must notice all the same.
    [Theory]
    [InlineData(MarkerChange.Disabled, true, false)]
    [InlineData(MarkerChange.Enabled, false, true)]
    [InlineData(MarkerChange.Destroyed, true, false)]
    [InlineData(MarkerChange.Added, false, true)]
    [InlineData(MarkerChange.AddedOnParent, false, true)]
    [InlineData(MarkerChange.DisabledOnParent, true, false)]
    public void A_still_box_in_a_zone_enters_or_leaves_it_when_only_its_body_marker_changes(MarkerChange how, bool inBefore, bool inAfter)
    {
        var journal = new List<string>();
        GameObject box = null!;
        GameObject holder = null!;
        Marker? marker = null;
        var host = Fixture.Host(s =>
        {
            Bodies.Zone(s, "zone", new Vector3(0f, 0.5f, 0f), ZoneSize, journal);
            holder = s.CreateObject("holder");
            // Made a child of holder because a marker on a parent also makes the collider below it
            // count as a body.
            box = s.CreateObject("box", holder.Transform);
            // The box covers 0.25 to 0.75 on X, wholly inside the zone both before and after the
            // change, so position cannot explain a report.
            box.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            // A second marker elsewhere, so that the count of markers alone does not tell every change.
            Bodies.Walker(s, "other", new Vector3(30f, 0f, 0f), Vector3.Zero);
            if (how is MarkerChange.Disabled or MarkerChange.Enabled or MarkerChange.Destroyed)
            {
                marker = box.AddComponent<Marker>();
                marker.Enabled = how != MarkerChange.Enabled;
            }
            else if (how == MarkerChange.DisabledOnParent)
            {
                marker = holder.AddComponent<Marker>();
            }
        });
        host.RunSeconds(0.3f);
        Assert.Equal(inBefore, journal.Contains("zone.Stay(box)"));
        journal.Clear();

        switch (how)
        {
            case MarkerChange.Disabled: marker!.Enabled = false; break;
            case MarkerChange.Enabled: marker!.Enabled = true; break;
            case MarkerChange.Destroyed: host.Engine.Destroy(marker); break;
            case MarkerChange.Added: box.AddComponent<MovingBody>(); break;
            case MarkerChange.AddedOnParent: holder.AddComponent<MovingBody>(); break;
            case MarkerChange.DisabledOnParent: marker!.Enabled = false; break;
        }

        host.RunSeconds(0.3f);

        var heard = Bodies.Heard(journal, "zone");
        // Each row flips the state, so a case that is not a leaving is an entering. Leaving must
        // give a single Exit with no Stay before or after it.
        if (inBefore && !inAfter) Assert.Equal(new[] { "zone.Exit(box)" }, heard);
        else Assert.Equal(new[] { "zone.Enter(box)", "zone.Stay(box)…" }, heard);
    }
}
