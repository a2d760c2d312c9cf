using System.Globalization;

namespace Plankway.Simulation;

/// <summary>
/// A list of level (or seed) numbers as written on the command line: "7", "1-12", or pieces joined by
/// commas ("1-3,7,10-12"). Numbers keep the order written; a repeat is run again.
/// </summary>
public static class LevelSelection
{
    /// <summary>Upper bound on one list, so that a typo like 1-1000000 is refused rather than run for a day.</summary>
    public const int MostNumbers = 1000;

    /// <summary>The numbers, or null with what is wrong with the text.</summary>
    public static List<int>? TryParse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "no numbers given (write them like 1-12 or 1,3,5)";
            return null;
        }
        var numbers = new List<int>();
        foreach (var rawPiece in text.Split(','))
        {
            var piece = rawPiece.Trim();
            var dash = piece.IndexOf('-', 1 < piece.Length ? 1 : 0);
            int first;
            int last;
            if (dash > 0)
            {
                if (!TryNumber(piece[..dash], out first) || !TryNumber(piece[(dash + 1)..], out last))
                {
                    problem = $"'{piece}' is not a range of whole numbers from 1 up (like 1-12)";
                    return null;
                }
                if (last < first)
                {
                    problem = $"'{piece}' runs backwards; write the smaller number first";
                    return null;
                }
            }
            else
            {
                if (!TryNumber(piece, out first))
                {
                    problem = $"'{piece}' is not a whole number from 1 up";
                    return null;
                }
                last = first;
            }
            if ((long)numbers.Count + last - first + 1 > MostNumbers)
            {
                problem = $"'{text}' names more than {MostNumbers} numbers";
                return null;
            }
            for (var n = first; n <= last; n++)
            {
                numbers.Add(n);
            }
        }
        return numbers;
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}
