namespace Farm;

/// <summary>
/// Receives the animation events of a character model: "Plant" sounds the spade of the player's own model,
/// "RunTrail" leaves a puff of dust behind a running step.
/// <para>The puffs of one run come from one dust emitter kept behind the runner (its particles live in the world, so
/// a step's puff stays where it was kicked up); it is removed a second after the last step.</para>
/// </summary>
public sealed class AnimationEvents : Behaviour, IAnimationEventReceiver
{
    /// <summary>The name of the player's model; workers' models plant silently.</summary>
    public const string PlayerModel = "Player_001@Breathing Idle";

    /// <summary>Seconds the dust emitter outlives the last step, as a single puff does.</summary>
    public const float PuffLifetime = 1f;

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
        _puff = Instantiate(dust, Transform);
        _puff.Transform.LocalPosition = new Vector3(0f, 0f, -0.04f);
        _dust = _puff.GetComponent<ParticleEmitter>();
        if (_dust == null) return;
        Destroy(_puff.GetComponent<SelfDestroy>());
        _dust.MaxParticles = Math.Max(_dust.MaxParticles, _dust.BurstOnEnable * 4);
    }

    /// <summary>Removes the dust emitter of the current run at once, as when the model goes.</summary>
    public void DropPuff()
    {
        if (_puff.Alive()) Destroy(_puff);
        _puff = null;
        _dust = null;
    }

    protected override void Update()
    {
        if (_puff == null || Time.Time - _lastStep < PuffLifetime) return;
        if (_puff.Alive()) Destroy(_puff);
        _puff = null;
        _dust = null;
    }
}
