namespace Farm.Platform.Tests;

/// <summary>Writes the trigger reports it hears into a shared journal as "label.Enter(other)", and counts them.</summary>
internal sealed class TriggerProbe : Behaviour
{
    public string Label = "";
    public List<string>? Journal;
    public bool RecordStart;
    public Action<Collider>? OnEnter;
    public int Enters;
    public int Stays;
    public int Exits;
    public int Steps;

    protected override void Start()
    {
        if (RecordStart) Journal?.Add($"{Label}.Start");
    }

    protected override void FixedUpdate() => Steps++;

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Journal?.Add($"{Label}.Enter({other.Name})");
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        Stays++;
        Journal?.Add($"{Label}.Stay({other.Name})");
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits++;
        Journal?.Add($"{Label}.Exit({other.Name})");
    }
}

/// <summary>Moves its controller at a steady velocity every frame, or falls and walks by <c>SimpleMove</c>.</summary>
internal sealed class Walker : Behaviour
{
    public Vector3 Velocity;
    public bool UseGravity;
    public CharacterController Body = null!;

    protected override void Update()
    {
        if (UseGravity) Body.SimpleMove(Velocity);
        else Body.Move(Velocity * Time.DeltaTime);
    }
}

internal static class Bodies
{
    /// <summary>A box trigger volume with a probe labelled by its name.</summary>
    public static BoxCollider Zone(Scene s, string name, Vector3 at, Vector3 size, List<string>? journal = null)
    {
        var obj = s.CreateObject(name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        Probe(obj, journal);
        return box;
    }

    /// <summary>A solid box, turned <paramref name="yaw"/> degrees about the vertical axis.</summary>
    public static BoxCollider Solid(Scene s, string name, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var obj = s.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A character controller (radius 0.5, height 2, feet at the object's origin) walking at <paramref name="velocity"/>.</summary>
    public static CharacterController Walker(Scene s, string name, Vector3 at, Vector3 velocity, List<string>? journal = null, bool gravity = false)
    {
        var obj = s.CreateObject(name);
        obj.Transform.Position = at;
        var cc = obj.AddComponent<CharacterController>();
        var walker = obj.AddComponent<Walker>();
        walker.Body = cc;
        walker.Velocity = velocity;
        walker.UseGravity = gravity;
        Probe(obj, journal);
        return cc;
    }

    public static TriggerProbe Probe(GameObject obj, List<string>? journal)
    {
        var p = obj.AddComponent<TriggerProbe>();
        p.Label = obj.Name;
        p.Journal = journal;
        return p;
    }

    /// <summary>The entries of one label, with runs of the same entry folded into one entry ending in "…".</summary>
    public static List<string> Heard(List<string> journal, string label)
    {
        var result = new List<string>();
        string prefix = label + ".";
        string? last = null;
        foreach (var e in journal)
        {
            if (!e.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (e == last)
            {
                if (!result[^1].EndsWith('…')) result[^1] += "…";
                continue;
            }

            result.Add(e);
            last = e;
        }

        return result;
    }
}
