/*
 * Checks where a log sends its lines: to memory, to the two writers standing in for the console,
 * and to files in a temporary folder. xUnit makes a new instance of the class for each test, so
 * the folder, writers and log set up in the constructor are not shared between tests. Tests that
 * read a file dispose the log first, so that what it wrote is complete on disk, and then compare
 * the file with the writers or the lines in memory.
 */
namespace Farm.Platform.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    private readonly Log _log;

    public LogTests()
    {
        // A debug capacity of 4 lets a handful of lines overflow the ring.
        _log = new Log(_dir.Path, debugCapacity: 4) { Out = _out, ErrorOut = _err };
    }

    public void Dispose()
    {
        // Several tests have already disposed the log by now, so a second Dispose must be
        // harmless. The log goes before the folder that holds its files.
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Debug_lines_stay_in_memory_only_unless_verbose()
    {
        _log.Debug("Found a path");

        Assert.True(_log.Contains("a path"));
        Assert.False(_log.Contains("nothing like it"));
        Assert.Equal(["Found a path"], _log.DebugLines);
        Assert.Empty(_out.ToString());
        // Without Verbose not even an empty file is created.
        Assert.Empty(_dir.Names());

        _log.Verbose = true;
        _log.Debug("verbose line");
        _log.Dispose();

        Assert.Contains("verbose line", _out.ToString(), StringComparison.Ordinal);
        Assert.Contains("verbose line", File.ReadAllText(_dir[Log.DebugFileName]), StringComparison.Ordinal);
        // Turning Verbose on does not write out debug lines logged earlier.
        Assert.DoesNotContain("Found a path", File.ReadAllText(_dir[Log.DebugFileName]), StringComparison.Ordinal);
    }

    [Fact]
    public void The_ring_keeps_the_newest_lines_in_order_and_clear_empties_it()
    {
        for (var i = 1; i <= 6; i++)
            _log.Debug("line " + i);

        // Six lines into four places: 1 and 2 are overwritten and 3 to 6 remain, oldest first.
        Assert.Equal(["line 3", "line 4", "line 5", "line 6"], _log.DebugLines);
        Assert.False(_log.Contains("line 2"));

        _log.Error("boom");
        _log.Clear();

        Assert.Empty(_log.DebugLines);
        Assert.Empty(_log.ErrorLines);
        Assert.False(_log.Contains("line 6"));
    }

    [Fact]
    public void Errors_and_exceptions_go_to_stderr_the_error_file_and_memory()
    {
        _log.Error("Could not load shop");
        _log.Warning("Odd but fine");
        _log.Exception(MakeThrown(), "saving");
        _log.Dispose();

        var file = File.ReadAllText(_dir[Log.ErrorFileName]);
        foreach (var text in new[] { _err.ToString(), file })
        {
            Assert.Contains("Could not load shop", text, StringComparison.Ordinal);
            Assert.Contains("Odd but fine", text, StringComparison.Ordinal);
            Assert.Contains("saving: System.InvalidOperationException: harvest failed", text, StringComparison.Ordinal);
            Assert.Contains(nameof(MakeThrown), text, StringComparison.Ordinal); // the stack trace
        }

        // A warning shares the error file and stderr but is not counted among ErrorLines; only
        // Contains finds it in memory.
        Assert.Equal(["Could not load shop", "saving: System.InvalidOperationException: harvest failed"], _log.ErrorLines);
        Assert.True(_log.Contains("Odd but fine"));
    }

    [Fact]
    public void The_error_file_rolls_over_and_keeps_three_old_files()
    {
        // Each message is 94 characters, so a file of 1000 bytes holds ten at the most. A hundred
        // messages need at least ten files, which forces the oldest to be dropped.
        _log.RollSize = 1000;
        var line = new string('e', 90);
        for (var i = 0; i < 100; i++)
            _log.Error($"{i:D3} {line}");
        _log.Dispose();

        Assert.Equal(
            [Log.ErrorFileName, Log.ErrorFileName + ".1", Log.ErrorFileName + ".2", Log.ErrorFileName + ".3"],
            _dir.Names("error.log*"));
        long total = 0;
        foreach (var name in _dir.Names("error.log*"))
        {
            var size = new FileInfo(_dir[name]).Length;
            Assert.InRange(size, 1, 1000);
            total += size;
        }

        Assert.True(total < 4000);
        Assert.Contains("099 ", File.ReadAllText(_dir[Log.ErrorFileName]), StringComparison.Ordinal);
        Assert.DoesNotContain("000 ", File.ReadAllText(_dir[Log.ErrorFileName + ".3"]), StringComparison.Ordinal);

        // Newest to oldest: error.log, .1, .2, .3.
        static int First(string text) => int.Parse(text.Split(" ERROR ")[1][..3], System.Globalization.CultureInfo.InvariantCulture);
        // First reads the three digits after the first " ERROR ", so "… ERROR 093 eee" gives 93.
        // Those numbers must fall from the current file to .3.
        var firsts = new[] { "", ".1", ".2", ".3" }.Select(s => First(File.ReadAllText(_dir[Log.ErrorFileName + s]))).ToArray();
        Assert.Equal(firsts.OrderDescending(), firsts);
    }

    [Fact]
    public void A_log_whose_folder_cannot_be_written_still_works_in_memory()
    {
        // An ordinary file stands where the parent folder would be, so "logs" cannot be created
        // beneath it.
        var blocker = _dir["blocker"];
        File.WriteAllText(blocker, "");
        using var log = new Log(Path.Combine(blocker, "logs")) { Verbose = true, Out = TextWriter.Null, ErrorOut = TextWriter.Null };

        log.Debug("d");
        log.Error("e");
        log.Exception(null!, null);
        log.Debug(null!);

        // The null exception still counts as an error line, next to "e".
        Assert.Equal(2, log.ErrorLines.Count);
        Assert.True(log.Contains("e"));
    }

    [Fact]
    public void Errors_from_many_threads_all_arrive_whole()
    {
        const int Threads = 8, PerThread = 200;
        using var log = new Log(_dir.Path) { ErrorOut = TextWriter.Null };

        Parallel.For(0, Threads, t =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                log.Error($"t{t}-{i}");
                log.Debug("stray");
            }
        });
        log.Dispose();

        var lines = File.ReadAllLines(_dir[Log.ErrorFileName]);
        Assert.Equal(Threads * PerThread, lines.Length);
        // The anchor at the end fails if two messages run together on a line or a "stray" debug
        // line reaches the file. Counting distinct tails such as "t3-17" then shows that none was
        // lost or doubled.
        Assert.All(lines, l => Assert.Matches(@" ERROR t\d-\d+$", l));
        Assert.Equal(Threads * PerThread, lines.Select(l => l[(l.LastIndexOf(' ') + 1)..]).Distinct().Count());
        Assert.Equal(Log.ErrorCapacity, log.ErrorLines.Count);
    }

    /// <summary>
    /// Throwing and catching fills in the stack trace; an exception that is only constructed has
    /// none.
    /// </summary>
    private static InvalidOperationException MakeThrown()
    {
        try
        {
            throw new InvalidOperationException("harvest failed");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
