namespace Farm.Platform;

/// <summary>The reward an advert grants once watched long enough.</summary>
public readonly record struct AdReward(string Type, double Amount);
