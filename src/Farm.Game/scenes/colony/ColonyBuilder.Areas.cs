namespace Farm;

public sealed partial class ColonyBuilder
{
    /// <summary>The scenery of each area, by the letters of <see cref="Decor"/>, laid on its ground when it opens.</summary>
    private static readonly Dictionary<string, (char Kind, float X, float Z, float Turn)[]> AreaDecor = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Orchard"] = new[]
        {
            ('t', -17.2f, 17.4f, 0f), ('t', -17.5f, 28.6f, 0f), ('t', 17f, 17.2f, 0f), ('t', 17.2f, 28.8f, 0f), ('p', -16f, 23.4f, 0f),
            ('f', 1.9f, 16.3f, 0f), ('f', -1.9f, 16.6f, 0f), ('f', 1.9f, 29.4f, 0f), ('b', 16f, 24.8f, 0f), ('h', -13.6f, 29f, 10f),
            ('f', -2f, 21f, 0f), ('b', 2.2f, 20f, 0f),
        },
        ["Meadow"] = new[]
        {
            ('t', 34.3f, 0.4f, 0f), ('t', 34.6f, 28.8f, 0f), ('t', 34.2f, 21f, 0f), ('h', 33.4f, 14.3f, 30f), ('h', 33.8f, 27f, -20f),
            ('f', 23.6f, 14.8f, 0f), ('b', 24.2f, 29.2f, 0f), ('f', 32.6f, 5.2f, 0f), ('r', 34.5f, 8f, 0f),
        },
        ["Fields"] = new[]
        {
            ('t', -17.8f, 44.6f, 0f), ('t', 17.6f, 44.8f, 0f), ('t', -17.6f, 32.8f, 0f), ('t', 17.4f, 32.6f, 0f), ('f', 1.9f, 32f, 0f),
            ('f', -1.9f, 44f, 0f), ('b', 14.5f, 32.4f, 0f), ('c', 15.6f, 36.2f, 20f), ('c', 15.9f, 37.1f, -10f), ('p', -14f, 43.2f, 0f),
        },
    };

    /// <summary>
    /// An area's content, tagged "Area": fresh ground over its region with its paths and scenery. Its barrier (fence
    /// lines and wild growth) goes away when the content shows.
    /// </summary>
    private void Area(GameObject content, string name)
    {
        content.Tag = "Area";
        content.Transform.Position = Vector3.Zero;
        content.Transform.Rotation = Quaternion.Identity;
        if (ColonyLayout.AreaNamed(name) is not { } region) return;
        var c = content.Transform;
        Ground(c, region, TownGrass, 0.003f);
        foreach (var way in ColonyLayout.Ways)
        {
            if (string.Equals(way.Area, name, StringComparison.OrdinalIgnoreCase)) Way(c, way);
        }

        if (AreaDecor.TryGetValue(name, out var decor))
        {
            foreach (var d in decor) Scenery(c, d.Kind, new Vector3(d.X, 0f, d.Z), d.Turn, (int)(d.X * 13f + d.Z * 29f));
        }

        if (_barriers.TryGetValue(name, out var barrier))
        {
            var gate = _s.CreateObject(name + " gate").AddComponent<AreaGate>();
            gate.content = content;
            gate.barrier = barrier;
        }
    }

    /// <summary>A windmill on a stone base whose sails keep turning: a landmark that rewards the last stretch.</summary>
    private void Landmark(GameObject content)
    {
        var c = content.Transform;
        BuildingModels.Windmill(c, Vector3.Zero, 0f, out var hub);
        var spin = hub.AddComponent<SpinAnimation>();
        spin.spinAxis = new Vector3(0f, 0f, 1f);
        spin.spinDuration = 6f;
        spin.isLooping = true;
        Solid(c, Vector3.Zero, new Vector3(2.8f, 3f, 2.8f));
        SceneryModels.Flowers(c, new Vector3(-2.2f, 0f, 1.5f), 11, Paint.Pink);
        SceneryModels.Flowers(c, new Vector3(2.2f, 0f, 1.5f), 12, Paint.Yellow);
    }
}
