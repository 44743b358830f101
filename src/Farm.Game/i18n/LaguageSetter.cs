namespace Farm;

/// <summary>
/// Binds one label to a text-table entry: the label shows entry <see cref="index"/> in the current language and
/// font, before its first frame and each time it is enabled, and again at every language switch while active.
/// </summary>
public sealed class LaguageSetter : Behaviour
{
    public bool notUi;
    public bool outline;
    public int index;
    public Text? text;
    public WorldText? worldText;

    protected override void Awake()
    {
        if (notUi) worldText = GetComponent<WorldText>();
        else text = GetComponent<Text>();
    }

    protected override void OnEnable() => Set();

    protected override void Start() => Set();

    public void Set()
    {
        var lm = LanguageManager.instance;
        if (lm == null) return;
        if (notUi)
        {
            if (worldText != null) lm.SetText(index, worldText, outline);
        }
        else if (text != null)
        {
            lm.SetText(index, text, outline);
        }
    }
}
