namespace Farm.Platform;

/// <summary>
/// A service of the engine that runs at fixed points of the frame (physics, tweens, navigation, cameras, UI).
/// Systems run in ascending <see cref="Order"/>, then in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Sorting key among systems; lower runs first in every section.</summary>
    public virtual int Order => 0;

    /// <summary>After input is read, before fixed steps (pointer routing, joystick).</summary>
    protected internal virtual void PreUpdate()
    {
    }

    /// <summary>Once per fixed step, after the behaviours' <c>FixedUpdate</c> (physics and trigger reports).</summary>
    protected internal virtual void FixedStep()
    {
    }

    /// <summary>After <c>Update</c> and the timed sequences (tweens, agents, controllers).</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>After the behaviours' <c>LateUpdate</c> (camera blending, UI layout).</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>At the end of the frame, after destructions.</summary>
    protected internal virtual void EndFrame()
    {
    }

    /// <summary>When a scene has been unloaded (its objects are already destroyed).</summary>
    protected internal virtual void SceneUnloaded(Scene scene)
    {
    }
}
