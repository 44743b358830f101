/*
 * Lets the bot play the colony for 3 or 25 game minutes and leaves the resulting data folder on
 * disk, since nothing here deletes it afterwards.
 */
namespace Farm.Game.Tests.Scenes;

public sealed class TmpSaveMaker
{
    [Theory]
    [InlineData("/tmp/save3", 3f)]
    [InlineData("/tmp/save25", 25f)]
    public void Make(string dir, float minutes)
    {
        // Each run starts from an empty folder, so progress never adds up across runs.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var host = new HeadlessHost(new EngineOptions { Seed = 5, DataDir = dir, Flags = new HashSet<string> { AutoPlayer.Flag } });
        host.Engine.Settings.SetInt(PrivacyPolicyManager.AcceptedKey, 1);
        host.Engine.Scenes.Register(AppScenes.Game, "Game", ColonyScene.Build);
        host.Engine.Scenes.LoadScene(AppScenes.Game);
        host.RunSeconds(minutes * 60f);
        host.Quit();
    }
}
