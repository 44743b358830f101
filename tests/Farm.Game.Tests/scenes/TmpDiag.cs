/*
 * Plays the colony with the bot for 75 game minutes and writes a report to the test output every
 * five. It asserts nothing, so it fails only when something throws, and its result is the text to
 * read. The report goes from totals to stock, cashiers and customers, then to the bot's own task
 * counts.
 */
using Xunit.Abstractions;

namespace Farm.Game.Tests.Scenes;

public sealed class TmpDiag
{
    private readonly ITestOutputHelper _out;

    public TmpDiag(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Diagnose()
    {
        var dir = "/tmp/diag";
        // The old folder goes first, so nothing saved by an earlier run can change this one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataDir = dir, Flags = new HashSet<string> { AutoPlayer.Flag } });
        // Stored before the scene loads, so the game starts with the privacy policy already
        // accepted.
        host.Engine.Settings.SetInt(PrivacyPolicyManager.AcceptedKey, 1);
        host.Engine.Scenes.Register(AppScenes.Game, "Game", ColonyScene.Build);
        host.Engine.Scenes.LoadScene(AppScenes.Game);
        var e = host.Engine;
        // Fifteen rounds of 300 seconds each; m is the minute at which a round starts, so the
        // report is headed m + 5, from 5 to 75.
        for (int m = 0; m < 75; m += 5)
        {
            host.RunSeconds(300f);
            var gm = GameManager.instance!;
            // Made into a list because it is counted, printed and filtered below, whereas the
            // other queries are read once by their Join.
            var customers = e.FindObjectsOfType<AIController>().Where(a => a.customer).ToList();
            var shelves = e.FindObjectsOfType<Shelf>().Select(s => $"{s.productToShow!.productName}:{s.currentQuantity}");
            var piles = e.FindObjectsOfType<Stack>().Select(s => $"{s.productToShow!.productName}:{s.currentQuantity}");
            var cashiers = e.FindObjectsOfType<Cashier>().Select(c => $"inLine {c.inLine} here {c.cashierIsHere}/{c.playerIsHere} taking {c.isTaking} cur {(c.currentCustomer != null)} pile {c.moneyPile!.currentQuantity:F0}");
            _out.WriteLine($"t {m + 5} money {gm.money:F0} lvl {gm.level} unl {gm.currentUnlocked}");
            _out.WriteLine("  shelves " + string.Join(" ", shelves));
            _out.WriteLine("  piles " + string.Join(" ", piles));
            _out.WriteLine("  cashiers " + string.Join(" | ", cashiers));
            _out.WriteLine("  customers " + customers.Count + ": " + string.Join(" ", customers.Select(c => $"[{c.producttNeed} w{(c.waiting ? 1 : 0)} q{(c.toCashier ? 1 : 0)}l{c.lineNum} h{(c.goHome ? 1 : 0)} st{c.stayTimer:F0} c{c.cart!.inCart} ({c.Transform.Position.X:F0},{c.Transform.Position.Z:F0})]")));
            // From the report at minute 40 on, adds path details for customers who are going home
            // or stand at line number 0.
            foreach (var c in customers.Where(c => m >= 35 && (c.goHome || c.lineNum == 0)))
            {
                var a = c.agent!;
                _out.WriteLine($"    home={c.goHome} l{c.lineNum} dest {c.destination?.Name} {a.Destination} pend {a.PathPending} has {a.HasPath} rem {a.RemainingDistance:F2} vel {a.Velocity.Length():F2} status {a.PathStatus} enabled {a.Enabled} stop {a.IsStopped} tag {c.GameObject.Tag}");
            }

            var bot = e.FindObjectOfType<AutoPlayer>()!;
            _out.WriteLine($"  bot {bot.Current} done {bot.TasksDone} abandoned {bot.TasksAbandoned} last {bot.LastAbandoned}");
        }
    }
}
