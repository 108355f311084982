using System.Numerics;

namespace Trakora.World.Chunks;

/// <summary>
/// The route graph of a built road network: one node per portal of every chunk (world positions, before any origin shift),
/// the one-way links inside each chunk, and a connection from each exit portal to the enter portal of the joined chunk
/// that it touches (they lie 2 units apart). Joints are found from the geometry: two slots that coincide are joined.
/// </summary>
public sealed class RoadNetworkGraph
{
    /// <summary>Index of each chunk's first node; node of portal p of chunk c = FirstNode[c] + p.</summary>
    public int[] FirstNode { get; }
    /// <summary>Chunk id and portal index of each node.</summary>
    public (int chunk, int portal)[] Nodes { get; }
    /// <summary>World position of each node.</summary>
    public Vector3[] Positions { get; }
    /// <summary>Successors of each node.</summary>
    public int[][] Next { get; }

    private RoadNetworkGraph(int[] first, (int, int)[] nodes, Vector3[] positions, int[][] next)
    {
        FirstNode = first; Nodes = nodes; Positions = positions; Next = next;
    }

    public int NodeOf(int chunk, int portal) => FirstNode[chunk] + portal;

    public static RoadNetworkGraph Build(RoadNetworkDB db, RoadSkeletonDB skeletons)
    {
        var chunks = db.chunckDatas;
        var shapes = chunks.Select(c => skeletons.GetShape(c.type) ?? throw new ArgumentException($"no geometry for {c.type}")).ToArray();
        var first = new int[chunks.Length + 1];
        for (int i = 0; i < chunks.Length; i++) first[i + 1] = first[i] + shapes[i].portals.Length;
        var nodes = new (int, int)[first[^1]];
        var positions = new Vector3[first[^1]];
        var next = new List<int>[first[^1]];
        var slotAt = new Dictionary<(long, long), List<(int chunk, int slot)>>();
        for (int i = 0; i < chunks.Length; i++)
        {
            for (int p = 0; p < shapes[i].portals.Length; p++)
            {
                nodes[first[i] + p] = (i, p);
                positions[first[i] + p] = RoadNetworkValidator.ToWorld(chunks[i], shapes[i].portals[p].position);
                next[first[i] + p] = [];
            }
            for (int k = 0; k < shapes[i].slots.Length; k++)
            {
                var w = RoadNetworkValidator.ToWorld(chunks[i], shapes[i].slots[k].position);
                var key = ((long)MathF.Round(w.X * 100), (long)MathF.Round(w.Z * 100));
                if (!slotAt.TryGetValue(key, out var list)) slotAt[key] = list = [];
                list.Add((i, k));
            }
        }
        for (int i = 0; i < chunks.Length; i++)
            foreach (var l in shapes[i].links)
                next[first[i] + l.from].Add(first[i] + l.to);
        foreach (var list in slotAt.Values)
        {
            if (list.Count != 2) continue;
            var (a, sa) = list[0];
            var (b, sb) = list[1];
            if (2 * sa + 1 < shapes[a].portals.Length && 2 * sb < shapes[b].portals.Length)
                next[first[a] + 2 * sa + 1].Add(first[b] + 2 * sb);
            if (2 * sb + 1 < shapes[b].portals.Length && 2 * sa < shapes[a].portals.Length)
                next[first[b] + 2 * sb + 1].Add(first[a] + 2 * sa);
        }
        return new RoadNetworkGraph(first, nodes, positions, next.Select(n => n.ToArray()).ToArray());
    }

    /// <summary>Fewest graph steps from the node to every node (-1 where it cannot be reached).</summary>
    public int[] StepsFrom(int start)
    {
        var steps = Enumerable.Repeat(-1, Nodes.Length).ToArray();
        var queue = new Queue<int>();
        steps[start] = 0;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int v = queue.Dequeue();
            foreach (int w in Next[v])
                if (steps[w] < 0) { steps[w] = steps[v] + 1; queue.Enqueue(w); }
        }
        return steps;
    }
}
