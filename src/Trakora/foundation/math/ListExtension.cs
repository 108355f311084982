using Trakora.Engine;

namespace Veltra.Utility;

/// <summary>Shuffling and random picks on any list, drawn from the engine's random source.</summary>
public static class ListExtension
{
    /// <summary>Shuffles the list in place (Fisher-Yates from the end) and returns it.</summary>
    public static List<T> Shuffle<T>(this List<T> list)
    {
        ShuffleInPlace(list);
        return list;
    }

    /// <summary>Shuffles the list in place (Fisher-Yates from the end) and returns it.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        ShuffleInPlace(list);
        return list;
    }

    private static void ShuffleInPlace<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rand.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[Rand.Range(0, list.Count)];
    }

    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        int index = Rand.Range(0, list.Count);
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }
}
