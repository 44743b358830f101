namespace Farm.Balance;

/// <summary>One row of a run's trace.</summary>
internal readonly record struct BalanceSample(float Time, float Money, int Level, float Exp, int Unlocks, double Earned, double Spent);

/// <summary>One bought entry of the unlock order: when, and how long after the one before.</summary>
internal readonly record struct UnlockEvent(int Index, string Name, float Price, float Time, float Gap);

/// <summary>What one seeded run of the bot produced.</summary>
internal sealed class BalanceResult
{
    public int Seed;
    public string Scene = "";
    public readonly List<BalanceSample> Samples = new();
    public readonly List<UnlockEvent> Unlocks = new();
    public int Entries;
    public float GameSeconds;
    public double WallSeconds;
    public float CompletedAt = float.NaN;

    /// <summary>Longest stretch of game time in which neither money, experience, level nor unlocks changed.</summary>
    public float LongestFlat;
    public float FlatFrom;
    public int TasksDone;
    public int TasksAbandoned;
    public int LevelRewards;
    public int FreeTurns;
    public int TruckOffers;
    public int Upgrades;
    public readonly List<string> Problems = new();

    /// <summary>Share of the game time the bot spent on each kind of task.</summary>
    public readonly Dictionary<BotTaskKind, float> Shares = new();

    /// <summary>Tasks the bot gave up, by kind.</summary>
    public readonly Dictionary<BotTaskKind, int> GivenUp = new();

    public bool Completed => !float.IsNaN(CompletedAt);

    public float FirstPadAt => Unlocks.Count > 0 ? Unlocks[0].Time : float.NaN;

    public UnlockEvent? LongestGap
    {
        get
        {
            UnlockEvent? best = null;
            foreach (var u in Unlocks)
            {
                if (best == null || u.Gap > best.Value.Gap) best = u;
            }

            return best;
        }
    }
}
