namespace Zarvo.Game.Gift;

/// <summary>
/// Reads an HTTP date: the preferred form "Sun, 06 Nov 1994 08:49:37 GMT" and the two obsolete forms a recipient
/// must still accept, "Sunday, 06-Nov-94 08:49:37 GMT" and "Sun Nov  6 08:49:37 1994". Every form is UTC. Names
/// are matched without regard to case; the weekday must be a real name but is not checked against the date.
/// </summary>
public static class HttpDate
{
    private static readonly string[] _shortDays = ["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"];
    private static readonly string[] _longDays = ["Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday"];
    private static readonly string[] _months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>
    /// Parses <paramref name="text"/>; a two-digit year becomes the year with those last two digits that lies
    /// less than 50 years before and at most 50 years after <paramref name="reference"/>'s year.
    /// </summary>
    public static bool TryParse(string? text, DateTime reference, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.AsSpan().Trim();
        var comma = s.IndexOf(',');
        if (comma >= 0)
        {
            var day = s[..comma];
            var rest = s[(comma + 1)..].TrimStart();
            if (IsName(day, _shortDays)) return TryImfFixdate(rest, out value);
            if (IsName(day, _longDays)) return TryRfc850(rest, reference, out value);
            return false;
        }
        return TryAsctime(s, out value);
    }

    // "06 Nov 1994 08:49:37 GMT"
    private static bool TryImfFixdate(ReadOnlySpan<char> s, out DateTime value)
    {
        value = default;
        if (s.Length != 24 || s[2] != ' ' || s[6] != ' ' || s[11] != ' ' || s[20] != ' ') return false;
        if (!s[21..].Equals("GMT", StringComparison.OrdinalIgnoreCase)) return false;
        return Digits(s[..2], out var day) && Month(s[3..6], out var month) && Digits(s[7..11], out var year)
            && TryTime(s[12..20], out var time) && Build(year, month, day, time, out value);
    }

    // "06-Nov-94 08:49:37 GMT"
    private static bool TryRfc850(ReadOnlySpan<char> s, DateTime reference, out DateTime value)
    {
        value = default;
        if (s.Length != 22 || s[2] != '-' || s[6] != '-' || s[9] != ' ' || s[18] != ' ') return false;
        if (!s[19..].Equals("GMT", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Digits(s[..2], out var day) || !Month(s[3..6], out var month) || !Digits(s[7..9], out var twoDigits)
            || !TryTime(s[10..18], out var time)) return false;
        return Build(FullYear(twoDigits, reference.Year), month, day, time, out value);
    }

    // "Sun Nov  6 08:49:37 1994": the day of the month is padded with a space, not a zero.
    private static bool TryAsctime(ReadOnlySpan<char> s, out DateTime value)
    {
        value = default;
        if (s.Length != 24 || s[3] != ' ' || s[7] != ' ' || s[10] != ' ' || s[19] != ' ') return false;
        if (!IsName(s[..3], _shortDays)) return false;
        var dayText = s[8] == ' ' ? s[9..10] : s[8..10];
        return Month(s[4..7], out var month) && Digits(dayText, out var day) && TryTime(s[11..19], out var time)
            && Digits(s[20..24], out var year) && Build(year, month, day, time, out value);
    }

    /// <summary>The year ending in <paramref name="twoDigits"/> in the window (reference − 50, reference + 50].</summary>
    public static int FullYear(int twoDigits, int referenceYear)
    {
        var year = referenceYear - referenceYear % 100 + twoDigits;
        if (year > referenceYear + 50) year -= 100;
        else if (year <= referenceYear - 50) year += 100;
        return year;
    }

    private static bool TryTime(ReadOnlySpan<char> s, out TimeSpan time)
    {
        time = default;
        if (s[2] != ':' || s[5] != ':') return false;
        if (!Digits(s[..2], out var h) || !Digits(s[3..5], out var m) || !Digits(s[6..8], out var sec)) return false;
        // 60 would be a leap second, which a date-time value cannot hold; it is read as the last second before.
        if (h > 23 || m > 59 || sec > 60) return false;
        time = new TimeSpan(h, m, Math.Min(sec, 59));
        return true;
    }

    private static bool Build(int year, int month, int day, TimeSpan time, out DateTime value)
    {
        value = default;
        if (year < 1 || year > 9999 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        value = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc) + time;
        return true;
    }

    private static bool Digits(ReadOnlySpan<char> s, out int number)
    {
        number = 0;
        if (s.IsEmpty) return false;
        foreach (var c in s)
        {
            if (c is < '0' or > '9') return false;
            number = number * 10 + (c - '0');
        }
        return true;
    }

    private static bool Month(ReadOnlySpan<char> s, out int month)
    {
        for (var i = 0; i < _months.Length; i++)
        {
            if (s.Equals(_months[i], StringComparison.OrdinalIgnoreCase))
            {
                month = i + 1;
                return true;
            }
        }
        month = 0;
        return false;
    }

    private static bool IsName(ReadOnlySpan<char> s, string[] names)
    {
        foreach (var name in names)
        {
            if (s.Equals(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
