namespace Farm;

/// <summary>
/// The unlock pad of one entry of the unlock order: money paid into it lowers <see cref="remain"/>; once
/// nothing is owed it reveals the entry's content, grants its experience and puts the next entry on sale.
/// </summary>
public sealed class Unlock : Behaviour
{
    public GameObject? unlock;
    public float exp;
    public GameObject? virtualCamera;
    public int minLevel;
    public float price;
    public float remain;
    public bool unlocked;
    public bool load;
    public float unlockTime;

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
