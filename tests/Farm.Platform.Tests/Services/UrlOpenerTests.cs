/*
 * Checks which addresses UrlOpener hands to the system's opener program and how it reports the
 * rest. Make swaps the Launch delegate for one that records the start info, so no process is
 * started. Refusals go to the debug log and failed starts to the error log, and Open returns false
 * for both.
 */
using System.Diagnostics;

namespace Farm.Platform.Tests;

public class UrlOpenerTests
{
    /// <summary>
    /// The starts value is what the fake launch returns, so false plays an opener program that did
    /// not start.
    /// </summary>
    private static (UrlOpener Opener, List<ProcessStartInfo> Started, Log Log) Make(bool starts = true)
    {
        var log = new Log { ErrorOut = TextWriter.Null };
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(log)
        {
            Launch = info =>
            {
                started.Add(info);
                return starts;
            },
        };
        return (opener, started, log);
    }

    /// <summary>
    /// The passed form is the normalised address: scheme and host in lower case, a slash added for
    /// an empty path, and spaces escaped as %20. Characters such as $( and ; stay as they are,
    /// which is why the argument must not go through a shell.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/farm-colony/privacy", "https://example.com/farm-colony/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    [InlineData("https://example.com/p?x=1&y=$(reboot);rm -rf ~|cat `id`", "https://example.com/p?x=1&y=$(reboot);rm%20-rf%20~%7Ccat%20%60id%60")]
    public void A_web_address_goes_to_the_system_opener_as_its_only_argument_without_a_shell(string url, string passed)
    {
        var (opener, started, _) = Make();

        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(UrlOpener.OpenerProgram(), info.FileName);
        Assert.Equal(new[] { passed }, info.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments at start, not both, so the
        // string form has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Covers missing text, addresses with no scheme, other schemes, text that begins like a
    /// command-line option, and web addresses with a missing slash or host.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com/privacy")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-a Calculator https://example.com")]
    [InlineData("https:/example.com")]
    [InlineData("https://")]
    [InlineData("smb://host/share")]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged(string? url)
    {
        var (opener, started, log) = Make();

        Assert.False(opener.Open(url));

        Assert.Empty(started);
        Assert.Contains(log.DebugLines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_address_reaches_the_log_on_one_line()
    {
        var (opener, _, log) = Make();
        // The address holds a line break, which would split the log entry in two if it were
        // written unchanged.
        opener.Open("file:///x\nForged log line");
        Assert.Single(log.DebugLines);
        Assert.DoesNotContain('\n', log.DebugLines[0]);
    }

    [Fact]
    public void An_opener_that_does_not_start_is_an_error_not_a_success()
    {
        var (opener, _, log) = Make(starts: false);
        Assert.False(opener.Open("https://example.com"));
        Assert.Single(log.ErrorLines);

        // Process.Start throws this type when the program is missing; Open must turn it into false
        // and a second error line.
        opener.Launch = _ => throw new System.ComponentModel.Win32Exception("not found");
        Assert.False(opener.Open("https://example.com"));
        Assert.Equal(2, log.ErrorLines.Count);
    }
}
