using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Small puffs and bursts: particles leave the object in a cone around <see cref="Direction"/> (local to the object),
/// move in world space under <see cref="Gravity"/> and <see cref="Drag"/>, and change colour and size over their life.
/// Particles are emitted by <see cref="Burst"/>, by <see cref="BurstOnEnable"/> each time the emitter is enabled,
/// and at <see cref="Rate"/> per second while <see cref="Emitting"/>. Chance comes from the engine's seeded random
/// source, so a run replays exactly. Simulated in the frame step; nothing is allocated once the pool exists.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private float _rateCarry;
    private bool _emittedOnce;

    // The frames since the particles last moved: ages count up every frame, since they decide deaths and with them
    // the pool's room, but the motion, which only the drawing reads, is made up when the particles are read (or when
    // too many frames wait). Frames no live particle still has to make are let go, so in a run without a window
    // puffs die without ever moving.
    private struct PendingStep
    {
        public float Dt;
        public float Keep;
        public Vector3 Gravity;
    }

    private const int FirstPending = 16;
    private const int MostPending = 512;
    private PendingStep[] _pending = Array.Empty<PendingStep>();
    private int _pendingCount;

    /// <summary>Size of the particle pool; emissions past it are dropped.</summary>
    public int MaxParticles = 64;

    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float Rate;

    public bool Emitting = true;

    /// <summary>Particles emitted at once each time the emitter is enabled (an effect copy plays when created).</summary>
    public int BurstOnEnable;

    /// <summary>Seconds a particle lives, and how much that varies (0.2 = ±20 %).</summary>
    public float Lifetime = 0.6f;
    public float LifetimeVariation = 0.2f;

    /// <summary>Start speed in units per second, and how much that varies.</summary>
    public float Speed = 1.5f;
    public float SpeedVariation = 0.3f;

    /// <summary>Main direction of emission in the object's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (180 emits in every direction).</summary>
    public float SpreadAngle = 35f;

    /// <summary>Particles start inside a sphere of this radius around the object.</summary>
    public float EmitRadius;

    /// <summary>World acceleration (units per second squared).</summary>
    public Vector3 Gravity;

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag;

    public float StartSize = 0.3f;
    public float EndSize = 0.6f;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>When set, each particle takes a random colour from it as its tint (rainbow bursts).</summary>
    public Color[]? Palette;

    public ParticleShape Shape = ParticleShape.Billboard;

    /// <summary>Runs in real time, so a paused game (time scale 0) still shows the effect.</summary>
    public bool UnscaledTime;

    /// <summary>Destroys the object once it has emitted, has stopped emitting by rate and every particle has died.</summary>
    public bool DestroyWhenDone;

    /// <summary>Number of live particles.</summary>
    public int AliveCount => _alive;

    /// <summary>The live particles (valid until the next frame step or emission).</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            CatchUp();
            return new(_particles, 0, _alive);
        }
    }

    /// <summary>Colour of a particle now: its tint times the emitter's colour at its point of life.</summary>
    public Color ColorOf(in Particle p) => p.Tint * Color.Lerp(StartColor, EndColor, p.Life);

    /// <summary>Diameter of a particle now, in world units.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Life;

    /// <summary>Emits <paramref name="count"/> particles at once from the object's current place.</summary>
    public void Burst(int count)
    {
        EnsurePool();
        if (count > 0 && _alive < _particles.Length)
        {
            // The place and the cone are the same for the whole burst; only the draws differ.
            var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Transform.TransformDirection(Direction)) : Vector3.UnitY;
            var cone = new Cone(dir, SpreadAngle);
            var from = Transform.Position;
            var rnd = Engine.Random;
            for (int i = 0; i < count && _alive < _particles.Length; i++) Emit(rnd, cone, from);
        }

        if (count > 0) _emittedOnce = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _alive = 0;
        _pendingCount = 0;
        _rateCarry = 0f;
    }

    protected override void OnEnable()
    {
        if (BurstOnEnable > 0) Burst(BurstOnEnable);
    }

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        // Most emitters of a town sit idle most frames: nothing alive, nothing to emit, nothing to clean up.
        if (_alive == 0 && !(Emitting && Rate > 0f) && !(DestroyWhenDone && _emittedOnce)) return;
        Step(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Step(float dt)
    {
        if (dt <= 0f) return;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }

            i++;
        }

        if (_alive == 0)
        {
            _pendingCount = 0;
        }
        else
        {
            if (_pendingCount == _pending.Length) MakeRoom();
            _pending[_pendingCount++] = new PendingStep { Dt = dt, Keep = keep, Gravity = Gravity };
        }

        if (Emitting && Rate > 0f)
        {
            _rateCarry += Rate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            if (n > 0) Burst(n);
        }

        if (DestroyWhenDone && _emittedOnce && _alive == 0 && (!Emitting || Rate <= 0f)) Destroy(GameObject);
    }

    private void EnsurePool()
    {
        if (_pending.Length == 0) _pending = new PendingStep[FirstPending];
        int size = Math.Max(0, MaxParticles);
        if (_particles.Length == size) return;
        var next = new Particle[size];
        _alive = Math.Min(_alive, size);
        Array.Copy(_particles, next, _alive);
        _particles = next;
    }

    /// <summary>
    /// Frees the pending frames the live particles have all made, else grows the list, else makes the motion. A list
    /// that would free less than half grows instead (while it may), so the freeing is not done every few frames.
    /// </summary>
    private void MakeRoom()
    {
        int first = _pendingCount;
        for (int i = 0; i < _alive; i++) first = Math.Min(first, _particles[i].Since);
        bool grow = _pending.Length < MostPending;
        if (first > 0 && (first * 2 >= _pending.Length || !grow))
        {
            Array.Copy(_pending, first, _pending, 0, _pendingCount - first);
            _pendingCount -= first;
            for (int i = 0; i < _alive; i++) _particles[i].Since -= first;
        }
        else if (grow)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }
        else
        {
            CatchUp();
        }
    }

    /// <summary>Makes the motion of the pending frames, in order, for every live particle.</summary>
    private void CatchUp()
    {
        if (_pendingCount == 0) return;
        var pending = _pending;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            for (int k = p.Since; k < _pendingCount; k++)
            {
                ref var step = ref pending[k];
                p.Velocity = (p.Velocity + step.Gravity * step.Dt) * step.Keep;
                p.Position += p.Velocity * step.Dt;
            }

            p.Since = 0;
        }

        _pendingCount = 0;
    }

    private void Emit(GameRandom rnd, in Cone cone, Vector3 from)
    {
        var velocity = cone.Direction(rnd) * Speed * (1f + rnd.Range(-SpeedVariation, SpeedVariation));
        var pos = from;
        if (EmitRadius > 0f) pos += rnd.OnUnitSphere() * (EmitRadius * MathF.Cbrt(rnd.Value));
        var palette = Palette;
        _particles[_alive++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Lifetime * (1f + rnd.Range(-LifetimeVariation, LifetimeVariation))),
            Tint = palette is { Length: > 0 } ? palette[rnd.Range(0, palette.Length)] : Color.White,
            Since = _pendingCount,
        };
    }

    /// <summary>Directions uniform over the spherical cap of a half-angle around an axis.</summary>
    private readonly struct Cone
    {
        private readonly Vector3 _axis;
        private readonly Vector3 _u;
        private readonly Vector3 _v;
        private readonly float _cosMax;

        public Cone(Vector3 axis, float degrees)
        {
            _axis = axis;
            _cosMax = MathF.Cos(Math.Clamp(degrees, 0f, 180f) * (MathF.PI / 180f));
            var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            _u = Vector3.Normalize(Vector3.Cross(helper, axis));
            _v = Vector3.Cross(axis, _u);
        }

        public Vector3 Direction(GameRandom rnd)
        {
            float cos = 1f - rnd.Value * (1f - _cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = rnd.Value * MathF.Tau;
            return _axis * cos + (_u * MathF.Cos(phi) + _v * MathF.Sin(phi)) * sin;
        }
    }
}
