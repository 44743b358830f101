namespace Farm.Proof;

/// <summary>
/// Leaves a data folder holding the record of a colony whose whole unlock order is bought, written by the game's own
/// save: the chosen scene is launched with the development pad, the player is put on it, every entry opens and pays
/// off, and the app going to the background saves. A soak on that folder sees the colony as big as it gets from the
/// first minute, so growth it shows is not the game opening up.
/// </summary>
public static class FinishedColony
{
    /// <summary>Seconds the entries get to pay themselves off once the pad has opened them.</summary>
    private const float FinishSeconds = 20f;

    /// <summary>Writes the record into <paramref name="dataDir"/>; false when the scene has no development pad or the order did not finish.</summary>
    public static bool Write(string dataDir, int seed = 1)
    {
        using var game = new ProofHost(new LaunchOptions
        {
            Seed = seed, DataDir = dataDir, Flags = new HashSet<string> { ColonyScene.DevFlag },
        });
        game.RunFrames(2);
        var pad = game.Engine.FindObjectOfType<UnlockAll>();
        var player = Steering.Player(game.Engine);
        if (pad == null || player == null || GameManager.instance is not { } gm) return false;

        var body = player.GameObject.GetComponent<CharacterController>();
        if (body != null) body.Enabled = false;
        player.Transform.Position = pad.Transform.Position;
        if (body != null) body.Enabled = true;

        int frames = (int)(FinishSeconds / game.FrameTime);
        for (int i = 0; i < frames && !gm.OrderFinished(); i++) game.RunFrame();
        if (!gm.OrderFinished()) return false;

        // A few frames more: the last pad's reward and the areas it opened settle before the save.
        game.RunSeconds(1f);
        game.Background();
        game.Foreground();
        return true;
    }
}
