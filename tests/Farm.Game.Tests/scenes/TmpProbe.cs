/*
 * Lists what stands near one fixed point once the colony has been unlocked, and where the chicken
 * slots and their working spots are. It asserts nothing; the answer is the test output.
 */
using Xunit.Abstractions;

namespace Farm.Game.Tests.Scenes;

public sealed class TmpProbe
{
    private readonly ITestOutputHelper _out;

    public TmpProbe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        using var stage = new ColonyStage(dev: true);
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        stage.Run(3f);
        var p = new Vector3(4.3257604f, 0f, 2.4055893f);
        foreach (var c in stage.Engine.FindObjectsOfType<Collider>())
        {
            var b = c.Bounds;
            if (c.IsTrigger) continue;
            // The box is widened by 1 on X and Z and height is ignored: with p.X at 4.33, a
            // collider starting at X 5.2 is listed and one starting at 5.4 is not.
            if (b.Min.X - 1 < p.X && b.Max.X + 1 > p.X && b.Min.Z - 1 < p.Z && b.Max.Z + 1 > p.Z) _out.WriteLine($"{c.GetType().Name} on {c.Name} parent {c.Transform.Parent?.GameObject.Name} bounds {b.Min} {b.Max} body {c.AttachedBody?.Name}");
        }

        foreach (var f in stage.Engine.FindObjectsOfType<FarmSlot>()) if (f.Name.StartsWith("Chicken")) _out.WriteLine($"{f.Name} at {f.Transform.Position} spot {f.AIWorkingSpot!.Transform.Position}");
    }
}
