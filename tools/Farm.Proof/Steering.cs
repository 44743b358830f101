namespace Farm.Proof;

/// <summary>Where to put the pointer, relative to the joystick's press point, to walk the player toward a spot.</summary>
public static class Steering
{
    /// <summary>The player being driven: the first active, enabled player controller (on foot or the truck).</summary>
    public static PlayerControl? Player(Engine engine) => engine.FindObjectOfType<PlayerControl>();

    /// <summary>
    /// The pointer offset in window pixels (at most <paramref name="reach"/>) that steers the player toward
    /// <paramref name="target"/>, as the controller turns the stick by the camera's heading; null when there is no
    /// player or it has arrived within <paramref name="near"/>.
    /// </summary>
    public static Vector2? Toward(Engine engine, Vector3 target, float reach, float near = 0.6f)
    {
        var player = Player(engine);
        if (player == null) return null;
        var d = target - player.Transform.Position;
        d.Y = 0f;
        if (d.Length() < near) return null;
        float yaw = Camera.Main(engine)?.Transform.EulerAngles.Y ?? 0f;
        var stick = Vector3.Transform(Vector3.Normalize(d), Quaternion.Inverse(Rotations.FromEuler(0f, yaw, 0f)));

        // The stick's vertical axis points up the screen, window pixels grow down.
        return new Vector2(stick.X, -stick.Z) * reach;
    }

    /// <summary>Places worth walking to: piles, shelves, production slots, cash piles, pads and the truck.</summary>
    public static List<Vector3> Spots(Engine engine)
    {
        var spots = new List<Vector3>();
        foreach (var s in engine.FindObjectsOfType<Stack>()) spots.Add(s.Transform.Position);
        foreach (var s in engine.FindObjectsOfType<Shelf>()) spots.Add(s.Transform.Position);
        foreach (var s in engine.FindObjectsOfType<FarmSlot>()) spots.Add(s.Transform.Position);
        foreach (var s in engine.FindObjectsOfType<MoneyPiile>()) spots.Add(s.Transform.Position);
        foreach (var s in engine.FindObjectsOfType<Unlock>()) spots.Add(s.Transform.Position);
        foreach (var s in engine.FindObjectsOfType<PlayerControl>(includeInactive: true)) spots.Add(s.Transform.Position);
        return spots;
    }
}
