using System.Numerics;
using Trakora.Career.Jobs;
using Trakora.Career.Screens;
using Trakora.Career.Stations;
using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Chunks;
using Trakora.World.Scenes;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Career;

/// <summary>
/// The real game scene, opened headless with the shipped tables and world, and a player who gets around by moving the
/// truck where a driver would have driven it (into zones, through gates, into parking bays).
/// </summary>
internal sealed class GameRun
{
    public readonly DriveWorld W;
    public GameCanvas Canvas => GameCanvas.Instance!;
    public PlayerController Pc => PlayerController.Instance!;
    public TruckTriggerEventPane Service => TruckTriggerEventPane.Instance!;

    private GameRun(DriveWorld w) => W = w;

    /// <summary>
    /// Opens the game scene (with the given job held when not null) and waits until the run stands. The roads are
    /// empty of traffic: a truck moved from place to place would land on the cars waiting there.
    /// </summary>
    public static GameRun Open(DriveWorld w, Action? beforeLoad = null)
    {
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
        beforeLoad?.Invoke();
        var options = GameSceneBuilder.StartOptions;
        GameSceneBuilder.StartOptions = () => ["--traffic", "off"];
        try
        {
            SceneManager.LoadScene(SceneConfig.GameScene);
            w.Host.Frame();
        }
        finally { GameSceneBuilder.StartOptions = options; }
        var creater = EngineObject.FindObjectOfType<GameCreater>()!;
        Assert.True(w.Host.Until(() => creater.ready, 60), "the run was put together");
        w.Host.Seconds(1.5);
        return new GameRun(w);
    }

    public Chunck ChunkOfCentre(int cityId)
        => BuildingManager.Instance!.chuncks.First(c => c is not null && c.data?.logisticsCenterId == cityId)!;

    public Chunck ChunkOfTollBooth(int boothId)
        => BuildingManager.Instance!.chuncks.First(c => c is not null && c.data?.tollBoothId == boothId)!;

    /// <summary>Puts the truck at a place (standing, at rest) and lets the world stream around it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation, double settle = 0.5)
    {
        var t = Pc.Transform;
        t.Position = position + Vector3.UnitY * 0.4f;
        t.Rotation = rotation;
        if (Pc.carController?.Body is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        GameWorld.Current!.UpdateChunks();
        W.Host.Seconds(settle);
    }

    /// <summary>Moves to a far chunk and waits until its environment has come in.</summary>
    public void TeleportToChunk(Chunck chunk, Vector3 local, float yaw)
    {
        var world = chunk.Transform.Position + Vector3.Transform(local, chunk.Transform.Rotation);
        Teleport(world, chunk.Transform.Rotation * Space3.Euler(0, yaw, 0), 0.1);
        Assert.True(W.Host.Until(() => chunk.EnvRef is not null, 30), $"the environment of chunk {chunk.SceneObject.Name} came in");
        W.Host.Seconds(0.5);
    }

    public FreightStationController StationOf(int cityId)
        => EngineObject.FindObjectsOfType<FreightStationController>().First(s => s.CenterCity?.id == cityId);

    /// <summary>Parks the truck on a point (its centre, facing the point's way, or the other way).</summary>
    public void ParkOn(Transform point, bool reversed = false, double settle = 1.0)
        => Teleport(point.Position, point.Rotation * Space3.Euler(0, reversed ? 180 : 0, 0), settle);

    /// <summary>Presses a button of the screen the way the pointer does.</summary>
    public static void Press(Behaviour where, string button)
    {
        var b = where.SceneObject.Transform.FindDeep(button)?.SceneObject.GetComponent<Button>();
        Assert.True(b is not null, $"button {button} under {where.SceneObject.Name}");
        Assert.True(b!.IsInteractable() && b.SceneObject.ActiveInHierarchy, $"button {button} can be pressed");
        b.OnClick.Invoke();
    }

    /// <summary>The event button in a zone, then the offer's OK; the service then runs.</summary>
    public void AcceptService()
    {
        var button = Service.buttonPane!;
        Assert.True(button.SceneObject.ActiveSelf, "the event button shows in the zone");
        button.Press();
        Assert.True(Service.infoPane!.SceneObject.ActiveSelf, "the offer opened");
        Press(Service.infoPane, "OkButton");
        Assert.True(Service.progressPane!.SceneObject.ActiveSelf, "the service runs");
    }
}

internal static class TransformSearch
{
    public static Transform? FindDeep(this Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            if (c.FindDeep(name) is { } f) return f;
        }
        return null;
    }
}
