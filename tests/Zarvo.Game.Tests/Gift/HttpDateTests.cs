/*
 * Pins down which HTTP date texts are read and which are refused, and how a two-digit year gets
 * its century. The tests call the static parser directly, so they need no engine or server.
 */
using Zarvo.Game.Gift;

namespace Zarvo.Game.Tests.Gift;

public sealed class HttpDateTests
{
    /// <summary>
    /// Matters only for two-digit years: with 2025 as reference, 94 becomes 1994, since 2094 would
    /// be 69 years ahead.
    /// </summary>
    private static readonly DateTime _reference = new(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData("Sun, 06 Nov 1994 08:49:37 GMT", 1994, 11, 6, 8, 49, 37)]
    [InlineData("Sunday, 06-Nov-94 08:49:37 GMT", 1994, 11, 6, 8, 49, 37)]
    [InlineData("Sun Nov  6 08:49:37 1994", 1994, 11, 6, 8, 49, 37)]
    [InlineData("Thu Feb 29 23:59:59 2024", 2024, 2, 29, 23, 59, 59)]
    [InlineData("  wed, 31 dec 2025 00:00:00 gmt ", 2025, 12, 31, 0, 0, 0)]
    // A weekday that does not fit the date is not held against the server.
    [InlineData("Mon, 06 Nov 1994 08:49:37 GMT", 1994, 11, 6, 8, 49, 37)]
    // A leap second is read as the second before it.
    [InlineData("Wed, 31 Dec 2016 23:59:60 GMT", 2016, 12, 31, 23, 59, 59)]
    public void The_three_forms_are_read_as_utc(string text, int year, int month, int day, int hour, int minute, int second)
    {
        Assert.True(HttpDate.TryParse(text, _reference, out var value));
        Assert.Equal(new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc), value);
        // Checked separately because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(DateTimeKind.Utc, value.Kind);
    }

    /// <summary>
    /// The rows cover a missing or different zone, a one-digit day, dates and hours that do not
    /// exist, an unknown month, and mixtures of the three forms, such as a full weekday name in
    /// front of the short form.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Sun, 06 Nov 1994 08:49:37 +0100")]
    [InlineData("Sun, 06 Nov 1994 08:49:37")]
    [InlineData("Sun, 6 Nov 1994 08:49:37 GMT")]
    [InlineData("Sun, 31 Nov 1994 08:49:37 GMT")]
    [InlineData("Sun, 06 Nov 1994 24:00:00 GMT")]
    [InlineData("Sun, 06 Nix 1994 08:49:37 GMT")]
    [InlineData("Sunday, 06 Nov 1994 08:49:37 GMT")]
    [InlineData("Sun, 06-Nov-94 08:49:37 GMT")]
    [InlineData("Sun Nov 06 08:49:37 94")]
    [InlineData("1994-11-06T08:49:37Z")]
    [InlineData("Fri, 29 Feb 2019 10:00:00 GMT")]
    public void Anything_else_is_refused(string? text) => Assert.False(HttpDate.TryParse(text, _reference, out _));

    /// <summary>
    /// A year more than fifty ahead of the reference falls back a century. From 2025, 75 is exactly
    /// fifty ahead and stays 2075, while 76 becomes 1976; from 2099, 0 moves on to 2100.
    /// </summary>
    [Theory]
    [InlineData(94, 2025, 1994)]
    [InlineData(75, 2025, 2075)]
    [InlineData(76, 2025, 1976)]
    [InlineData(25, 2025, 2025)]
    [InlineData(0, 2099, 2100)]
    [InlineData(49, 2099, 2149)]
    [InlineData(50, 2100, 2150)]
    [InlineData(51, 2100, 2051)]
    public void A_two_digit_year_lies_within_fifty_years_of_the_reference(int twoDigits, int referenceYear, int year)
    {
        Assert.Equal(year, HttpDate.FullYear(twoDigits, referenceYear));
        // Friday is wrong for some of these dates, which does no harm because the weekday is not
        // checked against the date.
        var text = $"Friday, 01-Jan-{twoDigits:00} 00:00:00 GMT";
        Assert.True(HttpDate.TryParse(text, new DateTime(referenceYear, 1, 1, 0, 0, 0, DateTimeKind.Utc), out var value));
        Assert.Equal(year, value.Year);
    }
}
