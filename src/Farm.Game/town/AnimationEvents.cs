namespace Farm;

/// <summary>
/// Receives the animation events of a character model: "Plant" sounds the spade of the player's own model,
/// "RunTrail" leaves a puff of dust behind a running step.
/// </summary>
public sealed class AnimationEvents : Behaviour, IAnimationEventReceiver
{
    /// <summary>The name of the player's model; workers' models plant silently.</summary>
    public const string PlayerModel = "Player_001@Breathing Idle";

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
        var puff = Instantiate(dust, Transform);
        puff.Transform.LocalPosition = new Vector3(0f, 0f, -0.04f);
    }
}
