namespace Farm;

/// <summary>
/// Shows <see cref="noInternetUI"/> while the operating system reports no network, checking every
/// <see cref="checkInterval"/> seconds of game time for as long as its object is active.
/// </summary>
public sealed class CheckInternet : Behaviour
{
    public float checkInterval = 5f;
    public GameObject? noInternetUI;

    protected override void Start() => StartSequence(Check());

    private IEnumerator<Wait> Check()
    {
        var network = AppServices.Of(Engine).Network;
        while (true)
        {
            bool reachable = network.IsReachable;
            if (noInternetUI.Alive()) noInternetUI!.SetActive(!reachable);
            yield return Wait.Seconds(checkInterval);
        }
    }
}
