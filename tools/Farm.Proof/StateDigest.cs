using System.Globalization;

namespace Farm.Proof;

/// <summary>
/// The game's state as lines of text and a hash over them: money, experience, level and the unlock index exactly,
/// every pile, shelf, deposit spot and cash pile count, and every object of the engine's scenes in creation
/// order with its active flag and its position rounded to 1e-3.
/// </summary>
public sealed class StateDigest
{
    private StateDigest(List<string> lines)
    {
        Lines = lines;
        ulong h = 14695981039346656037UL;
        foreach (var line in lines)
        {
            foreach (char c in line)
            {
                h ^= c;
                h *= 1099511628211UL;
            }

            h ^= '\n';
            h *= 1099511628211UL;
        }

        Hash = h;
    }

    public IReadOnlyList<string> Lines { get; }

    public ulong Hash { get; }

    public static StateDigest Of(Engine engine)
    {
        var lines = new List<string>();
        var gm = GameManager.instance;
        if (gm != null && gm.Engine == engine)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"game money {Bits(gm.money)} exp {Bits(gm.currentExp)} level {gm.level} unlocked {gm.currentUnlocked} cart {gm.maxCart}"));
        }

        foreach (var s in engine.FindObjectsOfType<Stack>(includeInactive: true)) lines.Add($"pile {s.GameObject.Name} {s.currentQuantity}");
        foreach (var s in engine.FindObjectsOfType<Shelf>(includeInactive: true)) lines.Add($"shelf {s.GameObject.Name} {s.currentQuantity}");
        foreach (var m in engine.FindObjectsOfType<MatPlace>(includeInactive: true)) lines.Add($"spot {m.GameObject.Name} {m.currentQuantity}");
        foreach (var p in engine.FindObjectsOfType<MoneyPiile>(includeInactive: true)) lines.Add($"cash {p.GameObject.Name} {Bits(p.currentQuantity)}");

        var objects = new List<GameObject>();
        foreach (var root in engine.Scenes.Active.RootObjects) Walk(root, objects);
        foreach (var root in engine.Scenes.Persistent.RootObjects) Walk(root, objects);
        objects.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (var o in objects)
        {
            var p = o.Transform.Position;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{o.Id} {o.Name} {(o.ActiveInHierarchy ? 1 : 0)} {Round(p.X)} {Round(p.Y)} {Round(p.Z)}"));
        }

        return new StateDigest(lines);
    }

    /// <summary>Live objects in the engine's scenes (the active one and the persistent one).</summary>
    public static int CountObjects(Engine engine)
    {
        int n = 0;
        foreach (var root in engine.Scenes.Active.RootObjects) n += Count(root.Transform);
        foreach (var root in engine.Scenes.Persistent.RootObjects) n += Count(root.Transform);
        return n;
    }

    /// <summary>
    /// Live objects by the name of the root they hang under, largest first: when the count grows, this says what
    /// grows.
    /// </summary>
    public static List<(string Root, int Roots, int Objects)> Census(Engine engine, int top = 8)
    {
        var by = new Dictionary<string, (int Roots, int Objects)>();
        foreach (var scene in new[] { engine.Scenes.Active, engine.Scenes.Persistent })
        {
            foreach (var root in scene.RootObjects)
            {
                int n = Count(root.Transform);
                if (n == 0) continue;
                by.TryGetValue(root.Name, out var c);
                by[root.Name] = (c.Roots + 1, c.Objects + n);
            }
        }

        return by.OrderByDescending(kv => kv.Value.Objects).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(top)
            .Select(kv => (kv.Key, kv.Value.Roots, kv.Value.Objects)).ToList();
    }

    /// <summary>Entries of the scenes' root lists, live or not, whether or not they still are roots.</summary>
    public static int CountRootEntries(Engine engine) => engine.Scenes.Active.RootObjects.Count + engine.Scenes.Persistent.RootObjects.Count;

    /// <summary>The first line where two digests differ, for a failure message.</summary>
    public static string FirstDifference(StateDigest a, StateDigest b)
    {
        int n = Math.Min(a.Lines.Count, b.Lines.Count);
        for (int i = 0; i < n; i++)
            if (a.Lines[i] != b.Lines[i]) return $"line {i}: '{a.Lines[i]}' against '{b.Lines[i]}'";
        return a.Lines.Count == b.Lines.Count ? "none" : $"{a.Lines.Count} lines against {b.Lines.Count}";
    }

    // The root lists also hold objects that were given a parent later; those are reached from their parent.
    private static void Walk(GameObject o, List<GameObject> into, bool fromRoots = true)
    {
        if (o.IsDestroyed || (fromRoots && o.Transform.Parent != null)) return;
        into.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, into, fromRoots: false);
    }

    private static int Count(Transform t, bool fromRoots = true)
    {
        if (t.GameObject.IsDestroyed || (fromRoots && t.Parent != null)) return 0;
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i), fromRoots: false);
        return n;
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture);

    private static long Round(float v) => float.IsFinite(v) ? (long)Math.Round(v * 1000.0) : long.MinValue;
}
