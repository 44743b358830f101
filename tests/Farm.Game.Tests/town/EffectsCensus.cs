/*
 * Walks down from each root of the active scene and counts the objects that meet the caller's
 * condition, whether they are active or not.
 */
namespace Farm.Game.Tests;

/// <summary>Counts the live objects of the active scene, children included.</summary>
internal static class Census
{
    public static int Count(Engine engine, Func<GameObject, bool> match)
    {
        int n = 0;
        foreach (var root in engine.Scenes.Active.RootObjects) n += Count(root.Transform, match);
        return n;
    }

    public static int Named(Engine engine, string name) => Count(engine, o => o.Name == name);

    private static int Count(Transform t, Func<GameObject, bool> match)
    {
        // Destroyed objects are ruled out first, so the condition never receives one.
        int n = !t.GameObject.IsDestroyed && match(t.GameObject) ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i), match);
        return n;
    }
}
