using System.Numerics;
using Trakora.Engine;
using Veltra.Template;

namespace Trakora.World.Navigation;

/// <summary>
/// Stand-in for the route planner: holds the route ends and the four route-resume ids that the game scene restores
/// and the driving loop copies into the held job. It plans no route and draws no minimap line yet.
/// </summary>
public class NavigationManager : SingletonComponent<NavigationManager>
{
    public Transform? startTr;
    public Transform? endTr;
    public int lastNavStartChunckId = -1;
    public int lastNavStartLinkIdx;
    public int lastNavEndChunckId = -1;
    public int lastNavEndLinkId = -1;
    /// <summary>The object the minimap follows.</summary>
    public SceneObject? player;
    /// <summary>True once <see cref="Build"/> ran, and the frame it ran in.</summary>
    public bool built;
    public int builtFrame = -1;
    /// <summary>The last total offset handed to <see cref="MoveGraphNodes"/>.</summary>
    public Vector3 graphOffset;

    public static void SetPlayer(SceneObject vehicle) { if (Instance is { } n) n.player = vehicle; }

    public static void SetStartAndEnd(Transform start, Transform end)
    {
        if (Instance is not { } n) return;
        n.startTr = start; n.endTr = end;
    }

    /// <summary>Scans the point graph and plans the first route (the stand-in only marks itself built).</summary>
    public static void Build() { if (Instance is { } n) { n.built = true; n.builtFrame = Time.FrameCount; } }

    /// <summary>Plans the route of the job's first leg once the goods are loaded (nothing to plan on yet).</summary>
    public static void StartFirstNavigation() { }

    /// <summary>Asks for a route from <paramref name="from"/> to <paramref name="to"/> (nothing to plan on yet).</summary>
    public static void StartPath(Vector3 from, Vector3 to) { }

    /// <summary>Moves the graph's nodes to their scanned positions plus <paramref name="offsetTotal"/>.</summary>
    public static void MoveGraphNodes(Vector3 offsetTotal) { if (Instance is { } n) n.graphOffset = offsetTotal; }

    /// <summary>Redraws the minimap route lines of every chunk (none yet).</summary>
    public static void RefreshMinimaps() { }
}
