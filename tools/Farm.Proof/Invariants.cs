namespace Farm.Proof;

/// <summary>What must hold of a running game at any moment, whatever was loaded or pressed.</summary>
public static class Invariants
{
    /// <summary>
    /// The first broken rule of the game running in <paramref name="engine"/>, or null when all hold. With
    /// <paramref name="needGame"/> the game scene's <see cref="GameManager"/> must be alive; otherwise a moment
    /// without one (a loading scene) passes. A game scene loaded at the end of the last frame holds scene values
    /// until its first frame, so a <see cref="GameManager"/> before its first frame step passes too, unless
    /// <paramref name="needGame"/> asks for a game that has run.
    /// </summary>
    public static string? Check(Engine engine, bool needGame)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Engine != engine || !gm.Alive())
            return needGame ? "GameManager.instance is not alive" : null;
        if (!gm.load) return needGame ? "the game has not applied its record (GameManager.load is false)" : null;

        if (!float.IsFinite(gm.money) || gm.money < 0f) return $"money {gm.money}";
        if (!float.IsFinite(gm.currentExp) || gm.currentExp < 0f) return $"currentExp {gm.currentExp}";
        if (gm.level < 1) return $"level {gm.level}";
        if (!float.IsFinite(gm.maxExp) || gm.maxExp <= 0f) return $"maxExp {gm.maxExp}";
        if (!float.IsFinite(gm.reward)) return $"reward {gm.reward}";
        if (gm.maxCart < 0) return $"maxCart {gm.maxCart}";
        if (gm.currentUnlocked < 0 || gm.currentUnlocked > gm.unlockOrder.Length) return $"currentUnlocked {gm.currentUnlocked} of {gm.unlockOrder.Length}";
        if (!float.IsFinite(gm.freeSpinTimer)) return $"freeSpinTimer {gm.freeSpinTimer}";
        if (!float.IsFinite(gm.speedBoostTime)) return $"speedBoostTime {gm.speedBoostTime}";
        if (!float.IsFinite(gm.incomeBoostTime)) return $"incomeBoostTime {gm.incomeBoostTime}";
        if (!float.IsFinite(gm.truckTime)) return $"truckTime {gm.truckTime}";
        if (!float.IsFinite(gm.totalPlayTime) || gm.totalPlayTime < 0f) return $"totalPlayTime {gm.totalPlayTime}";

        foreach (var s in engine.FindObjectsOfType<Stack>(includeInactive: true))
            if (s.currentQuantity < 0) return $"pile '{s.GameObject.Name}' holds {s.currentQuantity}";
        foreach (var s in engine.FindObjectsOfType<Shelf>(includeInactive: true))
            if (s.currentQuantity < 0) return $"shelf '{s.GameObject.Name}' holds {s.currentQuantity}";
        foreach (var m in engine.FindObjectsOfType<MatPlace>(includeInactive: true))
            if (m.currentQuantity < 0) return $"deposit spot '{m.GameObject.Name}' holds {m.currentQuantity}";
        foreach (var p in engine.FindObjectsOfType<MoneyPiile>(includeInactive: true))
            if (!float.IsFinite(p.currentQuantity) || p.currentQuantity < 0f) return $"cash pile '{p.GameObject.Name}' holds {p.currentQuantity}";
        foreach (var c in engine.FindObjectsOfType<Cart>(includeInactive: true))
            if (c.inCart < 0) return $"carry stack '{c.GameObject.Name}' holds {c.inCart}";
        foreach (var u in engine.FindObjectsOfType<Unlock>(includeInactive: true))
            if (!float.IsFinite(u.remain) || u.remain < 0f) return $"pad '{u.GameObject.Name}' owes {u.remain}";
        foreach (var l in engine.FindObjectsOfType<LevelMangament>(includeInactive: true))
            if (l.level < 0) return $"upgrade line '{l.GameObject.Name}' at level {l.level}";
        return null;
    }

    /// <summary>The first exception or error the engine logged, or null.</summary>
    public static string? FirstError(Engine engine)
    {
        var errors = engine.Log.ErrorLines;
        return errors.Count == 0 ? null : errors[0];
    }
}
