namespace Farm;

/// <summary>
/// Development aid: the player entering its trigger volume gets 10000 money and, with <see cref="unlock"/> set,
/// every entry of the unlock order opens and every running pad is paid off.
/// </summary>
public sealed class UnlockAll : Behaviour
{
    public bool unlock;

    private readonly List<Unlock> _pads = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.money += 10000f;
        if (!unlock) return;

        foreach (var entry in gm.unlockOrder)
        {
            if (entry.Alive()) entry.SetActive(true);
        }

        _pads.Clear();
        Engine.FindObjectsOfType(_pads);
        foreach (var pad in _pads) pad.remain = 0f;
    }
}
