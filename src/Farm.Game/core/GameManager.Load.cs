namespace Farm;

public sealed partial class GameManager
{
    /// <summary>The least money a new game starts with.</summary>
    public const float StartingCashFloor = 150f;

    /// <summary>
    /// Applies the save record once: the global state, then the bought part of the unlock order.
    /// A record whose <c>currentUnlocked</c> lies one past the last entry is a finished order: every entry
    /// is bought and the index is brought back to the last entry, where a finished run keeps it.
    /// A game at entry 0 whose first wheel has been offered has at least <see cref="StartingCashFloor"/>, so the
    /// first pad can always be paid; a finished order is never topped up.
    /// </summary>
    public void LoadGame()
    {
        var data = DataManager.instance?.gameData;
        int last = unlockOrder.Length - 1;
        if (data != null && !load)
        {
            currentUnlocked = ClampUnlocked(data.currentUnlocked);
            money = data.money;
            level = data.level;
            currentExp = data.exp;

            var now = Engine.Clock.Now;
            var quit = Engine.Clock.TryParseGeneral(data.timeQuit, out var saved) ? saved : now;
            float offline = (float)(now - quit).TotalSeconds;
            freeSpinTimer = MathF.Min(data.freeSpinTime - offline, FreeSpinCooldown);

            incomeBoostTime = data.incomeTime;
            speedBoostTime = data.speedTime;
            firstRolled = data.firstRolled;
            totalPlayTime = data.totalPlayTime;
            UpdateStats();

            for (int i = last; i >= currentUnlocked + 1; i--)
            {
                Entry(i)?.SetActive(false);
                Content(i)?.SetActive(false);
            }

            for (int i = 0; i <= currentUnlocked - 1 && i <= last; i++)
            {
                Content(i)?.SetActive(true);
                Pad(i)?.SetActive(false);
            }

            if (currentUnlocked <= last)
            {
                Content(currentUnlocked)?.SetActive(false);
                Pad(currentUnlocked)?.SetActive(true);
            }

            UpdateUnlocked();
            if (currentUnlocked > last && last >= 0) currentUnlocked = last;
        }
        else if (data == null)
        {
            for (int i = last; i >= currentUnlocked + 1; i--)
            {
                Entry(i)?.SetActive(false);
                firstRolled = false;
            }
        }

        // A finished one-entry order keeps index 0 as well; it has nothing left to pay for.
        load = true;
        if (currentUnlocked == 0 && firstRolled && money < StartingCashFloor && !OrderFinished()) money = StartingCashFloor;
    }

    /// <summary>Opens the entry on sale and, unless its content is an area, points the camera at its pad.</summary>
    public void UpdateUnlocked()
    {
        var entry = Entry(currentUnlocked);
        if (entry == null) return;
        entry.SetActive(true);

        GameObject? focus = null;
        var t = entry.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.CompareTag("Unlock"))
            {
                focus = t.GetChild(i).GameObject;
                break;
            }
        }

        bool area = Content(currentUnlocked)?.CompareTag("Area") ?? false;
        if (!area && focus != null) StartSequence(DelayFocus(focus));
    }

    /// <summary>
    /// True once the last entry of the order has been paid off: its content shows and its pad is gone.
    /// The save record then stores the index one past the last entry, so the pad does not complete again.
    /// </summary>
    public bool OrderFinished()
    {
        int last = unlockOrder.Length - 1;
        if (last < 0 || currentUnlocked < last) return false;
        var content = Content(last);
        var pad = Pad(last);
        return content != null && content.ActiveSelf && (pad == null || !pad.ActiveSelf);
    }

    private int ClampUnlocked(int saved)
    {
        int max = unlockOrder.Length;
        if (saved >= 0 && saved <= max) return saved;
        int clamped = Math.Clamp(saved, 0, max);
        Log.Debug($"GameData: currentUnlocked {saved} is outside 0 … {max}, using {clamped}");
        return clamped;
    }
}
