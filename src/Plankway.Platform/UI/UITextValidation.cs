/*
 * Filters characters one at a time against the text as it stands before the insertion. Validate
 * picks a rule by content type, and types without a rule of their own let the character through
 * unchanged. No state is kept and text already entered is not checked again, so a rule weighs just
 * the new character, its position and the present text.
 */
namespace Plankway.Platform.UI;

/// <summary>The per-character rules of the content types: the character to insert (perhaps changed), or '\0' to refuse it.</summary>
internal static class UITextValidation
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>
    /// Position runs from 0 to text.Length inclusive; beyond that, Name and Email can index past
    /// the end and throw.
    /// </summary>
    public static char Validate(UIContentType type, string text, int position, char c) => type switch
    {
        UIContentType.IntegerNumber => Number(text, position, c, allowPoint: false),
        UIContentType.DecimalNumber => Number(text, position, c, allowPoint: true),
        UIContentType.Pin => char.IsAsciiDigit(c) ? c : '\0',
        UIContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        UIContentType.Name => Name(text, position, c),
        UIContentType.EmailAddress => Email(text, position, c),
        _ => c,
    };

    /// <summary>Password and Pin show dots in place of their characters.</summary>
    public static bool IsMasked(UIContentType type) => type is UIContentType.Password or UIContentType.Pin;

    private static char Number(string text, int position, char c, bool allowPoint)
    {
        var signed = text.Length > 0 && text[0] == '-';
        if (position == 0 && signed)
        {
            // Nothing goes in front of the sign.
            return '\0';
        }
        if (char.IsAsciiDigit(c))
        {
            return c;
        }
        if (c == '-')
        {
            // A leading sign has already been refused above, so position 0 here cannot produce a
            // second one.
            return position == 0 ? c : '\0';
        }
        if (c == '.' && allowPoint)
        {
            return text.Contains('.') ? '\0' : c;
        }
        return '\0';
    }

    private static char Name(string text, int position, char c)
    {
        // The start of the text counts as following a space, so a first letter is capitalised.
        var previous = position > 0 ? text[position - 1] : ' ';
        var next = position < text.Length ? text[position] : '\0';
        if (char.IsLetter(c))
        {
            var wordStart = previous == ' ';
            // After an apostrophe the typed case stands: "O'B" keeps its B, while "McD" becomes
            // "Mcd".
            return wordStart ? char.ToUpperInvariant(c) : previous == '\'' ? c : char.ToLowerInvariant(c);
        }
        if (c == ' ')
        {
            return position > 0 && previous != ' ' && next != ' ' ? c : '\0';
        }
        if (c == '\'')
        {
            return position > 0 && previous != ' ' && previous != '\'' && next != '\'' && !text.Contains('\'') ? c : '\0';
        }
        return '\0';
    }

    private static char Email(string text, int position, char c)
    {
        if (char.IsAsciiLetterOrDigit(c))
        {
            return c;
        }
        if (c == '@')
        {
            return text.Contains('@') ? '\0' : c;
        }
        if (c == '.')
        {
            var previous = position > 0 ? text[position - 1] : '\0';
            var next = position < text.Length ? text[position] : '\0';
            // In "a.b" a dot at position 1 or 2 is refused, since either would put two in a row.
            return previous == '.' || next == '.' ? '\0' : c;
        }
        return EmailSymbols.Contains(c) ? c : '\0';
    }
}
