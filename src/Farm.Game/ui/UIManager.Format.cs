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
        string suffix = "";
        if (number >= 1000f && number < 1000000f)
        {
            number /= 1000f;
            suffix = "k";
        }
        else if (number >= 1000000f && number < 1000000000f)
        {
            number /= 1000000f;
            suffix = "m";
        }
        else if (number >= 1000000000f)
        {
            number /= 1000000000f;
            suffix = "b";
        }

        return number.ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Minutes and seconds, each at least two digits: 150 → "02:30", 6000 → "100:00".</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int rest = (int)(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }
}
