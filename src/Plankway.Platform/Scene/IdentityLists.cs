namespace Plankway.Platform.Scene;

/// <summary>
/// Finding an object in a list by reference. The lists' own IndexOf, Contains and Remove go through the
/// default comparer, a virtual Equals call for every entry: with a few hundred roots or colliders and a
/// plank changing hands every few frames, those calls cost more than the look itself. None of our scene
/// types compare by value, so the answer is the same.
/// </summary>
internal static class IdentityLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        var index = IndexOf(list, item);
        if (index < 0)
        {
            return false;
        }
        list.RemoveAt(index);
        return true;
    }
}
