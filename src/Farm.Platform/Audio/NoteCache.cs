namespace Farm.Platform;

/// <summary>
/// Renders each distinct note of a piece once and hands back the samples for mixing, so a loop that repeats
/// its notes costs little more than the additions.
/// </summary>
internal sealed class NoteCache
{
    private readonly Dictionary<(int Kind, int A, int B), float[]> _notes = new();
    private readonly int _rate;

    public NoteCache(int rate) => _rate = rate;

    /// <summary>The note (<paramref name="kind"/>, <paramref name="a"/>, <paramref name="b"/>), rendered by <paramref name="render"/> into <paramref name="seconds"/> of mono the first time.</summary>
    public float[] Get(int kind, int a, int b, float seconds, Action<PcmBuffer> render)
    {
        if (_notes.TryGetValue((kind, a, b), out var note)) return note;
        var buffer = new PcmBuffer(seconds, _rate);
        render(buffer);
        note = buffer.Mono;
        _notes.Add((kind, a, b), note);
        return note;
    }
}
