namespace Farm;

/// <summary>
/// The unlock pad of one entry of the unlock order (child 1 of the entry, tagged "Unlock", with a trigger volume).
/// The payer lowers <see cref="remain"/>; once nothing is owed the pad reveals the entry's content, grants
/// <see cref="exp"/>, puts the next entry on sale and switches itself off.
/// <para>First frame: takes its trigger volume, asks the full price and faces the common way. Every frame: snaps a
/// remainder below 1 to 0, waits for the game's restore and takes its saved remainder once, then, while not
/// unlocked, applies the level gate, writes the price label and completes once paid off.</para>
/// </summary>
public sealed partial class Unlock : Behaviour
{
    public WorldText? priceText;
    public GameObject? unlock;
    public float exp;
    public GameObject? virtualCamera;
    public int minLevel;
    public float price;
    public float remain;
    public bool unlocked;
    public bool load;
    public float unlockTime;
    public Collider? box;

    // One completion at a time: restarting it every frame would replay its sound each frame.
    private bool _completing;

    protected override void Start()
    {
        box = GetComponent<Collider>();
        remain = price;
        Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
    }

    protected override void Update()
    {
        if (remain < 1f) remain = 0f;
        if (unlockTime < 2f) unlockTime += Time.DeltaTime;

        var gm = GameManager.instance;
        if (gm == null) return;
        if (!load)
        {
            if (!gm.load) return;
            if (gm.playTime < 3f)
            {
                if (DataManager.instance?.gameData is { } data) remain = SavedRemain(data);
            }
            else
            {
                remain = price;
            }

            load = true;
            return;
        }

        if (unlocked) return;

        if (minLevel > 0)
        {
            var look = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
            if (gm.level < minLevel)
            {
                look?.SetActive(false);
                if (box != null) box.Enabled = false;
            }
            else
            {
                look?.SetActive(true);
                if (box != null) box.Enabled = true;
                minLevel = 0;
                StartSequence(gm.DelayFocus(GameObject));
            }
        }

        ShowPrice(UIManager.FormatNumber(MathF.Floor(remain)));

        if (remain <= 0f)
        {
            if (_completing) return;
            _completing = true;
            StartSequence(DelayUnlock());
        }
        else
        {
            unlock?.SetActive(false);
        }
    }

    protected override void OnDisable() => _completing = false;

    /// <summary>The completion: the content pops up, the next entry goes on sale, the pad switches itself off.</summary>
    public IEnumerator<Wait> DelayUnlock()
    {
        PlaySlot(unlock != null && unlock.CompareTag("Area") ? SoundSlots.LevelOrArea : SoundSlots.Unlock);
        yield return Wait.Seconds(0.3f);

        if (unlock != null)
        {
            unlock.SetActive(true);
            unlocked = true;
            TweenPresets.instance?.PopOut(unlock.Transform, new Vector3(1f, 2f, 1f), 0.4f);
        }
        else
        {
            unlocked = true;
        }

        if (EffectManager.instance?.rainbowUnlock is { } rainbow)
        {
            var burst = Instantiate(rainbow);
            burst.Transform.Position = Transform.Position;
        }

        if (GameManager.instance is { } gm)
        {
            if (gm.currentUnlocked < gm.unlockOrder.Length - 1) gm.currentUnlocked += 1;
            gm.UpdateUnlocked();
            gm.currentExp += exp;
        }

        virtualCamera = Engine.FindWithTag("FocusCamera");
        virtualCamera?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>The saved money still owed, kept within 0 … <see cref="price"/>.</summary>
    internal float SavedRemain(GameData data)
    {
        float saved = data.unlockMoney;
        if (saved >= 0f && saved <= price) return saved;
        float clamped = float.IsNaN(saved) ? price : Math.Clamp(saved, 0f, price);
        Log.Debug($"GameData: unlockMoney {saved} is outside 0 … {price}, using {clamped}");
        return clamped;
    }
}
