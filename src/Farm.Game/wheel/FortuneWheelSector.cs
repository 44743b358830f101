namespace Farm;

/// <summary>One sector of a wheel: its weight in the draw and what runs when the wheel stops on it.</summary>
public sealed class FortuneWheelSector
{
    public float Probability = 100f;

    /// <summary>Bound by the scene; in the game it pays the sector's prize through <see cref="FortuneWheelManager.RewardCoins"/>.</summary>
    public UiEvent RewardCallback = new();
}
