namespace Farm;

/// <summary>
/// The heads-up display and menu front: writes the player's figures every frame, owns the number and time
/// formats, the sound, music and language switches, the upgrade tabs, pop-ups, pause, reload and quit.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? instance;

    public GameObject? UILevelUp;
    public float oldReward;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateLevelUpUI(int oldCart, int newCart, float reward, float bonusExp)
    {
        oldReward = reward;
    }
}
