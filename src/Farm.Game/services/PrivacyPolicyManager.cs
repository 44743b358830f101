namespace Farm;

/// <summary>The privacy gate: the privacy page (scene 1) on the first launch, the game (scene 2) on every later one.</summary>
public sealed class PrivacyPolicyManager : Behaviour
{
    public const string AcceptedKey = "PrivacyPolicyAccepted";

    /// <summary>Run when the loading bar is full. The flag is set when the page is shown.</summary>
    public void Open()
    {
        var settings = Engine.Settings;
        if (settings.GetInt(AcceptedKey) != 0)
        {
            Engine.Scenes.LoadSceneAsync(2);
            return;
        }

        settings.SetInt(AcceptedKey, 1);
        Engine.Scenes.LoadSceneAsync(1);
    }
}
