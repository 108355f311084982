using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.World.Chunks;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Career.Screens;

/// <summary>
/// Developer keys of the driving scene (developer mode only) that put the truck before the installations of a run:
/// K+1 the nearest toll gate, K+2 the nearest service area, K+3 the street before the held job's start station, K+4 before its destination, K+5 before the point a station shows; K+6 empties the tank.
/// </summary>
public class DevTeleports : Behaviour
{
    protected override void Update()
    {
        if (!DriveDevKeys.Enabled || !Input.GetKey(KeyCode.K)) return;
        if (Input.GetKeyDown(KeyCode.Alpha1)) GoNearest(c => c.data?.tollBoothId >= 0, new Vector3(8, 0, -70));
        else if (Input.GetKeyDown(KeyCode.Alpha2)) GoNearest(c => c.data?.serviceAreaId >= 0, new Vector3(8, 0, -235));
        else if (Input.GetKeyDown(KeyCode.Alpha3)) GoCentre(JobsDataManager.CurrentJobData?.jobsData?.FromCityData?.cityID);
        else if (Input.GetKeyDown(KeyCode.Alpha4)) GoCentre(JobsDataManager.CurrentJobData?.jobsData?.ToCityData?.cityID);
        else if (Input.GetKeyDown(KeyCode.Alpha5)) GoBeforeShownPoint();
        else if (Input.GetKeyDown(KeyCode.Alpha6) && PlayerController.Instance?.truckData is { } truck) truck.fuel = 0f;   // stranded
    }

    private static void GoNearest(Func<Chunck, bool> which, Vector3 local)
    {
        var pc = PlayerController.Instance;
        var chunks = BuildingManager.Instance?.chuncks;
        if (pc is null || chunks is null) return;
        var here = pc.Transform.Position;
        var best = chunks.Where(c => c is not null && which(c)).OrderBy(c => Vector3.Distance(c!.Transform.Position, here)).FirstOrDefault();
        if (best is not null) Go(pc, best, local);
    }

    /// <summary>Twenty-five metres before the point a freight station now shows (load, arrival or parking), facing the point's way.</summary>
    private static void GoBeforeShownPoint()
    {
        var pc = PlayerController.Instance;
        if (pc is null) return;
        foreach (var station in FindObjectsOfType<Stations.FreightStationController>())
        {
            var points = new[] { station.GoodsLoadPoint, station.GoodsArrivePoint }.Concat(station.EasyParkingPoints).Concat(station.HardParkingPoints);
            var shown = points.FirstOrDefault(p => p is not null && p && p.ActiveInHierarchy);
            if (shown is null) continue;
            var t = shown.Transform;
            var back = Vector3.Normalize(new Vector3(t.Forward.X, 0, t.Forward.Z));
            // A hard bay is backed into: stand before its open side, nose away, and reverse in.
            if (shown.Name.StartsWith(Stations.FreightStationController.HardPointPrefix, StringComparison.Ordinal)) back = -back;
            pc.Transform.Position = t.Position - back * 25f + Vector3.UnitY;
            pc.Transform.Rotation = t.Rotation;
            if (pc.carController?.Body is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
            Log.Info($"dev: before {shown.Name}");
            return;
        }
    }

    private static void GoCentre(int? cityId)
    {
        var pc = PlayerController.Instance;
        var chunk = cityId is { } id ? BuildingManager.Instance?.chuncks.FirstOrDefault(c => c is not null && c.data?.logisticsCenterId == id) : null;
        if (pc is not null && chunk is not null) Go(pc, chunk, new Vector3(8, 0, -60));
    }

    private static void Go(PlayerController pc, Chunck chunk, Vector3 local)
    {
        var t = chunk.Transform;
        pc.Transform.Position = t.Position + Vector3.Transform(local, t.Rotation) + Vector3.UnitY;
        pc.Transform.Rotation = t.Rotation;
        if (pc.carController?.Body is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        GameWorld.Current?.UpdateChunks();
        Log.Info($"dev: to {chunk.SceneObject.Name}");
    }
}
