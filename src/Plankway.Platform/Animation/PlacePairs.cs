namespace Plankway.Platform.Animation;

/// <summary>
/// The places of a table of values kept for recent inputs: each input hashes to a pair of places, is
/// found in either, or takes the place of its pair used longer ago. Two places a pair keep two live
/// inputs of one pair from pushing each other out every time, which one place an input would.
/// </summary>
internal sealed class PlacePairs
{
    private const int PairBits = 8;

    /// <summary>How many places a table has: two for each of 256 pairs.</summary>
    public const int Places = 2 << PairBits;

    // Which of each pair was used last: the other one goes to a new input.
    private readonly bool[] _secondUsedLast = new bool[Places / 2];

    /// <summary>The first place of the pair a hash falls in; the top bits of a Fibonacci product spread near hashes apart.</summary>
    public static int FirstOf(uint hash) => 2 * (int)((hash * 2654435769u) >> (32 - PairBits));

    /// <summary>Notes a place found again as the last used of its pair.</summary>
    public void Use(int place) => _secondUsedLast[place >> 1] = (place & 1) != 0;

    /// <summary>The place of the pair starting at <paramref name="first"/> used longer ago, noted as used: a new input goes there.</summary>
    public int Replace(int first)
    {
        var place = _secondUsedLast[first >> 1] ? first : first + 1;
        Use(place);
        return place;
    }
}
