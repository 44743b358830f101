using System.Runtime.CompilerServices;

namespace Farm;

/// <summary>
/// Receives the animation events of a character model: "Plant" sounds the spade of the player's own model,
/// "RunTrail" leaves a puff of dust behind a running step.
/// <para>The puffs of one run come from one dust emitter kept behind the runner (its particles live in the world, so
/// a step's puff stays where it was kicked up); it goes back to the item pool a second after the last step.</para>
/// </summary>
public sealed class AnimationEvents : Behaviour, IAnimationEventReceiver
{
    /// <summary>The name of the player's model; workers' models plant silently.</summary>
    public const string PlayerModel = "Player_001@Breathing Idle";

    /// <summary>Seconds the dust emitter outlives the last step, as a single puff does.</summary>
    public const float PuffLifetime = 1f;

    // Game time runs in doubles and the step clock in floats: waking this much (and a few float steps) before the
    // puff is due covers both.
    private const double WakeEarly = 0.05;

    private GameObject? _puff;
    private ParticleEmitter? _dust;
    private float _lastStep;

    public void OnAnimationEvent(string name)
    {
        if (name == AnimationPresets.PlantEvent) Plant();
        else if (name == AnimationPresets.FootstepEvent) RunTrail();
    }

    /// <summary>The planting sound, only on the player's model.</summary>
    public void Plant()
    {
        if (GameObject.Name != PlayerModel) return;
        if (SoundManager.instance is { } sound) sound.CreateSound(sound.Clip(SoundSlots.Plant), Transform.Position, 1f);
    }

    /// <summary>A dust puff just behind this object.</summary>
    public void RunTrail()
    {
        var dust = EffectManager.instance?.dustTrail;
        if (dust == null) return;
        _lastStep = Time.Time;
        if (_dust.Alive())
        {
            _dust!.Burst(_dust.BurstOnEnable);
            return;
        }

        // A fresh puff bursts as it is enabled.
        _puff = ItemPool.Rent(this, RunPuff(dust), Transform);
        UpdatePaused = false;
        _puff.Transform.LocalPosition = new Vector3(0f, 0f, -0.04f);
        _dust = _puff.GetComponent<ParticleEmitter>();
    }

    /// <summary>Removes the dust emitter of the current run at once, as when the model goes.</summary>
    public void DropPuff()
    {
        if (_puff.Alive()) ItemPool.Release(_puff);
        _puff = null;
        _dust = null;
    }

    // Without a puff there is nothing to clear until the next step brings one.
    protected override void Update()
    {
        if (_puff == null)
        {
            UpdatePaused = true;
            return;
        }

        // Until the puff is due to go, asleep: woken a little early, it looks again each frame.
        if (Time.Time - _lastStep < PuffLifetime)
        {
            float due = _lastStep + PuffLifetime;
            double wake = due - WakeEarly - 4.0 * ((double)MathF.BitIncrement(due) - due);
            if (wake > Time.TimeAsDouble) SleepUntil(wake);
            return;
        }

        DropPuff();
    }

    // Per dust template, the emitter of a whole run, from the item pool: a puff that stays until the run is over and
    // holds four bursts.
    private static readonly ConditionalWeakTable<Template, Template> RunPuffs = new();

    private static Template RunPuff(Template dust) => RunPuffs.GetValue(dust, static d => new Template(d.Name, s =>
    {
        var copy = s.Engine.Instantiate(d);
        if (copy.GetComponent<ParticleEmitter>() is { } emitter)
        {
            s.Engine.Destroy(copy.GetComponent<SelfDestroy>());
            emitter.MaxParticles = Math.Max(emitter.MaxParticles, emitter.BurstOnEnable * 4);
        }

        return copy;
    }));
}
