namespace Farm;

/// <summary>
/// The one front for rewarded adverts: every offer asks <see cref="ShowReward"/>, which hands the request to the
/// advert unit <see cref="reward"/>. The first front registers itself before its first frame and survives scene
/// loads; a later one removes its own object.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public RewardedAds? reward;

    protected override void Start()
    {
        if (instance.Alive() && instance != this && instance!.Engine == Engine)
        {
            // The service is started once, by the front that stays.
            Destroy(GameObject);
            return;
        }

        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        AppServices.Of(Engine).Ads.Initialize(static () => { });
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Shows a rewarded advert: <paramref name="complete"/> runs when the player closes a shown advert, otherwise
    /// <paramref name="fail"/> runs (at once when no advert is ready). <paramref name="placement"/> names the offer.
    /// </summary>
    public void ShowReward(Action? complete, Action? fail, string? placement)
    {
        // Without a unit no advert can come, and the caller must still hear an outcome.
        if (!reward.Alive())
        {
            fail?.Invoke();
            return;
        }

        reward!.ShowRewardedAd(complete, fail, placement);
    }
}
