using System.Globalization;

namespace Farm.Platform;

/// <summary>
/// The device's local wall clock, and date-time text in the device's culture (the form the game
/// stores in its settings, e.g. the time of the last daily reward). Tests inject both the time and the culture.
/// </summary>
public sealed class LocalClock
{
    /// <summary>Uses the system clock and the current culture.</summary>
    public LocalClock()
    {
    }

    /// <summary>Uses <paramref name="now"/> for the time (null: the system clock) and <paramref name="culture"/> for text (null: the current culture).</summary>
    public LocalClock(Func<DateTime>? now, CultureInfo? culture = null)
    {
        NowOverride = now;
        CultureOverride = culture;
    }

    /// <summary>When set, <see cref="Now"/> returns what this gives instead of the system clock.</summary>
    public Func<DateTime>? NowOverride { get; set; }

    /// <summary>When set, the culture used for date-time text instead of <see cref="CultureInfo.CurrentCulture"/>.</summary>
    public CultureInfo? CultureOverride { get; set; }

    /// <summary>The culture date-time text is written and read in.</summary>
    public CultureInfo Culture => CultureOverride ?? CultureInfo.CurrentCulture;

    /// <summary>The local time now.</summary>
    public DateTime Now => NowOverride is { } now ? now() : DateTime.Now;

    /// <summary>The culture's general date and long time form (format "G"); it keeps whole seconds.</summary>
    public string FormatGeneral(DateTime value) => value.ToString("G", Culture);

    /// <summary>
    /// Reads text written by <see cref="FormatGeneral"/> in the same culture. Also accepts the
    /// round-trip form ("o") and the invariant culture's forms, so text written elsewhere still reads.
    /// </summary>
    public bool TryParseGeneral(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;

        var culture = Culture;
        const DateTimeStyles loose = DateTimeStyles.AllowWhiteSpaces;
        return DateTime.TryParseExact(text, "G", culture, loose, out value)
            || DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)
            || DateTime.TryParse(text, culture, loose, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, loose, out value);
    }
}
