using System.Globalization;
using System.Text;

namespace Seesaw.Engine.Services;

/// <summary>
/// Quotes outside text (a script line, an option value) in a message without letting a huge input
/// flood the console or the log: at most the first 80 characters, then how many were left out.
/// Control characters are shown escaped (\n, \t, \u001b), so a quoted line cannot move the cursor,
/// clear the terminal or forge a line of its own.
/// </summary>
public static class ShortQuote
{
    public const int MaxCharacters = 80;

    public static string Of(string text)
    {
        if (text.Length <= MaxCharacters) return "'" + Escaped(text) + "'";
        int cut = char.IsHighSurrogate(text[MaxCharacters - 1]) ? MaxCharacters - 1 : MaxCharacters;
        return "'" + Escaped(text[..cut]) + "…' (" + text.Length + " characters)";
    }

    /// <summary>The text with every control character written as an escape.</summary>
    public static string Escaped(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!char.IsControl(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }
}
