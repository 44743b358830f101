namespace Farm;

/// <summary>
/// The loading bar of scene 0. Before its first frame it starts a sequence that, at the end of every frame, adds a
/// quarter of the game clock (seconds since the app started) to its progress, out of 5: the bar fills faster the
/// longer the app has run. From 4 it holds half a second, fills up and runs <see cref="OnNextScene"/>.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public Image? Loading_2_Image;
    public UiEvent OnNextScene = new();

    protected override void Start() => StartSequence(Loading());

    private IEnumerator<Wait> Loading()
    {
        float t = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            t += Time.Time * 0.25f;
            SetFill(t / 5f);
            if (t >= 5f)
            {
                OnNextScene.Invoke();
                yield break;
            }

            if (t >= 4f)
            {
                yield return Wait.Seconds(0.5f);
                t = 5f;
                SetFill(1f);
                OnNextScene.Invoke();
                yield break;
            }
        }
    }

    private void SetFill(float amount)
    {
        if (Loading_2_Image.Alive()) Loading_2_Image!.FillAmount = amount;
    }
}
