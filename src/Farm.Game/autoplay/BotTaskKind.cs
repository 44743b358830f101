namespace Farm;

/// <summary>What the autoplay bot is busy with.</summary>
public enum BotTaskKind
{
    Idle,
    CollectCash,
    PayPad,
    Harvest,
    Plant,
    Load,
    Fetch,
    Deliver,
    ManCounter,
    Truck,
}
