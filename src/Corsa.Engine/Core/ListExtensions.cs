namespace Corsa.Engine.Core;

/// <summary>Finding and removing one given item of a list by reference. <c>List.Remove</c> and <c>IndexOf</c>
/// ask every entry before it whether it equals the item, a virtual call each; the engine's lists hold each
/// object once and mean that very object.</summary>
internal static class ListExtensions
{
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first entry that is <paramref name="item"/>; false when there is none.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
