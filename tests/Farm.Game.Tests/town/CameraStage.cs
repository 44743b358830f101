/*
 * Builds the camera scene that CameraTests hands to its game fixture and keeps references to the
 * parts the tests inspect. Create fills the fields, so they, Brain and Markers are usable only
 * after it has run; the last two reach the engine through Gm.
 */
namespace Farm.Game.Tests;

/// <summary>
/// The camera rig: the managers, the main camera, a normal view following the <see cref="CamFollow"/> object, an
/// inactive focus view tagged "FocusCamera" driven by a <see cref="FocusCamera"/>, and two targets A and B.
/// </summary>
internal sealed class CameraStage
{
    /// <summary>
    /// Runs at the end of Create, so a test's additions can already use Gm, Normal and the other
    /// fields.
    /// </summary>
    public Action<Scene>? Extra;

    public GameManager Gm = null!;
    public Camera Camera = null!;
    public CamFollow Follow = null!;
    public VirtualCamera Normal = null!;
    public VirtualCamera View = null!;
    public FocusCamera Focus = null!;
    public GameObject A = null!;
    public GameObject B = null!;

    public CameraBrain Brain => CameraBrain.Of(Gm.Engine);

    public void Create(Scene s)
    {
        Gm = Build.Managers(s);
        var cam = s.CreateObject("Main Camera");
        cam.Tag = Farm.Platform.Camera.MainCameraTag;
        Camera = cam.AddComponent<Camera>();

        Follow = s.CreateObject("Follow target").AddComponent<CamFollow>();
        Normal = MakeView(s, "Normal view", 10);
        Normal.Follow = Follow.Transform;
        Normal.FollowOffset = new Vector3(0f, 12f, -9f);

        var focus = s.CreateObject("Focus");
        // Priority 20 beats the normal view's 10, so switching this view on is enough to make it
        // live.
        View = MakeView(s, "Focus view", 20, focus.Transform);
        View.GameObject.Tag = "FocusCamera";
        View.GameObject.SetActive(false);
        // Sits on the active parent object, not on the view that starts switched off.
        Focus = focus.AddComponent<FocusCamera>();
        Focus.virtualCamera = View;

        A = Target(s, "Target A", new Vector3(20f, 0f, 5f), 30f);
        B = Target(s, "Target B", new Vector3(-15f, 0f, 25f), 120f);
        Extra?.Invoke(s);
    }

    public static VirtualCamera MakeView(Scene s, string name, int priority, Transform? parent = null)
    {
        var view = s.CreateObject(name, parent).AddComponent<VirtualCamera>();
        view.Priority = priority;
        view.BlendInTime = 0.5f;
        return view;
    }

    private static GameObject Target(Scene s, string name, Vector3 at, float yaw)
    {
        var target = s.CreateObject(name);
        target.Transform.SetPositionAndRotation(at, Rotations.FromEuler(0f, yaw, 0f));
        return target;
    }

    /// <summary>
    /// Counts the objects that a focus leaves in the scene; zero means it has cleaned up.
    /// </summary>
    public int Markers => Census.Named(Gm.Engine, "Camera focus");
}
