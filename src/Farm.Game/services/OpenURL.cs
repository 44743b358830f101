namespace Farm;

/// <summary>
/// The privacy page's link and continue button: the link opens <see cref="url"/> in the system's browser, the
/// button moves on to the game. The address is a setting (<see cref="UrlKey"/>); only http and https addresses open.
/// </summary>
public sealed class OpenURL : Behaviour
{
    public const string UrlKey = "PrivacyPolicyUrl";
    public const string DefaultUrl = "https://example.com/farm-colony/privacy";

    public string url = DefaultUrl;

    protected override void Awake() => url = Engine.Settings.GetString(UrlKey, url);

    /// <summary>Bound to the link.</summary>
    public void OnPointerClick() => OpenWebPage(url);

    /// <summary>Opens <paramref name="url"/> in the system's browser; other kinds of address are refused and logged.</summary>
    public void OpenWebPage(string url) => AppServices.Of(Engine).Urls.Open(url);

    /// <summary>Bound to the continue button.</summary>
    public void nextloadscene() => Engine.Scenes.LoadScene(2);
}
