using System.Globalization;

namespace Farm;

/// <summary>
/// The rewarded-advert unit: keeps at most one advert loaded, shows it on request and reports the outcome through
/// the latest request's completion or failure action. The unit is chosen once at creation; the first load starts
/// before its first frame, and a new one after each advert closes or fails to open. A failed load starts none.
/// Load results and advert events arrive on the main thread between frames.
/// </summary>
public sealed class RewardedAds : Behaviour
{
    public bool isTest;
    public string _idtest = AdSettings.DefaultTestUnit;
    public string _adUnitIdAndroid = AdSettings.DefaultProductionUnit;
    public Action? complete;
    public Action? fail;
    public HouseRewardedAd? rewardedAd;
    public bool isReceivedReward;
    public string Ad_Unit = "";

    protected override void Awake()
    {
        var settings = Engine.Settings;
        _idtest = settings.GetString(AdSettings.TestUnitKey, _idtest);
        _adUnitIdAndroid = settings.GetString(AdSettings.ProductionUnitKey, _adUnitIdAndroid);
        Ad_Unit = isTest ? _idtest : _adUnitIdAndroid;
    }

    protected override void Start() => LoadRewardedAd();

    /// <summary>Drops any held advert and starts loading a new one.</summary>
    public void LoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }

        Log.Debug("Loading the rewarded ad.");
        var ads = AppServices.Of(Engine).Ads;
        var request = ads.CreateRequest();
        ads.LoadRewarded(Ad_Unit, request, OnLoaded);
    }

    /// <summary>Stores the two actions and shows the held advert if it can be shown now; otherwise runs <paramref name="fail"/> at once.</summary>
    public void ShowRewardedAd(Action? complete, Action? fail, string? place)
    {
        this.complete = complete;
        this.fail = fail;
        if (rewardedAd != null && rewardedAd.CanShow())
        {
            isReceivedReward = true;
            rewardedAd.Show(OnRewardEarned);
            return;
        }

        fail?.Invoke();
    }

    private void OnRewardEarned(AdReward reward) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));

    private void OnLoaded(HouseRewardedAd? ad, AdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : " + error);
            return;
        }

        Log.Debug("Rewarded ad loaded with response : " + ad.ResponseInfo);
        rewardedAd = ad;
        RegisterEventHandlers(ad);
    }

    private void RegisterEventHandlers(HouseRewardedAd ad)
    {
        ad.Paid += value => Log.Debug(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Debug("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Debug("Rewarded ad was clicked.");
        ad.ContentOpened += () => Log.Debug("Rewarded ad full screen content opened.");
        ad.ContentClosed += OnContentClosed;
        ad.ContentFailedToOpen += OnContentFailedToOpen;
    }

    private void OnContentClosed()
    {
        Log.Debug("Rewarded ad full screen content closed.");
        try
        {
            if (isReceivedReward)
            {
                complete?.Invoke();
                isReceivedReward = false;
            }
        }
        finally
        {
            // A completion action that throws must not leave the unit without its next advert.
            isReceivedReward = false;
            LoadRewardedAd();
        }
    }

    private void OnContentFailedToOpen(AdError error)
    {
        Log.Error("Rewarded ad failed to open full screen content with error : " + error);
        LoadRewardedAd();
        fail?.Invoke();
    }
}
