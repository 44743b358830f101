namespace Farm;

/// <summary>
/// The game scene (build index 2): the colony, built from its data tables (<see cref="ColonyData"/>) and its fixed
/// layout (<see cref="ColonyLayout"/>) by <see cref="ColonyBuilder"/>. A new game starts with
/// <see cref="StartingMoney"/>, at entry 0 of the unlock order, with every boost and the truck off.
/// </summary>
public static class ColonyScene
{
    /// <summary>Money of a new game: enough for the first field and the first shelf.</summary>
    public const float StartingMoney = 100f;

    /// <summary>Value of one banknote bundle.</summary>
    public const int MoneyPerPack = 20;

    /// <summary>The flag that places the development pad which opens every entry.</summary>
    public const string DevFlag = "dev";

    /// <summary>Builds the colony in <paramref name="scene"/> from the tables shipped with the game.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var data = ColonyData.LoadDefault();
        foreach (var error in data.Errors) scene.Engine.Log.Error("Colony tables: " + error);
        Build(scene, data);
    }

    /// <summary>Builds the colony in <paramref name="scene"/> from <paramref name="data"/>.</summary>
    public static ColonyBuilder Build(Scene scene, ColonyData data)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(data);
        var builder = new ColonyBuilder(scene, data, scene.Engine.Options.Flags.Contains(DevFlag));
        builder.Build();
        return builder;
    }
}
