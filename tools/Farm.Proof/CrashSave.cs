using System.Diagnostics;
using System.Text.Json;

namespace Farm.Proof;

/// <summary>What the crash test saw.</summary>
public sealed class CrashReport
{
    public int Kills;

    /// <summary>Kills after which a half-written temporary file lay beside the settings file.</summary>
    public int DuringTempWrite;

    /// <summary>Kills that came after a save had replaced the file but before the child could report it.</summary>
    public int AfterReplace;

    /// <summary>The highest version the child wrote.</summary>
    public int LastVersion;

    public List<string> Problems { get; } = new();
}

/// <summary>
/// Kills <see cref="SaveLoop"/> children at random moments and checks, after every kill, that the settings file
/// is one whole version the child wrote (the last one it reported, or the one it was finishing), that the store
/// opens it as the main file, and that the backup, when there is one, is whole and older.
/// </summary>
public static class CrashSave
{
    /// <summary>
    /// Runs <paramref name="kills"/> children on a scratch folder. <paramref name="childDll"/> is the built tool,
    /// started as <c>dotnet childDll save-loop --data-dir D</c> without a shell.
    /// </summary>
    public static CrashReport Run(string childDll, int kills, int seed, Action<string>? progress = null)
    {
        var report = new CrashReport();
        var random = new Random(seed);
        using var dir = new ScratchFolder("crash");
        var seedStore = new SettingsStore(dir.Path);
        SaveLoop.Write(seedStore, 0);
        if (!seedStore.Save()) throw new IOException("the first version could not be written");

        int known = 0;
        for (int k = 0; k < kills && report.Problems.Count == 0; k++)
        {
            int savesBeforeKill = random.Next(1, 25);
            int spinMicroseconds = random.Next(0, 4000);
            int reported = KillOne(childDll, dir.Path, savesBeforeKill, spinMicroseconds, known, report);
            if (reported < 0) break;
            report.Kills++;

            string? problem = CheckFolder(dir.Path, reported, out int version, report);
            if (problem != null)
            {
                report.Problems.Add($"kill {k + 1} (after {savesBeforeKill} saves and {spinMicroseconds} µs; last reported {reported}): {problem}");
                break;
            }

            known = version;
            report.LastVersion = version;
            if ((k + 1) % 50 == 0) progress?.Invoke($"  {k + 1} kills, version {version}");
        }

        return report;
    }

    /// <summary>Starts a child, lets it report <paramref name="saves"/> saves, waits a little more and kills it. Returns the last version it reported.</summary>
    private static int KillOne(string childDll, string dataDir, int saves, int spinMicroseconds, int known, CrashReport report)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(childDll);
        info.ArgumentList.Add("save-loop");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);

        using var child = Process.Start(info) ?? throw new InvalidOperationException("the child did not start");
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();

        int last = known;
        for (int i = 0; i < saves; i++)
        {
            string? line = child.StandardOutput.ReadLine();
            if (line == null)
            {
                child.WaitForExit();
                lock (errors) report.Problems.Add($"the child stopped by itself (exit {child.ExitCode}) after version {last}: {errors}");
                return -1;
            }

            last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }

        var spin = Stopwatch.StartNew();
        while (spin.Elapsed.TotalMicroseconds < spinMicroseconds) Thread.SpinWait(20);
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone; the checks below still apply.
        }

        child.WaitForExit();

        // Lines written before the kill are whole; a cut last line was never a finished save.
        string rest = child.StandardOutput.ReadToEnd();
        foreach (var line in rest.Split('\n'))
        {
            if (line.Length > 0 && int.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out int n) && rest.Contains(line + "\n", StringComparison.Ordinal)) last = n;
        }

        return last;
    }

    /// <summary>What is wrong with the folder after a kill, or null; <paramref name="version"/> is the version the file holds.</summary>
    public static string? CheckFolder(string dataDir, int reported, out int version, CrashReport? report = null)
    {
        version = -1;
        string main = Path.Combine(dataDir, SettingsStore.FileName);
        if (!File.Exists(main)) return "the settings file is gone";
        var bytes = File.ReadAllBytes(main);
        try
        {
            using var _ = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return $"the settings file is not whole JSON ({bytes.Length} bytes): {e.Message}";
        }

        if (File.Exists(Path.Combine(dataDir, SettingsStore.FileName + ".tmp")) && report != null) report.DuringTempWrite++;

        var store = new SettingsStore(dataDir);
        if (store.LoadSource != LoadSource.Primary) return $"the store opened {store.LoadSource}, not the main file";
        version = SaveLoop.VersionIn(store);
        if (version < 0) return "the settings file holds no version the child wrote (a mix, or damaged values)";
        if (version != reported && version != reported + 1) return $"the settings file holds version {version}, the child had reported {reported}";
        if (version == reported + 1 && report != null) report.AfterReplace++;

        string backup = main + ".bak";
        if (File.Exists(backup))
        {
            using var copy = new ScratchFolder("crash-bak");
            File.Copy(backup, Path.Combine(copy.Path, SettingsStore.FileName));
            var old = new SettingsStore(copy.Path);
            if (old.LoadSource != LoadSource.Primary) return "the backup is not whole";
            int before = SaveLoop.VersionIn(old);
            if (before < 0 || before > version) return $"the backup holds version {before}, the file {version}";
        }

        return null;
    }

    /// <summary>The dotnet host running this process, when it is one; otherwise the one on the path.</summary>
    public static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(fromCli) && File.Exists(fromCli) ? fromCli : "dotnet";
    }
}
