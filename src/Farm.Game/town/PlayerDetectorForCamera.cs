namespace Farm;

/// <summary>
/// A view zone: while the player's body (on foot or in the truck) is inside its trigger volume the zone's own view
/// <see cref="newCam"/> replaces <see cref="normalCam"/>; leaving swaps them back.
/// </summary>
public sealed class PlayerDetectorForCamera : Behaviour
{
    /// <summary>The view outside the zone.</summary>
    public GameObject? normalCam;

    /// <summary>The view inside the zone.</summary>
    public GameObject? newCam;

    /// <summary>A tween stopped when the zone is disabled; nothing starts one.</summary>
    public Tween _tween;

    protected override void OnDisable()
    {
        if (_tween.IsActive) _tween.Kill();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Debug("Test");
        if (other.GetComponent<PlayerControl>() == null) return;
        normalCam?.SetActive(false);
        newCam?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<PlayerControl>() == null) return;
        normalCam?.SetActive(true);
        newCam?.SetActive(false);
    }
}
