using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.World.Chunks;
using Trakora.World.Navigation;
using Xunit;

namespace Trakora.Tests.World;

/// <summary>The point graph and its A* search on small hand-made graphs.</summary>
[Collection("Engine")]
public sealed class PathFindingTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();
    public void Dispose() => _h.Dispose();

    private static SceneObject Node(string name, float x, float z)
    {
        var o = new SceneObject(name) { Tag = RoadSkeletonDB.PortalTag };
        o.Transform.Position = new Vector3(x, 0, z);
        return o;
    }

    private static void Link(SceneObject from, SceneObject to, float cost = 0)
    {
        var l = from.AddComponent<NodeLink>();
        l.end = to.Transform;
        l.cost = cost;
    }

    /// <summary>
    /// S reaches M first over a long link (cost 200), then more cheaply through X: M is pushed twice and its stale
    /// entry, coming out later, must be skipped. M also leads back to S, so a search that never closes would loop.
    /// Z has links of its own but nothing leads to it.
    /// </summary>
    private static Dictionary<string, SceneObject> Fixture()
    {
        var n = new Dictionary<string, SceneObject>
        {
            ["S"] = Node("S", 0, 0), ["X"] = Node("X", 50, 10), ["M"] = Node("M", 50, 0), ["G"] = Node("G", 100, 0),
            ["Z"] = Node("Z", 300, 300), ["Y"] = Node("Y", 320, 300),
        };
        Link(n["S"], n["M"], 200);
        Link(n["S"], n["X"], 52);
        Link(n["X"], n["M"], 11);
        Link(n["M"], n["G"], 50);
        Link(n["M"], n["S"], 60);
        Link(n["Z"], n["Y"]);
        Link(n["Y"], n["Z"]);
        return n;
    }

    public static TheoryData<string, string, string, float> Routes => new()
    {
        { "S", "G", "S X M G", 113f },   // the cheaper second way to M wins
        { "X", "S", "X M S", 71f },
        { "M", "M", "M", 0f },
        { "G", "S", "", 0f },            // G is a dead end: no way back
        { "S", "Z", "", 0f },            // nothing leads to Z
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void AStarFindsTheCheapestRouteOrReportsItsErrorFlag(string from, string to, string expected, float length)
    {
        var n = Fixture();
        var graph = new PointGraph { endTolerance = 0 };
        graph.Scan(RoadSkeletonDB.PortalTag);
        var path = graph.FindPath(n[from].Transform.Position, n[to].Transform.Position);
        if (expected == "")
        {
            Assert.True(path.error);
            Assert.Empty(path.path);
            Assert.False(string.IsNullOrEmpty(path.errorLog));
            return;
        }
        Assert.False(path.error, path.errorLog);
        Assert.Equal(expected, string.Join(" ", path.path.Select(p => p.Owner.Name)));
        Assert.Equal(length, path.length, 3);
    }

    [Fact]
    public void ARequestWithNoGraphOrNoPlaceFailsWithoutThrowing()
    {
        var empty = new PointGraph();
        Assert.True(empty.FindPath(Vector3.Zero, Vector3.One).error);
        Fixture();
        var graph = new PointGraph();
        graph.Scan(RoadSkeletonDB.PortalTag);
        Assert.True(graph.FindPath(new Vector3(float.NaN, 0, 0), Vector3.Zero).error);
        Assert.True(graph.FindPath(Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0)).error);
    }

    [Fact]
    public void JointsLeadFromANodeWithoutLinksToNearbyNodesWithLinksOnly()
    {
        // An exit portal (no links), the next chunk's enter portal 2 m on (links), and a node 3.5 m away.
        var exit = Node("exit", 0, 0);
        var enter = Node("enter", 0, 2);
        var onward = Node("onward", 0, 300);
        var far = Node("far", 3.5f, 0);
        Link(enter, onward);
        Link(far, onward);
        var graph = new PointGraph();
        graph.Scan(RoadSkeletonDB.PortalTag);
        int Idx(SceneObject o) => graph.NodeOf(o)!.Index;
        Assert.Equal(new[] { Idx(enter) }, graph.NodeOf(exit)!.connections.Select(c => c.to));
        Assert.DoesNotContain(graph.NodeOf(enter)!.connections, c => c.to == Idx(exit));   // never back onto the way out
        Assert.Equal(2f, graph.NodeOf(exit)!.connections[0].cost, 3);
    }

    [Fact]
    public void TheNearestNodeIsTheFirstOfEqualsAndTheLookupFollowsMovedNodes()
    {
        var a = Node("a", -10, 0);
        var b = Node("b", 10, 0);
        var graph = new PointGraph { lookupCell = 5 };
        graph.Scan(RoadSkeletonDB.PortalTag);
        Assert.Same(a, graph.Nearest(Vector3.Zero)!.Owner);
        Assert.Same(b, graph.Nearest(new Vector3(9, 0, 40))!.Owner);
        // Move every node 5 km east: the lookup answers for the new places once rebuilt.
        foreach (var n in graph.nodes) n.position += Int3.FromVector(new Vector3(5000, 0, 0));
        graph.RebuildLookup();
        Assert.Same(b, graph.Nearest(new Vector3(5011, 0, 0))!.Owner);
        Assert.Same(a, graph.Nearest(new Vector3(-2000, 0, 0))!.Owner);   // far outside every cell
    }
}
