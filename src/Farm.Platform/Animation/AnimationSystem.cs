namespace Farm.Platform;

/// <summary>
/// Steps every live <see cref="Animator"/> once per frame in the systems' update section, after the tweens,
/// agents and controllers (so the parameters set during <c>Update</c> are seen), in the order they went live.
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
}
