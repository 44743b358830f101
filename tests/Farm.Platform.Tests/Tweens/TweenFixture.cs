namespace Farm.Platform.Tests;

/// <summary>A headless host stepping 1/64 s per frame (exact in binary, so times add up exactly) and a few objects.</summary>
internal sealed class TweenFixture
{
    public const float Frame = 1f / 64f;

    public TweenFixture()
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1 }, Frame);
        Host.Engine.Scenes.Register(0, "Tweens", _ => { });
        Host.Engine.Scenes.LoadScene(0);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public TweenSystem Tweens => Farm.Platform.Tweens.Of(Engine);

    public Transform Make(string name, Vector3 position = default)
    {
        var t = Engine.Scenes.Active.CreateObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> (a multiple of the frame).</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));
}

/// <summary>Traces of floats compared to the bit: a held-back or left-out write must leave exactly what writing would.</summary>
internal static class BitTrace
{
    public static void AssertSame(List<float> reference, List<float> actual)
    {
        Assert.Equal(reference.Count, actual.Count);
        for (int i = 0; i < actual.Count; i++)
        {
            if (BitConverter.SingleToInt32Bits(actual[i]) != BitConverter.SingleToInt32Bits(reference[i]))
                Assert.Fail($"value {i} differs: {actual[i]:R} instead of {reference[i]:R}");
        }
    }
}
