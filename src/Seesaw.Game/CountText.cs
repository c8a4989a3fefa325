using System.Globalization;

/// <summary>
/// A stock count as its badge shows it: in full up to 99999, then in at most four characters
/// ("123K", "4.5M", "2.1B"), so that even the largest count (2147483647) fits where five digits
/// do. A shortened count rounds down: a badge never shows more than the player has.
/// </summary>
public static class CountText
{
    public static string Of(int count) => count switch
    {
        < 100_000 => Whole(count),
        < 1_000_000 => Whole(count / 1_000) + "K",
        < 10_000_000 => WithTenth(count, 1_000_000, "M"),
        < 1_000_000_000 => Whole(count / 1_000_000) + "M",
        _ => WithTenth(count, 1_000_000_000, "B"),
    };

    private static string WithTenth(int count, int unit, string suffix)
    {
        int whole = count / unit, tenth = count / (unit / 10) % 10;
        return tenth == 0 ? Whole(whole) + suffix : Whole(whole) + "." + Whole(tenth) + suffix;
    }

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);
}
