using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Steps every live <see cref="Animator"/> once per frame in the systems' update section, after the tweens,
/// agents and controllers (so the parameters set during <c>Update</c> are seen), in the order they went live.
/// <para>After the cameras are placed it looks at which animators the main camera sees: those it does not see skip
/// posing their bones next frame (see <see cref="AnimatorCullingMode"/>), and those that come into view with their
/// bones behind are posed at once, before the frame is drawn. An animator seen is looked at again only every fourth
/// frame: it goes on being posed until then. Without a main camera every animator counts as seen.</para>
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private int _liveCount;
    private bool _sweep;

    public override int Order => 100;

    /// <summary>Live animators.</summary>
    public int Count => _liveCount;

    /// <summary>The engine's animation system, added the first time it is asked for.</summary>
    public static AnimationSystem Of(Engine engine) => engine.GetSystem<AnimationSystem>() ?? engine.AddSystem(new AnimationSystem());

    internal void Register(Animator animator)
    {
        if (animator.Stepped) return;
        animator.Stepped = true;
        _liveCount++;
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (!animator.Stepped) return;
        animator.Stepped = false;
        _liveCount--;
        _sweep = true;
    }

    protected internal override void Update()
    {
        var time = Engine.Time;
        // Animators that go live during this pass start next frame.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (!a.Stepped) continue;
            try { a.Step(a.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime); }
            catch (Exception e) { Engine.Log.Exception(e, $"animator on '{a.GameObject.Name}'"); }
        }

        if (!_sweep) return;
        _sweep = false;
        int w = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            if (_animators[i].Stepped) _animators[w++] = _animators[i];
        }

        _animators.RemoveRange(w, _animators.Count - w);
    }

    // Counts the looks, to spread the ones at seen animators over frames.
    private int _looks;

    protected internal override void LateUpdate()
    {
        var camera = Camera.Main(Engine);
        var view = camera?.Frustum ?? default;
        int look = _looks++;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.Stepped) continue;

            // One seen at the last look is posed anyway, seen or not, so it is looked at every fourth frame only (and
            // left out a few frames late); one unseen is looked at every frame, to be posed the frame it shows.
            if (a.InView && ((i + look) & 3) != 0) continue;
            bool seen = camera == null || a.CullingMode == AnimatorCullingMode.AlwaysAnimate || view.Intersects(Where(a.Body ?? a.Transform), a.ViewRadius);
            a.InView = seen;
            if (!seen) continue;
            try { a.CatchUp(); }
            catch (Exception e) { Engine.Log.Exception(e, $"animator on '{a.GameObject.Name}'"); }
        }
    }

    // The object's world position from the local placements up its chain. Its cached matrix is left alone: reading it
    // would refresh it, and every later move of the body below it would then have to mark it stale again.
    private static Vector3 Where(Transform t)
    {
        var p = t.LocalPosition;
        for (var up = t.Parent; up != null; up = up.Parent) p = Vector3.Transform(p * up.LocalScale, up.LocalRotation) + up.LocalPosition;
        return p;
    }
}
