namespace Farm;

/// <summary>
/// Short hands over <see cref="ModelBuilder"/> for the colony's models: a part is a primitive of one colour
/// (or a patterned material), placed, sized and turned in its parent's space. Sizes are whole extents, since
/// every primitive is one unit across.
/// </summary>
public static class Shapes
{
    // A material never changes once made (a new colour is a new material), so parts of one colour share theirs: a
    // customer or a goods item built during play then makes none. Past the bound, colours get materials of their own.
    private const int MostSolids = 1024;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Color, Material> Solids = new();

    /// <summary>The plain material of <paramref name="colour"/>, shared by every part of that colour.</summary>
    public static Material Solid(Color colour)
    {
        if (Solids.TryGetValue(colour, out var material)) return material;
        material = new Material(colour);
        return Solids.Count < MostSolids ? Solids.GetOrAdd(colour, material) : material;
    }

    /// <summary>An empty object that groups parts, at <paramref name="localPos"/> turned by <paramref name="yaw"/> degrees.</summary>
    public static GameObject Group(Transform parent, string name, Vector3 localPos = default, float yaw = 0f)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPos;
        if (yaw != 0f) go.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        return go;
    }

    public static GameObject Box(Transform parent, Vector3 pos, Vector3 size, Color colour, string name = "Box", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Box, pos, size, Solid(colour), name, rot, shadow);

    public static GameObject Box(Transform parent, Vector3 pos, Vector3 size, Material material, string name = "Box", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Box, pos, size, material, name, rot, shadow);

    public static GameObject Sphere(Transform parent, Vector3 pos, Vector3 size, Color colour, string name = "Sphere", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Sphere, pos, size, Solid(colour), name, rot, shadow);

    public static GameObject Ball(Transform parent, Vector3 pos, float diameter, Color colour, string name = "Ball", bool shadow = false) =>
        Part(parent, Mesh.Sphere, pos, new Vector3(diameter), Solid(colour), name, null, shadow);

    public static GameObject Cylinder(Transform parent, Vector3 pos, Vector3 size, Color colour, string name = "Cylinder", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Cylinder, pos, size, Solid(colour), name, rot, shadow);

    public static GameObject Cylinder(Transform parent, Vector3 pos, Vector3 size, Material material, string name = "Cylinder", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Cylinder, pos, size, material, name, rot, shadow);

    public static GameObject Cone(Transform parent, Vector3 pos, Vector3 size, Color colour, string name = "Cone", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Cone, pos, size, Solid(colour), name, rot, shadow);

    /// <summary>A capsule <paramref name="width"/> across and <paramref name="length"/> long (caps included) along its Y.</summary>
    public static GameObject Capsule(Transform parent, Vector3 pos, float width, float length, Color colour, string name = "Capsule", Quaternion? rot = null, bool shadow = false) =>
        Part(parent, Mesh.Capsule, pos, new Vector3(width, length / 2f, width), Solid(colour), name, rot, shadow);

    /// <summary>A torus <paramref name="diameter"/> across lying in XZ, its tube <paramref name="thickness"/> of the radius.</summary>
    public static GameObject Torus(Transform parent, Vector3 pos, float diameter, float thickness, Color colour, string name = "Torus", Quaternion? rot = null) =>
        Part(parent, Mesh.Torus(thickness), pos, new Vector3(diameter), Solid(colour), name, rot, false);

    /// <summary>A flat ring lying on XZ, <paramref name="inner"/> of its outer diameter hollow.</summary>
    public static GameObject Ring(Transform parent, Vector3 pos, float diameter, float inner, Material material, string name = "Ring") =>
        Part(parent, Mesh.Ring(inner), pos, new Vector3(diameter, 1f, diameter), material, name, null, false);

    /// <summary>A flat surface <paramref name="size"/> across whose top lies at <paramref name="pos"/>.</summary>
    /// <remarks>A thin box rather than the plane primitive: the desktop renderer draws blob shadows with the plane's mesh,
    /// and a plane drawn after them loses its lighting.</remarks>
    public static GameObject Plane(Transform parent, Vector3 pos, Vector2 size, Material material, string name = "Plane") =>
        Part(parent, Mesh.Box, pos - new Vector3(0f, 0.05f, 0f), new Vector3(size.X, 0.1f, size.Y), material, name, null, false);

    public static GameObject Part(Transform parent, Mesh mesh, Vector3 pos, Vector3 scale, Material material, string name, Quaternion? rot = null, bool shadow = false) =>
        ModelBuilder.AddPart(parent, mesh, pos, scale, material, name, rot, shadow);

    public static Quaternion Yaw(float degrees) => Rotations.FromEuler(0f, degrees, 0f);

    public static Quaternion Pitch(float degrees) => Rotations.FromEuler(degrees, 0f, 0f);

    public static Quaternion Roll(float degrees) => Rotations.FromEuler(0f, 0f, degrees);

    public static Quaternion Euler(float x, float y, float z) => Rotations.FromEuler(x, y, z);

    /// <summary>A lying cylinder: its axis along X.</summary>
    public static Quaternion AlongX => Roll(90f);

    /// <summary>A lying cylinder: its axis along Z.</summary>
    public static Quaternion AlongZ => Pitch(90f);

    /// <summary>A steady pseudo-random value in [0, 1) for <paramref name="a"/>, <paramref name="b"/>: scenery jitter that never touches the game's random source.</summary>
    public static float Hash(int a, int b = 0)
    {
        uint h = unchecked((uint)a * 374761393u + (uint)b * 668265263u + 0x9E3779B9u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
