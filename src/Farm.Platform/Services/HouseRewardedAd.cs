namespace Farm.Platform;

/// <summary>
/// One loaded house advert. It can be shown once: it covers the window with <see cref="HouseAdOverlay"/> until the
/// player closes it, and grants its reward after <see cref="HouseAds.RewardSeconds"/>. Its events and the reward are
/// raised on the main thread between frames, and not at all once the advert is destroyed.
/// </summary>
public sealed class HouseRewardedAd
{
    /// <summary>House adverts earn nothing.</summary>
    public static readonly AdValue HouseValue = new(0, "USD");

    /// <summary>The reward every house advert grants.</summary>
    public static readonly AdReward HouseReward = new("Reward", 1);

    private readonly HouseAds _service;
    private HouseAdOverlay? _overlay;

    internal HouseRewardedAd(HouseAds service, string unitId, int serial)
    {
        _service = service;
        UnitId = unitId;
        Serial = serial;
    }

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? ContentOpened;

    public event Action? ContentClosed;

    public event Action<AdError>? ContentFailedToOpen;

    public string UnitId { get; }

    /// <summary>Number of the advert among those the service has loaded, from 1.</summary>
    public int Serial { get; }

    public bool IsDestroyed { get; private set; }

    public bool WasShown { get; private set; }

    public bool IsShowing => _overlay != null;

    /// <summary>The overlay while the advert is on screen.</summary>
    public HouseAdOverlay? Overlay => _overlay;

    /// <summary>The printable description of the load response.</summary>
    public string ResponseInfo => $"house advert {Serial} for unit {UnitId}, served on this device";

    /// <summary>True while it has not been shown or destroyed and no other advert is on screen.</summary>
    public bool CanShow() => !IsDestroyed && !WasShown && _service.Showing == null;

    /// <summary>
    /// Covers the window with the advert; <paramref name="onReward"/> runs once the reward is earned. When it cannot be
    /// shown (or the service is set to fail), <see cref="ContentFailedToOpen"/> is raised instead.
    /// </summary>
    public void Show(Action<AdReward>? onReward)
    {
        if (!CanShow() || _service.Mode == HouseAdMode.FailOpen)
        {
            string why = IsDestroyed ? "The advert was destroyed." : WasShown ? "The advert has already been shown." : "The advert could not cover the screen.";
            WasShown = true;
            var error = new AdError(AdError.ShowFailed, why);
            Post(() => ContentFailedToOpen?.Invoke(error));
            return;
        }

        WasShown = true;
        _service.Showing = this;
        _overlay = HouseAdOverlay.Open(_service.Services.Engine, this, _service.RewardSeconds, onReward);
        Post(() => ContentOpened?.Invoke());
        Post(() => ImpressionRecorded?.Invoke());
        Post(() => Paid?.Invoke(HouseValue));
    }

    /// <summary>Releases the advert; one on screen is taken off without a close event.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        var overlay = _overlay;
        Gone();
        overlay?.Dismiss();
    }

    internal void Rewarded(Action<AdReward>? onReward)
    {
        if (onReward != null) Post(() => onReward(HouseReward));
    }

    internal void ClickedByPlayer() => Post(() => Clicked?.Invoke());

    internal void ClosedByPlayer()
    {
        Gone();
        Post(() => ContentClosed?.Invoke());
    }

    internal void Gone()
    {
        _overlay = null;
        if (_service.Showing == this) _service.Showing = null;
    }

    private void Post(Action raise) => _service.Services.Dispatcher.Post(() =>
    {
        if (!IsDestroyed) raise();
    });

    public override string ToString() => ResponseInfo;
}
