using System.Numerics;
using Trakora.Career.Levels;
using Trakora.Career.Screens;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Tests.State;
using Trakora.World.LevelTraffic;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Levels;

/// <summary>
/// A headless engine with fresh stores and the game's scenes registered, for the level mode: opens the level menu or a
/// level scene for real and drives the bus with a scripted driver (the keyboard's controls switched off).
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    private readonly StoreScope _stores = new("de-DE");
    public EngineTestHost Host { get; }
    public int Ads;
    private readonly Action _oldAsk = FinishController.AskInterstitial;
    private readonly Func<bool> _oldDev = LevelScenes.DevMode;

    public LevelWorld(bool dev = false)
    {
        Host = EngineTestHost.Start();
        FinishController.AskInterstitial = () => Ads++;
        LevelScenes.DevMode = () => dev;
        SceneManager.ClearRegistry();
        GameScenes.RegisterAll();
    }

    public DataManager Data => DataManager.Instance!;
    public ConfigDataManager Config => ConfigDataManager.Instance!;
    public LevelManager Manager => LevelManager.Instance!;
    public Player Bus => Player.Instance!;
    public CarController Car => Player.Instance!.carController!;
    public HudController Hud => HudController.Instance!;
    public FinishController Finish => FinishController.Instance!;

    /// <summary>Opens the level menu and waits for its first frames.</summary>
    public void OpenMenu()
    {
        SceneManager.LoadScene(LevelScenes.MenuScene);
        Host.Frames(3);
    }

    /// <summary>Opens the level with that id (as the level list does) and lets the bus settle.</summary>
    public void OpenLevel(string id)
    {
        if (DataManager.Instance is null) OpenMenu();
        var level = Config.GetLevelData(id)!;
        Data.currentLevelId = id;
        SceneManager.LoadScene(level.sceneName);
        Host.Frame();
        Assert.True(Host.Until(() => LevelManager.Instance is { level: not null } && Player.Instance is not null, 10), "the level started");
        Host.Seconds(1.0);
        if (EngineObject.FindObjectOfType<VehicleControls>() is { } keys) keys.Enabled = false;
    }

    /// <summary>The checkpoint switched on now, or none.</summary>
    public static CheckPoint? Active() => CheckPoint.All.FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && !c.triggered);

    /// <summary>Puts the bus at a pose, at rest.</summary>
    public void Place(Vector3 position, float yaw, double settle = 0.6)
    {
        var car = Car;
        Hold(car);
        car.Transform.SetPositionAndRotation(position + new Vector3(0, 0.3f, 0), Space3.Euler(0, yaw, 0));
        if (car.Body is { } b) { b.Velocity = Vector3.Zero; b.AngularVelocity = Vector3.Zero; }
        Host.Seconds(settle);
    }

    /// <summary>Stands still: the brake while rolling, then the handbrake (the brake held at rest would back away).</summary>
    public static void Hold(CarController car)
    {
        car.ThrottleInput = 0;
        car.SteerInput = 0;
        bool rolling = car.Speed > 0.5f && car.ForwardSpeed > 0;
        car.BrakeInput = rolling ? 1 : 0;
        car.HandbrakeInput = !rolling;
    }

    /// <summary>
    /// One frame of the scripted driver: steers at the checkpoint ahead, eases off as it nears, and stands on the brake
    /// over it; with no checkpoint on it stands still.
    /// </summary>
    public void DriveStep()
    {
        var car = Car;
        var target = Active();
        // A driver waits while the door is open (the HUD is away during a passenger sequence).
        if (HudController.Instance?.manager is { } m && !m.SceneObject.ActiveSelf) target = null;
        if (target is null) { Hold(car); return; }
        var to = target.Transform.Position - car.Body!.WorldCenterOfMass;
        to.Y = 0;
        var fwd = car.Transform.Forward;
        float along = Vector3.Dot(to, fwd);
        float side = Vector3.Dot(to, car.Transform.Right);
        car.SteerInput = Math.Clamp(side * 0.3f, -1f, 1f);
        float wanted = Math.Clamp(along * 2.5f, 3f, 30f); // km/h
        car.HandbrakeInput = false;
        if (along < 1.5f) Hold(car);
        else if (car.Speed > wanted + 1) { car.ThrottleInput = 0; car.BrakeInput = 0.6f; }
        else { car.ThrottleInput = 0.6f; car.BrakeInput = 0; }
    }

    public void Drive(Func<bool> until, double maxSeconds)
    {
        double t = 0;
        while (!until() && t < maxSeconds)
        {
            DriveStep();
            Host.Frame();
            t += Host.FrameSeconds;
        }
        Assert.True(until(), $"reached in {maxSeconds} s of driving");
    }

    public static Passenger[] Passengers() => Passenger.all.ToArray();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
        _stores.Dispose();
        FinishController.AskInterstitial = _oldAsk;
        LevelScenes.DevMode = _oldDev;
        Passenger.all.Clear();
    }
}
