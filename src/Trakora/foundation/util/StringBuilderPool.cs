using System.Text;

namespace Brimvale.Utils;

/// <summary>
/// A first-in first-out pool of text builders. A caller gets, uses and discards a builder within one call.
/// Main thread only.
/// </summary>
public static class StringBuilderPool
{
    public const int kInitalCapacity = 10;
    private const int BuilderCapacity = 1024;

    private static readonly Queue<StringBuilder> m_stringBuilderPool = new();

    static StringBuilderPool() => Fill();

    private static void Fill()
    {
        for (int i = 0; i < kInitalCapacity; i++) m_stringBuilderPool.Enqueue(new StringBuilder(BuilderCapacity));
    }

    /// <summary>The builder at the head of the queue, or a new one when the queue is empty.</summary>
    public static StringBuilder GetPooled()
        => m_stringBuilderPool.Count > 0 ? m_stringBuilderPool.Dequeue() : new StringBuilder(BuilderCapacity);

    /// <summary>Empties the builder and puts it at the tail of the queue.</summary>
    public static void Discard(StringBuilder? stringbuilder)
    {
        if (stringbuilder is null) return;
        stringbuilder.Clear();
        m_stringBuilderPool.Enqueue(stringbuilder);
    }

    internal static int PooledCount => m_stringBuilderPool.Count;

    /// <summary>Back to the state of a fresh start: the ten initial builders.</summary>
    internal static void ResetPool()
    {
        m_stringBuilderPool.Clear();
        Fill();
    }
}
