using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Farm.Proof;

/// <summary>
/// The child of the crash test: saves the settings store in a tight loop, each version a step further than the
/// last, and prints each version's number once its save has returned. Every version holds a counter, a payload
/// that grows with it, a save record, and a checksum over all three, so a reader can tell a whole version from
/// a mix of two.
/// </summary>
public static class SaveLoop
{
    public const string CounterKey = "counter";
    public const string PayloadKey = "payload";
    public const string ChecksumKey = "checksum";

    /// <summary>Payloads grow by this many characters a version, starting again from small past <see cref="MaxPayload"/>.</summary>
    public const int Growth = 997;

    public const int MaxPayload = 256 * 1024;

    public static int Run(string dataDir, int maxSaves)
    {
        var store = new SettingsStore(dataDir);
        int n = store.GetInt(CounterKey);
        var stdout = Console.Out;
        for (int i = 0; i < maxSaves; i++)
        {
            n++;
            Write(store, n);
            if (!store.Save())
            {
                Console.Error.WriteLine($"save {n} failed");
                return 1;
            }

            stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }

        return 0;
    }

    /// <summary>Puts version <paramref name="n"/> into <paramref name="store"/>.</summary>
    public static void Write(SettingsStore store, int n)
    {
        string payload = Payload(n);
        string record = Record(n);
        store.SetInt(CounterKey, n);
        store.SetString(PayloadKey, payload);
        store.SetString(DataManager.Key, record);
        store.SetFloat("sound", n % 2);
        store.SetString(ChecksumKey, Checksum(n, payload, record));
    }

    /// <summary>The payload of version <paramref name="n"/>: mixed one- to four-byte characters, its length growing with n.</summary>
    public static string Payload(int n)
    {
        int length = 64 + (int)((long)n * Growth % MaxPayload);
        var sb = new StringBuilder(length + 8);
        const string pieces = "abcdefghij\u00e9\u00fc\u4e2d\u6587\ud83c\udf3e";
        int i = n;
        while (sb.Length < length)
        {
            sb.Append(pieces[i % 10]);
            if (i % 7 == 0) sb.Append(pieces[10 + i % 4]);
            if (i % 13 == 0) sb.Append("\ud83c\udf3e");
            i = i * 31 + 7 & 0x7FFFFFFF;
        }

        return sb.ToString();
    }

    /// <summary>A sound save record whose figures come from <paramref name="n"/>.</summary>
    public static string Record(int n) => string.Create(CultureInfo.InvariantCulture,
        $$"""{"money":{{n}},"unlockMoney":0,"timeQuit":"6/1/2025 9:00:00 AM","currentUnlocked":0,"level":1,"exp":0,"freeSpinTime":0,"speedTime":0,"incomeTime":0,"firstRolled":true,"totalPlayTime":{{n}},"productNumbers":[],"stackNumbers":[{{n % 50}}],"levels":[],"status":[-1]}""");

    public static string Checksum(int n, string payload, string record) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(n.ToString(CultureInfo.InvariantCulture) + "\n" + payload + "\n" + record)));

    /// <summary>The version a store holds, or −1 when its keys do not belong to one version (or are missing).</summary>
    public static int VersionIn(SettingsStore store)
    {
        if (!store.HasKey(CounterKey)) return -1;
        int n = store.GetInt(CounterKey, -1);
        string payload = store.GetString(PayloadKey);
        string record = store.GetString(DataManager.Key);
        if (payload != Payload(n) || record != Record(n)) return -1;
        if (store.GetFloat("sound", -1f) != n % 2) return -1;
        return store.GetString(ChecksumKey) == Checksum(n, payload, record) ? n : -1;
    }
}
