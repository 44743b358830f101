namespace Farm.Platform.Tests;

public class AnimationPresetsTests
{
    private static int[] Bits(Quaternion q) =>
        new[] { BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W) };

    // The limbs of a pair are posed from one turn: the opposite one must be, bit for bit, the turn by minus the angle,
    // over the angles the presets swing through and beyond.
    [Theory]
    [InlineData(true, -40f, 40f)]
    [InlineData(false, -10f, 10f)]
    [InlineData(true, -180f, 180f)]
    [InlineData(false, -360f, 360f)]
    [InlineData(true, -1e-3f, 1e-3f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, -0f, -0f)]
    public void The_opposite_turn_is_the_turn_by_minus_the_angle(bool pitch, float from, float to)
    {
        const int Steps = 20011;
        for (int i = 0; i <= Steps; i++)
        {
            float angle = from + (to - from) * i / Steps;
            var turn = pitch ? BonePose.Turn(angle) : BonePose.Turn(0f, 0f, angle);
            var opposite = pitch ? AnimationPresets.OppositePitch(turn, angle) : AnimationPresets.OppositeRoll(turn, angle);
            var expected = pitch ? BonePose.Turn(-angle) : BonePose.Turn(0f, 0f, -angle);
            Assert.True(Bits(expected.Rotation).SequenceEqual(Bits(opposite.Rotation)), $"{(pitch ? "pitch" : "roll")} {angle:R}: {expected.Rotation} against {opposite.Rotation}");
        }
    }
}
