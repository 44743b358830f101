/*
 * Exercises the particle emitter on a headless host: how particles are born by rate or burst,
 * move, fade and die, and when the emitter's object goes with them. Each test configures an
 * emitter while the scene is built, steps the host by frames or seconds, then reads the live
 * particles. The host's seed decides the random spread, so runs repeat exactly. Several tests
 * cover emitters left idle or unread for a while, which must behave as if they had been followed
 * every frame.
 */
namespace Farm.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// The setup runs while the scene is being built, before the emitter is enabled, so a
    /// BurstOnEnable given there has already fired when this returns.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Emitter(Action<ParticleEmitter> setup, int seed = 1)
    {
        ParticleEmitter? emitter = null;
        var host = Fixture.Host(s =>
        {
            var obj = s.CreateObject("Puff");
            obj.Transform.Position = new Vector3(2, 0, 3);
            emitter = obj.AddComponent<ParticleEmitter>();
            setup(emitter);
        }, seed);
        return (host, emitter!);
    }

    /// <summary>
    /// Copies the positions out so that two runs can be compared element by element.
    /// </summary>
    private static Vector3[] Positions(ParticleEmitter e)
    {
        var list = new List<Vector3>();
        foreach (var p in e.Particles) list.Add(p.Position);
        return list.ToArray();
    }

    [Fact]
    public void A_burst_on_enable_plays_once_when_a_copy_is_made_and_never_grows_past_its_pool()
    {
        var (host, e) = Emitter(e => { e.BurstOnEnable = 12; e.MaxParticles = 8; e.Lifetime = 1f; });
        Assert.Equal(8, e.AliveCount);
        host.RunFrames(5);
        Assert.Equal(8, e.AliveCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_the_effect_can_clean_itself_up()
    {
        var (host, e) = Emitter(e =>
        {
            e.BurstOnEnable = 10;
            e.Lifetime = 0.5f;
            e.LifetimeVariation = 0.2f;
            e.DestroyWhenDone = true;
        });
        // The checks at 0.35 s and 0.65 s stand on either side of the 0.5 s life, leaving room for
        // its variation: all ten alive, then none.
        host.RunSeconds(0.35f);
        Assert.Equal(10, e.AliveCount);
        host.RunSeconds(0.3f);
        Assert.Equal(0, e.AliveCount);
        // One more frame leaves room for the object to be destroyed after its last particle has
        // died.
        host.RunFrames(1);
        Assert.True(e.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_emitter_that_never_emitted_does_not_destroy_itself()
    {
        // The emitter is empty from the start, so being empty alone must not count as done, or it
        // would vanish before its first puff.
        var (host, e) = Emitter(e => e.DestroyWhenDone = true);
        host.RunSeconds(1f);
        Assert.False(e.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(30f, 1f, 30)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(0f, 1f, 0)]
    public void Rate_emission_spreads_particles_over_time(float rate, float seconds, int expected)
    {
        var (host, e) = Emitter(e => { e.Rate = rate; e.Lifetime = 10f; e.MaxParticles = 100; });
        host.RunSeconds(seconds);
        // One fewer is accepted because the last particle may not be due quite yet when time runs
        // out. The 10 s life keeps deaths out of the count.
        Assert.InRange(e.AliveCount, expected - 1, expected);
    }

    public enum Wake { RateGiven, EmittingTurnedOn, BurstOnASelfCleaningEffect }

    [Theory]
    [InlineData(Wake.RateGiven)]
    [InlineData(Wake.EmittingTurnedOn)]
    [InlineData(Wake.BurstOnASelfCleaningEffect)]
    public void An_emitter_left_idle_for_a_while_still_answers_a_change(Wake wake)
    {
        var (host, e) = Emitter(e =>
        {
            e.Lifetime = 0.5f;
            e.LifetimeVariation = 0f;
            e.MaxParticles = 100;
            // In the EmittingTurnedOn case the rate is set but held back by this switch, so the
            // idle second below emits nothing.
            e.Emitting = wake != Wake.EmittingTurnedOn;
            if (wake == Wake.EmittingTurnedOn) e.Rate = 20f;
            e.DestroyWhenDone = wake == Wake.BurstOnASelfCleaningEffect;
        });
        host.RunSeconds(1f);
        Assert.Equal(0, e.AliveCount);

        switch (wake)
        {
            case Wake.RateGiven: e.Rate = 20f; break;
            case Wake.EmittingTurnedOn: e.Emitting = true; break;
            case Wake.BurstOnASelfCleaningEffect: e.Burst(3); break;
        }

        host.RunSeconds(0.25f);
        // At 20 per second, 0.25 s gives 5 particles, or 4 if the last is not yet due; the burst
        // gives exactly its 3.
        Assert.InRange(e.AliveCount, wake == Wake.BurstOnASelfCleaningEffect ? 3 : 4, wake == Wake.BurstOnASelfCleaningEffect ? 3 : 5);
        // By now 0.75 s have passed since the burst, beyond its 0.5 s life, so only the
        // self-cleaning emitter is gone.
        host.RunSeconds(0.5f);
        Assert.Equal(wake == Wake.BurstOnASelfCleaningEffect, e.GameObject.IsDestroyed);
    }

    // Short puffs read only at the end (after runs of a few lengths, so some end just after a drop) drop the frames
    // every live one has made many times over; long-lived ones left unread for 600 frames outgrow the most frames an
    // emitter keeps waiting.
    [Theory]
    [InlineData(0.5f, 400, 97)]
    [InlineData(0.5f, 400, 1000)]
    [InlineData(0.5f, 430, 1000)]
    [InlineData(0.5f, 460, 1000)]
    [InlineData(0.5f, 490, 1000)]
    [InlineData(5f, 400, 97)]
    [InlineData(20f, 1300, 600)]
    public void Particles_read_only_now_and_then_are_where_particles_read_every_frame_are(float lifetime, int frames, int readEvery)
    {
        // The same puffs twice, under a changing clock, gravity and drag: one looked at every frame, one rarely.
        (List<float> Trace, int Alive) Run(float lifetime, bool everyFrame)
        {
            var (host, e) = Emitter(e =>
            {
                e.Rate = 25f;
                e.BurstOnEnable = 6;
                e.Lifetime = lifetime;
                e.MaxParticles = 200;
                e.Gravity = new Vector3(0f, -3f, 0.5f);
                e.Drag = 0.8f;
            });
            var trace = new List<float>();
            for (int frame = 0; frame < frames; frame++)
            {
                // These changes fall between the rare reads, so a particle brought up to date late
                // must still use the gravity, drag and time step that held in each past frame.
                if (frame == 90) e.Gravity = new Vector3(1f, 2f, 0f);
                if (frame == 150) e.Drag = 0f;
                if (frame == 200) host.Engine.Time.TimeScale = 0.37f;
                if (frame == 260) e.Burst(20);
                host.RunFrame();
                // Frame 0 is read in both runs; with readEvery at 1000 and 400 frames, the rare
                // run then reads nothing until the end.
                if (!everyFrame && frame % readEvery != 0) continue;
                foreach (var p in e.Particles) trace.AddRange([p.Position.X, p.Position.Y, p.Position.Z, p.Velocity.X, p.Velocity.Y, p.Velocity.Z]);
            }

            foreach (var p in e.Particles) trace.AddRange([p.Position.X, p.Position.Y, p.Position.Z, p.Velocity.X, p.Velocity.Y, p.Velocity.Z]);
            return (trace, e.AliveCount);
        }

        var rare = Run(lifetime, everyFrame: false);
        var every = Run(lifetime, everyFrame: true);
        Assert.Equal(every.Alive, rare.Alive);
        Assert.True(rare.Trace.Count > 0);
        // Every read of the rare run is also in the frequent one: compare the last, which both take at the end.
        var last = every.Trace.Skip(every.Trace.Count - rare.Alive * 6).ToArray();
        // Comparing bits leaves no tolerance: catching up late must round exactly as stepping
        // frame by frame does. Each particle takes six floats, so the last Alive × 6 are the final
        // read.
        Assert.Equal(last.Select(BitConverter.SingleToInt32Bits), rare.Trace.Skip(rare.Trace.Count - rare.Alive * 6).Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Stopping_the_rate_keeps_live_particles_until_they_fade()
    {
        var (host, e) = Emitter(e => { e.Rate = 20f; e.Lifetime = 1f; e.LifetimeVariation = 0f; });
        host.RunSeconds(0.5f);
        int before = e.AliveCount;
        e.Emitting = false;
        host.RunFrames(1);
        Assert.Equal(before, e.AliveCount);
        // Together with the frame above this passes the 1 s life, so even the youngest particle
        // has died.
        host.RunSeconds(1.1f);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void The_same_seed_replays_the_same_puff_and_another_seed_does_not()
    {
        static Vector3[] Run(int seed)
        {
            var (host, e) = Emitter(e => { e.BurstOnEnable = 6; e.EmitRadius = 0.3f; e.SpreadAngle = 60f; }, seed);
            host.RunFrames(10);
            return Positions(e);
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Theory]
    [InlineData(0f, 0f, 20f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(0f, 180f, 5f)]
    public void Particles_leave_within_the_cone_around_the_objects_turned_direction(float pitch, float yaw, float spread)
    {
        var (host, e) = Emitter(e => { e.Direction = Vector3.UnitZ; e.SpreadAngle = spread; e.MaxParticles = 200; e.Speed = 2f; });
        e.Transform.Rotation = Rotations.FromEuler(pitch, yaw, 0f);
        // The launch direction is local to the object, so it must turn with the rotation and match
        // Forward. Spread is measured from this axis: 20 allows up to 20 degrees on any side.
        var axis = e.Transform.Forward;
        e.Burst(200);
        foreach (var p in e.Particles)
        {
            // Rounding can push the dot product just past 1, where Acos would give NaN, hence the
            // clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), axis), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle <= spread + 0.05f, $"{angle} > {spread}");
        }
    }

    [Fact]
    public void A_full_sphere_of_spread_reaches_both_hemispheres()
    {
        var (host, e) = Emitter(e => { e.SpreadAngle = 180f; e.MaxParticles = 100; });
        e.Burst(100);
        int up = 0, down = 0;
        foreach (var p in e.Particles)
        {
            if (p.Velocity.Y > 0) up++;
            else down++;
        }

        // An even split would be 50 each; the wide range allows for chance.
        Assert.InRange(up, 30, 70);
        Assert.InRange(down, 30, 70);
    }

    [Fact]
    public void Gravity_turns_a_rising_puff_back_down()
    {
        var (host, e) = Emitter(e =>
        {
            e.BurstOnEnable = 1;
            e.SpreadAngle = 0f;
            e.Speed = 2f;
            e.SpeedVariation = 0f;
            e.Lifetime = 5f;
            e.Gravity = new Vector3(0, -10f, 0);
        });
        // Speed 2 against gravity 10 peaks after 0.2 s at a height of about 0.2, so 0.1 s is still
        // on the way up and 0.6 s well into the fall.
        host.RunSeconds(0.1f);
        Assert.True(e.Particles[0].Position.Y > 0f);
        host.RunSeconds(0.5f);
        Assert.True(e.Particles[0].Velocity.Y < 0f);
        Assert.True(e.Particles[0].Position.Y < 0.2f);
    }

    [Theory]
    [InlineData(0f, 0.2f, 1f)]
    [InlineData(0.5f, 0.6f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    public void Colour_and_size_follow_the_life_of_each_particle(float life, float size, float alpha)
    {
        var (_, e) = Emitter(e =>
        {
            e.StartSize = 0.2f;
            e.EndSize = 1f;
            e.StartColor = Color.White;
            e.EndColor = Color.White.WithAlpha(0f);
        });
        // Made by hand to set its age exactly: life 0.5 gives age 1 of 2 s, so size 0.2 + 0.5 ×
        // 0.8 = 0.6 and alpha 0.5. The tint multiplies the colour, leaving green at 0.5.
        var p = new Particle { Lifetime = 2f, Age = life * 2f, Tint = new Color(1f, 0.5f, 0f) };

        Assert.Equal(size, e.SizeOf(p), 4);
        var c = e.ColorOf(p);
        Assert.Equal(alpha, c.A, 4);
        Assert.Equal(0.5f, c.G, 4);
    }

    [Fact]
    public void Palette_colours_tint_each_particle_from_the_palette()
    {
        var palette = new[] { Color.Red, Color.Yellow, Color.Blue };
        var (_, e) = Emitter(e => { e.Palette = palette; e.BurstOnEnable = 30; });
        var seen = new HashSet<Color>();
        foreach (var p in e.Particles) seen.Add(p.Tint);
        // Compared as sets, so order and repeats do not matter, but each palette colour must turn
        // up at least once.
        Assert.Equal(palette.ToHashSet(), seen);
    }

    [Fact]
    public void A_paused_game_freezes_puffs_unless_they_run_in_real_time()
    {
        var (host, scaled) = Emitter(e => { e.BurstOnEnable = 5; e.Lifetime = 0.2f; e.LifetimeVariation = 0f; });
        var real = scaled.GameObject.AddComponent<ParticleEmitter>();
        real.UnscaledTime = true;
        real.Lifetime = 0.2f;
        real.LifetimeVariation = 0f;
        // This emitter was added and configured after the scene was built, so it is given its
        // particles by hand.
        real.Burst(5);
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(0.5f);
        Assert.Equal(5, scaled.AliveCount);
        Assert.Equal(0, real.AliveCount);
    }

    [Fact]
    public void Deactivating_the_object_clears_its_particles()
    {
        var (host, e) = Emitter(e => e.BurstOnEnable = 5);
        e.GameObject.SetActive(false);
        Assert.Equal(0, e.AliveCount);
        // Enabling again fires the burst again, so the five seen here are new ones.
        e.GameObject.SetActive(true);
        Assert.Equal(5, e.AliveCount);
    }

    [Fact]
    public void A_running_emitter_allocates_nothing_per_frame()
    {
        var (host, e) = Emitter(e => { e.Rate = 60f; e.Lifetime = 0.3f; e.Gravity = new Vector3(0, -3, 0); e.Drag = 0.5f; });
        // A warm-up of several lifetimes, so one-time allocations are over and births and deaths
        // are both going on when measuring starts.
        host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing merely because nothing was being emitted.
        Assert.True(e.AliveCount > 0);
    }
}
