namespace Farm;

/// <summary>
/// Counts launches and asks for a store review on the first launch and on every fifth one, <see cref="waitTime"/>
/// seconds of game time after start. The first manager registers at creation and survives scene loads; a later one
/// removes itself at creation and does nothing else.
/// </summary>
public sealed class RManager : Behaviour
{
    public const string LaunchCountKey = "LaunchCount";

    public static RManager? instance;

    public int launchCount;
    public float waitTime;

    private ReviewInfo? _playReviewInfo;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this && instance!.Engine == Engine)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        var settings = Engine.Settings;
        launchCount = settings.GetInt(LaunchCountKey) + 1;
        settings.SetInt(LaunchCountKey, launchCount);
        Log.Debug("Oyun " + launchCount + " kez açıldı");
        if (launchCount == 1 || launchCount % 5 == 0) Invoke(ShopReview, waitTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the review sequence.</summary>
    public void ShopReview() => StartSequence(Review());

    private IEnumerator<Wait> Review()
    {
        var client = AppServices.Of(Engine).Review.CreateClient();
        var request = client.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != null) yield break;
        _playReviewInfo = request.Result;
        if (_playReviewInfo == null) yield break;
        var launch = client.LaunchReviewFlow(_playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
    }
}
