namespace Farm;

/// <summary>
/// What the main camera takes in this frame, worked out once per frame for all who ask: what only moves for the
/// eye skips its work while it lies outside.
/// </summary>
internal sealed class CameraView
{
    // The camera is placed after the late updates: asked during an update, the view is the one of the last picture,
    // so what is tested is widened by about what a frame's move of the camera can bring in.
    public const float Margin = 2f;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, CameraView> Views = new();

    private readonly Engine _engine;
    private int _frame = -1;
    private bool _any;
    private ViewFrustum _view;

    private CameraView(Engine engine) => _engine = engine;

    public static CameraView Of(Engine engine) => Views.GetValue(engine, static e => new CameraView(e));

    /// <summary>False only when a main camera exists and the sphere lies wholly outside its view (widened by <see cref="Margin"/>).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        int frame = _engine.Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            var camera = Camera.Main(_engine);
            _any = camera != null;
            if (_any) _view = camera!.Frustum;
        }

        return !_any || _view.Intersects(centre, radius + Margin);
    }
}
