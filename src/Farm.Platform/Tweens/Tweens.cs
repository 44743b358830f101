namespace Farm.Platform;

/// <summary>Entry points to an engine's <see cref="TweenSystem"/> and to the tweens of one object.</summary>
public static class Tweens
{
    /// <summary>The engine's tween system, added the first time it is asked for.</summary>
    public static TweenSystem Of(Engine engine) => engine.GetSystem<TweenSystem>() ?? engine.AddSystem(new TweenSystem());

    /// <summary>Stops the tweens that move <paramref name="target"/>; with <paramref name="complete"/> finite ones jump to their end first.</summary>
    public static int Kill(Transform target, bool complete = false) => Existing(target.GameObject)?.Kill(target, complete) ?? 0;

    /// <summary>Stops every tween whose target lies on <paramref name="target"/> (its transform, its components or the object itself).</summary>
    public static int Kill(GameObject target, bool complete = false) => Existing(target)?.Kill(target, complete) ?? 0;

    /// <summary>Stops the tweens targeting <paramref name="target"/> itself.</summary>
    public static int Kill(Component target, bool complete = false) => Existing(target.GameObject)?.Kill(target, complete) ?? 0;

    public static bool IsTweening(Transform target) => Existing(target.GameObject)?.IsTweening(target) ?? false;

    public static bool IsTweening(GameObject target) => Existing(target)?.IsTweening(target) ?? false;

    public static bool IsTweening(Component target) => Existing(target.GameObject)?.IsTweening(target) ?? false;

    /// <summary>Stops every tween of the engine without running completion actions.</summary>
    public static int KillAll(Engine engine) => engine.GetSystem<TweenSystem>()?.KillAll() ?? 0;

    private static TweenSystem? Existing(GameObject obj) => obj.Engine.GetSystem<TweenSystem>();
}
