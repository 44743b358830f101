using System.Diagnostics;

namespace Farm.Balance;

/// <summary>
/// Plays one seeded game headless with the autoplay bot: the game scene is loaded straight away (as a returning
/// player would reach it), the bot added if the scene did not place one, and the run sampled every few seconds of
/// game time until the whole unlock order is bought or the time is up.
/// </summary>
internal static class BalanceRun
{
    public const float FrameTime = 1f / 60f;


    public static BalanceResult Run(int seed, BalanceOptions options, ProgressLine? progress)
    {
        var result = new BalanceResult { Seed = seed, Scene = options.Scene };
        var wall = Stopwatch.StartNew();
        GameManager.instance = null;
        UIManager.instance = null;
        var host = new HeadlessHost(new EngineOptions { Seed = seed, Flags = new HashSet<string> { AutoPlayer.Flag } }, FrameTime);
        var engine = host.Engine;
        engine.Log.Out = TextWriter.Null;
        engine.Log.ErrorOut = TextWriter.Null;
        var services = AppServices.Of(engine);
        services.Delay = static _ => Task.CompletedTask;
        services.Network.Probe = static () => true;
        services.Urls.Launch = static _ => true;

        // A scene that does not place the bot itself gets one added as it loads.
        engine.Scenes.SceneLoaded += s =>
        {
            if (s.BuildIndex == AppScenes.Game && engine.FindObjectOfType<AutoPlayer>(includeInactive: true) == null) AutoPlayer.Attach(s, force: true);
        };
        if (options.Scene == "game")
        {
            // The app's own start-up: the loading bar, then the game scene the game registers (the privacy page was accepted before).
            engine.Settings.SetInt(PrivacyPolicyManager.AcceptedKey, 1);
            GameBoot.Boot(engine);
            host.RunUntil(() => engine.Scenes.Active.BuildIndex == AppScenes.Game && GameManager.instance != null, 60f);
        }
        else
        {
            engine.Scenes.Register(AppScenes.Game, options.Scene, options.Scene == "core" ? CoreTestScene.Build : LogisticsTestScene.Build);
            engine.Scenes.LoadScene(AppScenes.Game);
        }

        host.RunFrame();
        var gm = GameManager.instance;
        var bot = engine.FindObjectOfType<AutoPlayer>(includeInactive: true);
        if (gm == null || bot == null)
        {
            result.Problems.Add($"the {options.Scene} scene has no {(gm == null ? "GameManager" : "AutoPlayer")}");
            return result;
        }

        if (options.NoUpgrades) bot.buyUpgrades = false;

        // Game time counts from the game scene on, not from the loading bar.
        float start = engine.Time.Time;

        var pads = Pads(gm);
        result.Entries = pads.Length;
        float limit = (float)(options.Minutes * 60.0);
        float nextSample = 0f;
        float nextMilestone = 0f;
        int bought = 0;
        float lastUnlock = 0f;
        var last = (Money: float.NaN, Exp: float.NaN, Level: -1, Unlocks: -1);
        float changedAt = 0f;
        double earned = 0, spent = 0;
        float money = gm.money;
        using var tasks = options.TaskLog != null ? new StreamWriter(TaskLogPath(options, seed)) : null;
        BotTask? logged = null;

        while (true)
        {
            float t = engine.Time.Time - start;
            int now = Bought(pads);
            while (bought < now)
            {
                var pad = pads[bought];
                result.Unlocks.Add(new UnlockEvent(bought, gm.unlockOrder[bought].Name, pad?.price ?? 0f, t, t - lastUnlock));
                lastUnlock = t;
                bought++;
            }

            if (gm.money != last.Money || gm.currentExp != last.Exp || gm.level != last.Level || now != last.Unlocks)
            {
                if (t - changedAt > result.LongestFlat)
                {
                    result.LongestFlat = t - changedAt;
                    result.FlatFrom = changedAt;
                }

                changedAt = t;
                last = (gm.money, gm.currentExp, gm.level, now);
            }

            // Every rise of the money is income (sales, rewards, prizes), every fall a payment (pads, upgrades).
            if (gm.money > money) earned += gm.money - money;
            else spent += money - gm.money;
            money = gm.money;
            if (tasks != null && bot.Current != logged)
            {
                logged = bot.Current;
                tasks.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t:F2}\t{gm.money:F0}\t{now}\t{logged?.ToString() ?? "-"}"));
            }

            if (gm.money < 0f && result.Problems.Count < 20) result.Problems.Add($"money {gm.money} at {t:F1} s");
            if (t >= nextSample)
            {
                result.Samples.Add(new BalanceSample(t, gm.money, gm.level, gm.currentExp, now, earned, spent));
                nextSample += options.SampleSeconds;
                progress?.Show(seed, t, limit, gm, now, pads.Length);
            }

            if (progress == null && t >= nextMilestone)
            {
                if (t > 0f) ProgressLine.Milestone(seed, t, gm, now, pads.Length);
                nextMilestone += 1800f;
            }

            if (now == pads.Length && pads.Length > 0 && !result.Completed) result.CompletedAt = t;
            if (t >= limit || (result.Completed && !options.Full)) break;
            host.RunFrame();
        }

        float end = engine.Time.Time - start;
        if (end - changedAt > result.LongestFlat)
        {
            result.LongestFlat = end - changedAt;
            result.FlatFrom = changedAt;
        }

        result.Samples.Add(new BalanceSample(end, gm.money, gm.level, gm.currentExp, bought, earned, spent));
        result.GameSeconds = end;
        result.TasksDone = bot.TasksDone;
        result.TasksAbandoned = bot.TasksAbandoned;
        result.LevelRewards = bot.LevelRewards;
        result.FreeTurns = bot.FreeTurns;
        result.TruckOffers = bot.TruckOffers;
        result.Upgrades = bot.Upgrades;
        float busy = 0f;
        foreach (float seconds in bot.SecondsIn) busy += seconds;
        foreach (var kind in Enum.GetValues<BotTaskKind>())
        {
            if (busy > 0f) result.Shares[kind] = bot.SecondsIn[(int)kind] / busy;
            if (bot.AbandonedBy[(int)kind] > 0) result.GivenUp[kind] = bot.AbandonedBy[(int)kind];
        }
        foreach (var line in engine.Log.ErrorLines)
        {
            if (result.Problems.Count < 20) result.Problems.Add("logged: " + line);
        }

        result.WallSeconds = wall.Elapsed.TotalSeconds;
        engine.Scenes.Register(99, "Empty", static _ => { });
        engine.Scenes.LoadScene(99);
        return result;
    }

    private static string TaskLogPath(BalanceOptions options, int seed)
    {
        var path = options.TaskLog!;
        if (options.Seeds.Count < 2) return path;
        return Path.ChangeExtension(path, null) + "-seed" + seed.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path);
    }

    /// <summary>The pad of every entry of the unlock order (child 1), in order.</summary>
    private static Unlock?[] Pads(GameManager gm)
    {
        var pads = new Unlock?[gm.unlockOrder.Length];
        for (int i = 0; i < pads.Length; i++)
        {
            var entry = gm.unlockOrder[i];
            pads[i] = entry.Transform.ChildCount > 1 ? entry.Transform.GetChild(1).GameObject.GetComponent<Unlock>() : entry.GetComponentInChildren<Unlock>(includeInactive: true);
        }

        return pads;
    }

    // Entries count as bought in order, so a pad completed out of turn waits for the ones before it.
    private static int Bought(Unlock?[] pads)
    {
        int n = 0;
        while (n < pads.Length && pads[n] is { unlocked: true }) n++;
        return n;
    }
}
