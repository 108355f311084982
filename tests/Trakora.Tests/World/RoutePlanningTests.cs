using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Foundation.Audio;
using Trakora.Foundation.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Chunks;
using Trakora.World.Navigation;
using Trakora.World.Scenes;
using Xunit;

namespace Trakora.Tests.World;

/// <summary>The route planner on the authored road network: planning, lit lines, replanning, resuming, shifts.</summary>
[Collection("Engine")]
public sealed class RoutePlanningTests
{
    /// <summary>Cheapest cost from a node to every node, by plain Dijkstra over the same graph (an independent check of A*).</summary>
    private static float[] Dijkstra(PointGraph g, int from)
    {
        var d = Enumerable.Repeat(float.PositiveInfinity, g.Count).ToArray();
        var done = new bool[g.Count];
        d[from] = 0;
        for (int round = 0; round < g.Count; round++)
        {
            int v = -1;
            for (int i = 0; i < g.Count; i++) if (!done[i] && (v < 0 || d[i] < d[v])) v = i;
            if (v < 0 || float.IsPositiveInfinity(d[v])) break;
            done[v] = true;
            foreach (var (w, c) in g.nodes[v].connections) d[w] = MathF.Min(d[w], d[v] + c);
        }
        return d;
    }

    [Fact]
    public void AWholeMapRouteFromShijiazhuangToChengdeIsTheCheapestAndLightsExactlyItsLinks()
    {
        using var w = new RouteWorld(fromCity: 2, toCity: 11);
        var path = w.Build();
        Assert.False(path.error, path.errorLog);
        var graph = w.Finder.graph;
        Assert.Equal(w.Builder.chuncks.Sum(c => c!.portals.Length), graph.Count);
        Assert.Equal(graph.nodes.Count, w.Nav.nodeMap.Count);
        // It starts at the portal nearest the route start and ends at a portal of 承德's logistics chunk or at its joint.
        Assert.Same(graph.Nearest(w.Start.Position), path.path[0]);
        Assert.True(Vector3.Distance(path.path[^1].Position, w.End.Position) < 300f, $"ends {Vector3.Distance(path.path[^1].Position, w.End.Position)} m from the end");
        for (int i = 0; i + 1 < path.path.Count; i++)
            Assert.Contains(graph.nodes[path.path[i].Index].connections, c => c.to == path.path[i + 1].Index);
        // No cheaper way reaches the same end node.
        Assert.Equal(Dijkstra(graph, path.path[0].Index)[path.path[^1].Index], path.length, 1);
        Assert.InRange(path.length, 10000f, 60000f);
        // The lines lit are exactly the in-chunk links of the route; the resume ids name the first one.
        var links = RouteWorld.LinksOf(path);
        Assert.Equal(links, w.LitLines());
        var first = links.First(l => l.Link.SceneObject == path.path[0].Owner);
        Assert.Equal((first.Chunk, path.path[0].Owner.Transform.GetSiblingIndex()), (w.Nav.lastNavStartChunckId, w.Nav.lastNavStartLinkIdx));
        Assert.Equal((-1, -1), (w.Nav.lastNavEndChunckId, w.Nav.lastNavEndLinkId));
    }

    /// <summary>A wrong turn off the route: the enter portal of a chunk joined to a route chunk by a way the route does not take.</summary>
    private static Transform WrongTurn(RouteWorld w, GraphPath path)
    {
        var onRoute = path.path.Select(n => n.Owner.GetComponentInParent<Chunck>(true)!).ToHashSet();
        foreach (var node in path.path.Skip(2))
        {
            var chunk = node.Owner.GetComponentInParent<Chunck>(true)!;
            foreach (var link in node.Owner.GetComponents<NodeLink>())
            {
                var exit = w.Finder.graph.NodeOf(link.end!.SceneObject)!;
                foreach (var (to, _) in exit.connections)
                {
                    var next = w.Finder.graph.nodes[to].Owner;
                    if (!onRoute.Contains(next.GetComponentInParent<Chunck>(true)!) && next.GetComponent<ChunckEnterTrigger>() is not null)
                        return next.Transform;
                }
            }
        }
        throw new InvalidOperationException("the route has no junction");
    }

    [Fact]
    public void CrossingPortalsReplansAndAWrongTurnIsAnnouncedOnce()
    {
        using var w = new RouteWorld(fromCity: 2, toCity: 11);
        var path = w.Build();
        // Along the route: the enter portal of the route's third chunk.
        var along = path.path.Skip(1).First(n => n.Owner.GetComponent<ChunckEnterTrigger>() is not null && n != path.path[0]).Owner.Transform;
        w.Host.Seconds(1.1);
        int found = w.Nav.routesFound;
        w.Cross(along);
        Assert.Equal(found + 1, w.Nav.routesFound);
        Assert.Same(along.SceneObject, w.Nav.lastPath!.path[0].Owner);
        Assert.Empty(w.Drive.Voices);                                   // still on the old route: no announcement
        Assert.Equal(along.SceneObject.GetComponentInParent<Chunck>()!.data!.id, w.Nav.lastNavStartChunckId);

        // A wrong turn: the new route starts off the old one; the voice and the tip come once.
        var wrong = WrongTurn(w, w.Nav.lastPath);
        var old = w.Nav.lastPath;
        w.Host.Seconds(1.1);
        w.Cross(wrong);
        var replanned = w.Nav.lastPath!;
        Assert.NotSame(old, replanned);
        Assert.Same(wrong.SceneObject, replanned.path[0].Owner);
        Assert.DoesNotContain(replanned.path[0], old.path);
        Assert.Equal(new[] { SoundTable.Replanned }, w.Drive.Voices);
        Assert.Equal(new[] { NavigationManager.ReplannedTip }, w.Drive.Tips);
        Assert.Equal(RouteWorld.LinksOf(replanned), w.LitLines());
        Assert.True(Vector3.Distance(replanned.path[^1].Position, w.End.Position) < 300f);

        // Two crossings half a second apart plan one route.
        w.Host.Seconds(1.1);
        found = w.Nav.routesFound;
        var next = replanned.path.First(n => n != replanned.path[0] && n.Owner.GetComponent<ChunckEnterTrigger>() is not null).Owner.Transform;
        w.Cross(replanned.path.Skip(3).First(n => n.Owner.GetComponent<ChunckEnterTrigger>() is not null).Owner.Transform);
        w.Host.Seconds(0.4);
        w.Cross(next);
        w.Host.Frame();
        Assert.Equal(found + 1, w.Nav.routesFound);
    }

    [Fact]
    public void ARequestThatFindsNoRouteKeepsTheOldLinesAndOthersAreDroppedInCarMode()
    {
        using var w = new RouteWorld();
        var path = w.Build();
        var lit = w.LitLines();
        Assert.NotEmpty(lit);
        using var log = Log.Capture();
        w.Host.Seconds(1.1);
        w.Nav.StartPath(w.Start.Position, new Vector3(float.NaN, 0, 0));
        w.Host.Frame();
        Assert.Equal(1, w.Nav.routesFailed);
        Assert.True(log.Contains("cant find"));
        Assert.Same(path, w.Nav.lastPath);
        Assert.Equal(lit, w.LitLines());

        // Car mode plans nothing.
        DataManager.GameMode = GameMode.Car;
        w.Host.Seconds(1.1);
        int asked = w.Nav.routesFound + w.Nav.routesFailed;
        w.Nav.StartPath(w.Start.Position, w.End.Position);
        w.Nav.StartFirstNavigation();
        w.Host.Frames(3);
        Assert.Equal(asked, w.Nav.routesFound + w.Nav.routesFailed);
    }

    [Fact]
    public void WithoutAPathFinderARequestReportsItsErrorAndTheFirstRouteNeedsARouteStart()
    {
        using var w = new RouteWorld();
        EngineObject.DestroyImmediate(w.Finder.SceneObject);
        w.Nav.pathFinder = null;
        w.Nav.seeker!.finder = null;
        w.Nav.StartPath(w.Start.Position, w.End.Position);
        Assert.Equal(1, w.Nav.routesFailed);
        using var log = Log.Capture();
        w.Host.Seconds(1.1);
        w.Builder.currentChunck = w.Builder.chuncks.First(c => c!.navStart is null);
        w.Nav.StartFirstNavigation();
        Assert.True(log.Contains(NavigationManager.NoFirstPointMessage));
    }

    [Fact]
    public void TheFirstRouteOfALoadedRunStartsAtTheChunksRouteStartAndIsNotAnnouncedAsAReplanning()
    {
        using var w = new RouteWorld(fromCity: 2, toCity: 8);
        w.Build();
        // The player drove about the city before loading: the last route starts elsewhere.
        w.Host.Seconds(1.1);
        w.Nav.StartPath(w.CityChunk(0).portals[0].Position, w.End.Position);
        w.Host.Frame();
        Assert.Equal(new[] { SoundTable.Replanned }, w.Drive.Voices);
        w.Drive.Voices.Clear();
        var yard = w.CityChunk(2);
        w.Builder.currentChunck = yard;
        w.Host.Seconds(1.1);
        w.Nav.StartFirstNavigation();
        w.Host.Frame();
        Assert.Same(w.Finder.graph.Nearest(yard.navStart!.Position), w.Nav.lastPath!.path[0]);
        Assert.DoesNotContain(SoundTable.Replanned, w.Drive.Voices);
        Assert.Equal(RouteWorld.LinksOf(w.Nav.lastPath), w.LitLines());
    }

    public static TheoryData<bool, bool, bool> LineCases => new()
    {
        // goods on board, first main job unfinished (the guided run), lines shown
        { false, false, false },
        { true, false, true },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void RouteLinesShowOnlyWithGoodsOrInTheGuidedRunAndSoDoesTheReplanningVoice(bool goods, bool guided, bool shown)
    {
        using var w = new RouteWorld();
        var jobs = w.Drive.Jobs();
        if (!guided) jobs.mainJobsList[0].IsFinish = true;
        var pc = w.Drive.BareVehicle();
        pc.isLoadGoods = goods;
        var path = w.Build();
        Assert.Equal(shown, w.LitLines().Count > 0);
        Assert.Equal(shown ? RouteWorld.LinksOf(path) : new HashSet<(int, NodeLink)>(), w.LitLines());
        // A route elsewhere (off the old one): announced only where the route can be seen.
        w.Host.Seconds(1.1);
        var elsewhere = w.CityChunk(0).portals[0];
        w.Nav.StartPath(elsewhere.Position, w.End.Position);
        w.Host.Frame();
        Assert.Equal(shown ? 1 : 0, w.Drive.Voices.Count(v => v == SoundTable.Replanned));
    }

    public static TheoryData<string> ResumeCases => new() { "saved start", "saved end", "start chunk unknown", "start link unknown", "end chunk unknown" };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void AResumedJobPlansFromItsSavedPortalOrFallsBackToTheRouteEnds(string which)
    {
        // A first run: plan, then drive on into the next chunk so that the route starts at a portal.
        int startChunk, startLink;
        Vector3 firstPortal;
        using (var first = new RouteWorld())
        {
            var run = first.Build();
            var portal = run.path.First(n => n != run.path[0] && n.Owner.GetComponent<ChunckEnterTrigger>() is not null).Owner.Transform;
            first.Host.Seconds(1.1);
            first.Cross(portal);
            (startChunk, startLink) = (first.Nav.lastNavStartChunckId, first.Nav.lastNavStartLinkIdx);
            firstPortal = portal.Position - first.Builder.Transform.Position;
        }
        // The next run restores the ids of the held job (what the game-scene builder copies in) and scans.
        using var w = new RouteWorld();
        var nav = w.Nav;
        var endChunk = w.CityChunk(3);                       // 保定
        int endLink = endChunk.portals[2].GetSiblingIndex();
        (nav.lastNavStartChunckId, nav.lastNavStartLinkIdx) = which switch
        {
            "saved start" => (startChunk, startLink),
            "start chunk unknown" => (9999, startLink),
            "start link unknown" => (startChunk, 77),
            _ => (-1, 0),
        };
        (nav.lastNavEndChunckId, nav.lastNavEndLinkId) = which switch
        {
            "saved end" => (endChunk.data!.id, endLink),
            "end chunk unknown" => (9999, 0),
            _ => (-1, -1),
        };
        var path = w.Build();
        Assert.False(path.error);
        var startNode = which == "saved start" ? w.Finder.graph.Nearest(firstPortal + w.Builder.Transform.Position)! : w.Finder.graph.Nearest(w.Start.Position)!;
        Assert.Same(startNode, path.path[0]);
        if (which == "saved start") Assert.Equal((startChunk, startLink), (nav.lastNavStartChunckId, nav.lastNavStartLinkIdx));
        // It ends at the node nearest the end point, or one within the graph's end tolerance of that distance.
        var endAt = which == "saved end" ? endChunk.GetNodeLink(endLink)!.StartPosition : w.End.Position;
        float nearest = Vector3.Distance(w.Finder.graph.Nearest(endAt)!.Position, endAt);
        Assert.InRange(Vector3.Distance(path.path[^1].Position, endAt), nearest, nearest + w.Finder.graph.endTolerance + 0.01f);
        if (which == "saved end") Assert.True(nearest < 0.01f);
    }

    [Fact]
    public void AfterOriginShiftsTheGraphStandsAtItsScanPlusTheTotalAndRoutesAndLinesFollowTheWorld()
    {
        using var w = new RouteWorld();
        GameWorld.Current = new FakeWorld(w.Builder.Transform);
        var pc = w.Drive.BareVehicle();
        w.Build();
        foreach (var shift in new[] { new Vector3(1200.37f, 0.2f, -40), new Vector3(-300, 0, 1500.25f), new Vector3(2.5f, 0, 999.99f) })
        {
            pc.Transform.Position = shift;
            pc.ResetPlayerPosZero();
        }
        var total = Int3.FromVector(pc.offsetTotal);
        foreach (var (node, scanned) in w.Nav.nodeMap)
        {
            Assert.Equal(scanned + total, node.position);
            Assert.True(Vector3.Distance(node.Position, node.Owner.Transform.Position) < 0.01f, $"{node} off its portal");
        }
        // A route asked from a portal where it now stands starts at that portal.
        var portal = w.CityChunk(5).portals[0];
        w.Host.Seconds(1.1);
        w.Nav.StartPath(portal.Position, w.End.Position);
        w.Host.Frame();
        Assert.Same(portal.SceneObject, w.Nav.lastPath!.path[0].Owner);
        // The shown lines are drawn where their chunks now are: each line runs from its link's start portal to its end.
        foreach (var (_, link) in w.LitLines())
        {
            var line = link.SceneObject.GetComponentInParent<Chunck>()!.miniPaths[link].GetComponent<Trakora.Engine.Rendering.LineRenderer>()!;
            var a = line.Transform.TransformPoint(line.GetPosition(0));
            var b = line.Transform.TransformPoint(line.GetPosition(line.PositionCount - 1));
            Assert.True(Vector2.Distance(new(a.X, a.Z), new(link.StartPosition.X, link.StartPosition.Z)) < 2f);
            Assert.True(Vector2.Distance(new(b.X, b.Z), new(link.EndPosition.X, link.EndPosition.Z)) < 2f);
        }
    }
}
