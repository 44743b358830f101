using System.Diagnostics;
using System.Text;

namespace Farm.Platform;

/// <summary>
/// Opens a web page in the system's browser. Only absolute http and https addresses are opened; they go, as one
/// argument, to the system's opener program (xdg-open, open or explorer) started directly, never through a shell,
/// so nothing in an address can change what runs. Anything else is refused and logged.
/// </summary>
public sealed class UrlOpener
{
    private const int LoggedLength = 200;
    private readonly Log _log;

    public UrlOpener(Log log) => _log = log;

    /// <summary>Starts a process; the seam a test replaces to see what would be started.</summary>
    public Func<ProcessStartInfo, bool> Launch { get; set; } = StartProcess;

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the opener could not be started.</summary>
    public bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            _log.Warning($"Refused to open '{Printable(url)}': only http and https addresses are opened.");
            return false;
        }

        var info = StartInfo(uri);
        try
        {
            if (Launch(info)) return true;
            _log.Error($"The web page {uri.AbsoluteUri} could not be opened: {info.FileName} did not start.");
        }
        catch (Exception e)
        {
            _log.Error($"The web page {uri.AbsoluteUri} could not be opened: {e.Message}");
        }

        return false;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParseWebAddress(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The process that opens <paramref name="uri"/> on this system: the opener with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        var info = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>The system's opener program.</summary>
    public static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    // A refused address is outside input: keep control characters and length out of the log.
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, LoggedLength));
        foreach (char c in text)
        {
            if (sb.Length == LoggedLength)
            {
                sb.Append('…');
                break;
            }

            sb.Append(char.IsControl(c) ? '?' : c);
        }

        return sb.ToString();
    }
}
