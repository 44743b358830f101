namespace Farm;

/// <summary>
/// The follow target of the normal view: every frame (in the late step, before the camera brain) it moves to the
/// active body it follows. Once a second it looks again for the active body tagged "Player", so boarding or leaving
/// the truck reaches the camera within a second.
/// </summary>
public sealed class CamFollow : Behaviour
{
    public static CamFollow? instance;

    /// <summary>The body followed, or none.</summary>
    public GameObject? player;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartSequence(Repeat());

    protected override void LateUpdate()
    {
        if (player.Alive() && player!.ActiveInHierarchy) Transform.Position = player.Transform.Position;
    }

    /// <summary>Takes the active body tagged "Player" as the body to follow.</summary>
    public void UpdatePlayer() => player = Engine.FindWithTag("Player");

    private IEnumerator<Wait> Repeat()
    {
        var second = Wait.Seconds(1f);
        while (true)
        {
            UpdatePlayer();
            yield return second;
        }
    }
}
