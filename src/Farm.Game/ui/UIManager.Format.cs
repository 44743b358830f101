using System.Globalization;

namespace Farm;

public sealed partial class UIManager
{
    /// <summary>
    /// Short money text: "k", "m" or "b" from a thousand, a million and a billion up, in the pattern "0.##".
    /// The decimal point is always "."; the suffixes are English in both languages, so the separator is too.
    /// </summary>
    public static string FormatNumber(float number)
    {
        Span<char> text = stackalloc char[64];
        return new string(text[..FormatNumber(number, text)]);
    }

    /// <summary>
    /// <see cref="FormatNumber(float)"/> written into <paramref name="into"/> (64 characters hold any float); the
    /// length written. Lets a label be compared with its text before a string is made.
    /// </summary>
    public static int FormatNumber(float number, Span<char> into)
    {
        char suffix = '\0';
        if (number >= 1000f && number < 1000000f)
        {
            number /= 1000f;
            suffix = 'k';
        }
        else if (number >= 1000000f && number < 1000000000f)
        {
            number /= 1000000f;
            suffix = 'm';
        }
        else if (number >= 1000000000f)
        {
            number /= 1000000000f;
            suffix = 'b';
        }

        if (!number.TryFormat(into, out int n, "0.##", CultureInfo.InvariantCulture)) throw new ArgumentException("too short", nameof(into));
        if (suffix != '\0') into[n++] = suffix;
        return n;
    }

    /// <summary>Sets <paramref name="label"/> to <paramref name="text"/> unless it already reads so, so an unchanged text costs no string.</summary>
    private static void Show(Text label, ReadOnlySpan<char> text)
    {
        if (!text.SequenceEqual(label.Value)) label.Value = new string(text);
    }

    /// <summary>Minutes and seconds, each at least two digits: 150 → "02:30", 6000 → "100:00".</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int rest = (int)(seconds % 60f);
        // Timers count down through the same few hundred labels again and again; each is made once.
        if ((uint)minutes < 100u && (uint)rest < 60u) return TimeLabels[minutes * 60 + rest] ??= TimeLabel(minutes, rest);
        return TimeLabel(minutes, rest);
    }

    private static readonly string?[] TimeLabels = new string?[100 * 60];

    private static string TimeLabel(int minutes, int rest) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
}
