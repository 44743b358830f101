/*
 * Runs one random scene twice from the same seed, once with the world's SearchEveryStep switch on
 * as the reference and once with it off, and requires the two report journals to match entry by
 * entry. Run builds the host around a Shaker, which spawns objects and goes on changing them at
 * each frame and fixed step, while a Listener on each object writes the trigger reports it hears
 * to the shared journal. The comparison holds only while the changes depend on the seed and the
 * scene alone, so a report handler must not draw from Dice or Creep.
 */
namespace Farm.Platform.Tests;

/// <summary>
/// The world keeps its pairs across steps and looks again only at colliders that changed. Random scenes, shaken every
/// frame in every way a collider can change, must report exactly what a search of every pair at every step reports.
/// </summary>
public class KeptPairsTests
{
    // A body marker that can be switched off, as a navigation agent is.
    private sealed class Agent : Behaviour, IMovingBody
    {
    }

    /// <summary>Writes every report with the frame it came in.</summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Journal = null!;

        /// <summary>
        /// The frame number makes a report that comes in a different frame a mismatch, even when
        /// the pair and the order agree.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Time.FrameCount} {Name}.Enter({other.Name})");

        protected override void OnTriggerStay(Collider other) => Journal.Add($"{Time.FrameCount} {Name}.Stay({other.Name})");

        protected override void OnTriggerExit(Collider other) => Journal.Add($"{Time.FrameCount} {Name}.Exit({other.Name})");
    }

    /// <summary>Changes a few things at random every frame and at every fixed step, from its own seeded stream.</summary>
    private sealed class Shaker : Behaviour
    {
        public List<string> Journal = null!;
        public Random Dice = null!;

        // When set, every object also creeps a little at each fixed step, from this stream of its own: bodies then
        // mostly stay inside their enlarged boxes and now and then leave them, edging into and out of each other.
        public Random? Creep;
        private readonly List<GameObject> _objects = new();
        /// <summary>
        /// Counts up and is not lowered when an object goes, so a name in the journal stands for
        /// one object over the whole run.
        /// </summary>
        private int _made;

        protected override void Start()
        {
            for (int i = 0; i < 40; i++) Spawn();
        }

        protected override void Update() => Shake(3);

        protected override void FixedUpdate()
        {
            Shake(1);
            if (Creep == null) return;
            for (int i = 0; i < _objects.Count; i++)
            {
                // Shake drops destroyed objects before it makes its change, so children of a
                // parent destroyed by that change can still be listed here.
                if (_objects[i].IsDestroyed) continue;
                var step = new Vector3((float)(Creep.NextDouble() - 0.5), (float)(Creep.NextDouble() - 0.5) * 0.2f, (float)(Creep.NextDouble() - 0.5));
                // The draws give up to 0.5 either way on X and Z and 0.1 on Y, so an object's own
                // creep is at most 0.06 sideways and 0.012 up or down in one step.
                _objects[i].Transform.Position += step * 0.12f;
            }
        }

        private Vector3 Somewhere(float spread) =>
            new((float)(Dice.NextDouble() * spread), (float)(Dice.NextDouble() * 2.0), (float)(Dice.NextDouble() * spread));

        private void Spawn()
        {
            var obj = Engine.Scenes.Active.CreateObject("o" + _made++);
            obj.Transform.Position = Somewhere(8f);
            int kind = Dice.Next(6);
            Collider c = kind switch
            {
                0 or 1 => obj.AddComponent<BoxCollider>(),
                2 or 3 => obj.AddComponent<SphereCollider>(),
                _ => obj.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = Dice.Next(3) > 0;
            // Outcomes 2 and 3 add no marker, so about half the objects start without one and
            // depend on the other collider to move.
            switch (Dice.Next(4))
            {
                case 0: obj.AddComponent<MovingBody>(); break;
                case 1: obj.AddComponent<Agent>(); break;
            }

            obj.AddComponent<Listener>().Journal = Journal;
            _objects.Add(obj);
        }

        private void Shake(int times)
        {
            for (int n = 0; n < times; n++)
            {
                // Children go with a destroyed parent.
                _objects.RemoveAll(o => o.IsDestroyed);
                // The index drawn below needs at least one object, and destruction may have
                // emptied the list.
                if (_objects.Count == 0) Spawn();
                var obj = _objects[Dice.Next(_objects.Count)];
                var collider = obj.GetComponent<Collider>();
                // Outcomes 0 to 3 share the small nudge, so a quarter of the changes are short
                // moves and the other twelve kinds get one chance in sixteen each.
                switch (Dice.Next(16))
                {
                    case 0:
                    case 1:
                    case 2:
                    case 3:
                        obj.Transform.Position += new Vector3((float)(Dice.NextDouble() - 0.5), 0f, (float)(Dice.NextDouble() - 0.5));
                        break;
                    case 4:
                        obj.Transform.Position = Somewhere(8f);
                        break;
                    case 5:
                        // Changes the volume without a move: a box gets an edge of 0.2 to 3.2, a
                        // ball a radius of 0.1 to 1.6, and a capsule is resized through its
                        // object's scale, 0.5 to 1.5, which its children share.
                        if (collider is BoxCollider box) box.Size = Vector3.One * (0.2f + (float)Dice.NextDouble() * 3f);
                        else if (collider is SphereCollider ball) ball.Radius = 0.1f + (float)Dice.NextDouble() * 1.5f;
                        else obj.Transform.LocalScale = Vector3.One * (0.5f + (float)Dice.NextDouble());
                        break;
                    case 6:
                        if (collider != null) collider.Enabled = !collider.Enabled;
                        break;
                    case 7:
                        obj.SetActive(!obj.ActiveSelf);
                        break;
                    case 8:
                        if (collider != null) collider.IsTrigger = !collider.IsTrigger;
                        break;
                    case 9:
                        if (obj.GetComponent<Agent>() is { } agent) agent.Enabled = !agent.Enabled;
                        else obj.AddComponent<Agent>();
                        break;
                    case 10:
                        if (obj.GetComponent<MovingBody>() is { } marker) Destroy(marker);
                        else obj.AddComponent<MovingBody>();
                        break;
                    case 11:
                        var parent = _objects[Dice.Next(_objects.Count)];
                        // Refusing the object itself and its own descendants keeps the hierarchy
                        // free of cycles. The second draw is made only for an accepted parent,
                        // which both runs decide alike.
                        if (parent != obj && !parent.Transform.IsChildOf(obj.Transform)) obj.Transform.SetParent(parent.Transform, Dice.Next(2) == 0);
                        break;
                    case 12:
                        obj.Transform.SetParent(null);
                        break;
                    case 13:
                        _objects.Remove(obj);
                        Destroy(obj);
                        break;
                    case 14:
                        Spawn();
                        break;
                    case 15:
                        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)Dice.NextDouble() * 6f, 0f, (float)Dice.NextDouble());
                        break;
                }
            }
        }
    }

    private static List<string> Run(int seed, bool searchEveryStep, bool creep = false)
    {
        var journal = new List<string>();
        var host = Fixture.Host(s =>
        {
            var shaker = s.CreateObject("shaker").AddComponent<Shaker>();
            shaker.Journal = journal;
            // Start draws from Dice for its forty spawns, so the fields have to be set before the
            // shaker starts.
            shaker.Dice = new Random(seed);
            shaker.Creep = creep ? new Random(seed + 100) : null;
        });
        // The only difference between the two runs of a seed.
        PhysicsWorld.Of(host.Engine).SearchEveryStep = searchEveryStep;
        host.RunSeconds(60f);
        return journal;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void Kept_pairs_report_exactly_what_a_search_of_every_pair_at_every_step_reports(int seed, bool creep)
    {
        var reference = Run(seed, searchEveryStep: true, creep);
        var kept = Run(seed, searchEveryStep: false, creep);

        // The scene must be busy enough to mean something: pairs entering and leaving all along.
        Assert.True(reference.Count(e => e.Contains(".Enter(", StringComparison.Ordinal)) > 200, $"{reference.Count} reports, {reference.Count(e => e.Contains(".Enter(", StringComparison.Ordinal))} enters {reference.Count(e => e.Contains(".Exit(", StringComparison.Ordinal))} exits");
        Assert.True(reference.Count(e => e.Contains(".Exit(", StringComparison.Ordinal)) > 200, $"{reference.Count} reports");
        // Compares the common length and gives -1 when it agrees, so the count check below has to
        // catch a journal that merely goes on longer: with 5 and 7 entries and the first 5 equal,
        // first is -1 and 5 against 7 fails.
        int first = Enumerable.Range(0, Math.Min(reference.Count, kept.Count)).FirstOrDefault(i => reference[i] != kept[i], -1);
        Assert.True(first < 0 && reference.Count == kept.Count,
            first < 0 ? $"{reference.Count} reports, {kept.Count} kept" : $"first difference at {first}: {reference[first]} / {kept[first]}");
    }
}
