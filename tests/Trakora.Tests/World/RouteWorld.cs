using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Tests.Vehicle;
using Trakora.World.Chunks;
using Trakora.World.Navigation;

namespace Trakora.Tests.World;

/// <summary>
/// The authored road network built headless (no meshes, no environments) with the path finder and the route planner,
/// a route start at a city's route start point and a route end where a city's spawn point stands, and a probe that
/// stands in for the vehicle's root body (a kinematic box tagged "Player") to cross portals.
/// </summary>
internal sealed class RouteWorld : IDisposable
{
    public DriveWorld Drive { get; }
    public EngineTestHost Host => Drive.Host;
    public BuildingManager Builder { get; }
    public PathFinder Finder { get; }
    public NavigationManager Nav { get; }
    public Transform Start { get; }
    public Transform End { get; }
    public SceneObject Probe { get; }

    public RouteWorld(int fromCity = 2, int toCity = 11)
    {
        Drive = new DriveWorld();
        Transform vehicle;
        (Builder, vehicle) = WorldFixtures.Build(Host, WorldFixtures.Authored, withBundles: false);
        Probe = vehicle.SceneObject;
        Probe.Tag = "Player";
        Probe.SetActive(false);
        Probe.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 6);
        var body = Probe.AddComponent<Rigidbody>();
        body.UseGravity = false;
        Probe.SetActive(true);
        Builder.vehicleOverride = Probe.Transform;
        Finder = new SceneObject(PathFinder.ObjectName).AddComponent<PathFinder>();
        Nav = Drive.Add<NavigationManager>();
        var from = CityChunk(fromCity);
        Start = Point("start", from.navStart!.Position + Vector3.UnitY);
        End = Point("end", CityChunk(toCity).Transform.TransformPoint(SpawnPointLocal));
        Nav.SetStartAndEnd(Start, End);
        Host.Frame();
    }

    /// <summary>Where the logistics and truck-park environments put their spawn point (chunk-local).</summary>
    public static Vector3 SpawnPointLocal => WorldFixtures.Skeletons.themes.First(t => t.spawnPoint is not null).spawnPoint!.position;

    /// <summary>A city's first spawn chunk (its logistics-centre chunk).</summary>
    public Chunck CityChunk(int city) => Builder.GetChunck(WorldFixtures.Authored.GetCityData(city)!.spawnChunckIds[0])!;

    public Transform Point(string name, Vector3 world)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Builder.Transform, false);
        o.Transform.Position = world;
        return o.Transform;
    }

    /// <summary>Scans and plans the first route; the route arrives a frame later.</summary>
    public GraphPath Build()
    {
        Nav.Build();
        Host.Frame();
        return Nav.lastPath ?? throw new InvalidOperationException("no route");
    }

    /// <summary>The lines lit now, as (chunk id, link) pairs.</summary>
    public HashSet<(int Chunk, NodeLink Link)> LitLines()
    {
        var lit = new HashSet<(int, NodeLink)>();
        foreach (var c in Builder.chuncks)
            foreach (var (link, line) in c!.miniPaths)
                if (line.SceneObject.ActiveSelf) lit.Add((c.data!.id, link));
        return lit;
    }

    /// <summary>The in-chunk links a route goes along, as (chunk id, link) pairs.</summary>
    public static HashSet<(int Chunk, NodeLink Link)> LinksOf(GraphPath path)
    {
        var set = new HashSet<(int, NodeLink)>();
        for (int i = 0; i + 1 < path.path.Count; i++)
        {
            var link = path.path[i].Owner.GetComponents<NodeLink>().FirstOrDefault(l => l.end!.SceneObject == path.path[i + 1].Owner);
            if (link is not null) set.Add((path.path[i].Owner.GetComponentInParent<Chunck>(true)!.data!.id, link));
        }
        return set;
    }

    /// <summary>Drives the probe through a portal: up to it with its chunk streamed in, then into its trigger.</summary>
    public void Cross(Transform portal)
    {
        Probe.Transform.Position = portal.Position - portal.Forward * 20f;
        Probe.Transform.Rotation = portal.Rotation;
        Builder.UpdateChunck(portal.SceneObject.GetComponentInParent<Chunck>(true));
        Host.Frames(2);
        Probe.Transform.Position = portal.Position + Vector3.UnitY;
        Host.Frames(3);
    }

    public void Dispose()
    {
        Drive.Dispose();
        ChunkSkeletons.WithMeshes = true;
    }
}
