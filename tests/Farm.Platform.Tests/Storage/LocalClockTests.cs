/*
 * Checks that LocalClock formats and parses date-times in a culture's general form, also accepts
 * the round-trip and invariant forms, and takes the current time from an injected function or the
 * system. Most tests build the clock through In with a fixed culture, so the machine's settings do
 * not matter; the last one changes the current culture and restores it.
 */
using System.Globalization;

namespace Farm.Platform.Tests.Storage;

public class LocalClockTests
{
    /// <summary>
    /// The time source is left null because these tests only format and parse.
    /// </summary>
    private static LocalClock In(string culture) => new(null, CultureInfo.GetCultureInfo(culture));

    public static TheoryData<string, DateTime> Times()
    {
        var data = new TheoryData<string, DateTime>();
        // Includes cultures whose default calendar is not Gregorian: under th-TH the year 2024 is
        // written as 2567 and must still come back as 2024. The empty name is the invariant
        // culture.
        foreach (var culture in new[] { "en-US", "vi-VN", "de-DE", "ja-JP", "ar-SA", "th-TH", "" })
        {
            // Times are whole seconds because the general form carries no fractions. The three
            // cover an afternoon, the hour after midnight on the last day of a year, and a leap
            // day just before noon.
            data.Add(culture, new DateTime(2024, 3, 9, 15, 4, 5));
            data.Add(culture, new DateTime(2025, 12, 31, 0, 0, 59));
            data.Add(culture, new DateTime(2024, 2, 29, 11, 59, 59));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Times))]
    public void General_text_round_trips_in_the_same_culture(string culture, DateTime time)
    {
        var clock = In(culture);

        var text = clock.FormatGeneral(time);

        Assert.True(clock.TryParseGeneral(text, out var back), text);
        Assert.Equal(time, back);
    }

    [Theory]
    [InlineData("en-US", "3/9/2024 3:04:05 PM")]
    [InlineData("vi-VN", "09/03/2024 15:04:05")]
    [InlineData("de-DE", "09.03.2024 15:04:05")]
    public void Uses_the_culture_general_form(string culture, string expected)
    {
        // The extra 250 milliseconds are dropped by the format, so the text parses back to the
        // whole second.
        var text = In(culture).FormatGeneral(new DateTime(2024, 3, 9, 15, 4, 5, 250));

        // Newer ICU puts a narrow no-break space before AM/PM.
        Assert.Equal(expected, text.Replace('\u202F', ' '));
        Assert.True(In(culture).TryParseGeneral(expected, out var back));
        Assert.Equal(new DateTime(2024, 3, 9, 15, 4, 5), back);
    }

    [Fact]
    public void Day_and_month_follow_the_culture()
    {
        // The same text gives 1 February where the day comes first and 2 January where the month
        // does.
        Assert.True(In("vi-VN").TryParseGeneral("01/02/2024 10:00:00", out var vi));
        Assert.True(In("en-US").TryParseGeneral("01/02/2024 10:00:00", out var us));

        Assert.Equal(new DateTime(2024, 2, 1, 10, 0, 0), vi);
        Assert.Equal(new DateTime(2024, 1, 2, 10, 0, 0), us);
    }

    [Theory]
    [InlineData("vi-VN")]
    [InlineData("de-DE")]
    public void Round_trip_and_invariant_forms_are_accepted_too(string culture)
    {
        var clock = In(culture);
        // Adds 0.1234567 seconds, which fills all seven fraction digits of the "o" form, so any
        // rounding would show.
        var exact = new DateTime(2024, 3, 9, 15, 4, 5, DateTimeKind.Utc).AddTicks(1234567);

        Assert.True(clock.TryParseGeneral(exact.ToString("o", CultureInfo.InvariantCulture), out var fromRoundTrip));
        Assert.Equal(exact, fromRoundTrip);
        // The "o" text ends in Z for UTC; the parser must keep that kind and not convert to local
        // time.
        Assert.Equal(DateTimeKind.Utc, fromRoundTrip.Kind);

        // Day 25 cannot be a month, so only the invariant (month-first) reading fits.
        var invariant = new DateTime(2024, 3, 25, 15, 4, 5);
        Assert.True(clock.TryParseGeneral(invariant.ToString(CultureInfo.InvariantCulture), out var fromInvariant));
        Assert.Equal(invariant, fromInvariant);
    }

    /// <summary>
    /// In "31/31/2024" neither number can be a month, so it fails in day-first and month-first
    /// readings alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("31/31/2024 10:00:00")]
    public void Garbage_does_not_parse(string? text)
    {
        Assert.False(In("en-US").TryParseGeneral(text, out _));
    }

    [Fact]
    public void Now_follows_the_injected_time_and_falls_back_to_the_system_clock()
    {
        var fake = new DateTime(2030, 1, 1, 8, 0, 0);
        var clock = new LocalClock(() => fake);

        Assert.Equal(fake, clock.Now);
        // The lambda captures the variable, not its value, so moving it forward moves the clock,
        // provided Now calls the function on each read.
        fake = fake.AddHours(1);
        Assert.Equal(new DateTime(2030, 1, 1, 9, 0, 0), clock.Now);

        clock.NowOverride = null;
        var before = DateTime.Now;
        var now = clock.Now;
        // The system time moves between calls, so Now is checked to lie between a reading before
        // it and one after.
        Assert.InRange(now, before, DateTime.Now);
    }

    [Fact]
    public void Without_an_injected_culture_the_current_culture_is_used()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The clock is built after the culture is switched, so this holds whether the culture
            // is read on construction or on formatting.
            Assert.Equal("09.03.2024 15:04:05", new LocalClock().FormatGeneral(new DateTime(2024, 3, 9, 15, 4, 5)));
        }
        finally
        {
            // Restored even when the assertion fails, so later code in this context does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
