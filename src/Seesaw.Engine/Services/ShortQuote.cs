namespace Seesaw.Engine.Services;

/// <summary>
/// Quotes outside text (a script line, an option value) in a message without letting a huge input
/// flood the console or the log: at most the first 80 characters, then how many were left out.
/// </summary>
public static class ShortQuote
{
    public const int MaxCharacters = 80;

    public static string Of(string text)
    {
        if (text.Length <= MaxCharacters) return "'" + text + "'";
        int cut = char.IsHighSurrogate(text[MaxCharacters - 1]) ? MaxCharacters - 1 : MaxCharacters;
        return "'" + text[..cut] + "…' (" + text.Length + " characters)";
    }
}
