using System.Globalization;

namespace Coordination;

/// <summary>
/// The text forms of the save record. Written in the current culture; read with the current
/// culture first and the invariant culture as a fallback, so a record written on a machine set to
/// another language (or by a tool) still loads where it can.
/// </summary>
internal static class SaveTextForms
{
    public static string Int(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Bool(bool value) => value ? "True" : "False";

    /// <summary>Short date, then long time to whole seconds.</summary>
    public static string DateAndTime(DateTime value) => Format(value, "G");

    /// <summary>Short date only.</summary>
    public static string ShortDate(DateTime value) => Format(value, "d");

    /// <summary>Reads a count; a whole number past the 32-bit range saturates at its end instead of failing.</summary>
    public static int ParseInt(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value)) return value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return value;
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big))
            return big.Sign > 0 ? int.MaxValue : int.MinValue;
        return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture); // throws, saying why
    }

    /// <summary>Reads "True" or "False" in any letter case, blanks around allowed.</summary>
    public static bool ParseBool(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return bool.Parse(text);
    }

    public static DateTime ParseDate(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var value)) return value;
        return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.None);
    }

    private static string Format(DateTime value, string pattern)
    {
        try
        {
            return value.ToString(pattern, CultureInfo.CurrentCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Some cultures' calendars cannot show every date (the minimum date under a lunar
            // calendar, for one); such a date is written in the invariant form instead.
            return value.ToString(pattern, CultureInfo.InvariantCulture);
        }
    }
}
