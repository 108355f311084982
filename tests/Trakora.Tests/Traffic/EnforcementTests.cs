/*
 * Drives the player's truck through real trigger volumes and checks what the speed camera and the
 * red light do about it: voices asked for, tips shown and money taken. Trigger builds one volume,
 * and Post and RedLight assemble a camera or a light from it. Pass then moves the truck along +z
 * from before the origin to beyond it at a fixed speed and waits for delayed fines. The results
 * are read from the DriveWorld's Voices and Tips and from DataManager.PlayerMoney, which is noted
 * before the pass.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Foundation.State;
using Trakora.Tests.Vehicle;
using Trakora.World.Traffic;
using Trakora.World.Vehicle;

namespace Trakora.Tests.Traffic;

/// <summary>Speed cameras and red-light triggers met by the player's truck on flat ground.</summary>
[Collection("Engine")]
public class EnforcementTests
{
    /// <summary>
    /// Compared as whole strings with what the game asks for, so a changed wording fails the tests.
    /// The 100 and 200 in the tips match the money checked below.
    /// </summary>
    private const string Shutter = "拍照", Warning = "测速拍照", OverSpeedTip = "超速，罚款100元", RedLightTip = "闯红灯，罚款200元";

    /// <summary>
    /// The position is relative to the parent. At a height of 2 the 4 high box reaches from the
    /// ground to 4, and its length of 3 covers 1.5 before and after its centre.
    /// </summary>
    private static SceneObject Trigger<T>(Transform parent, string name, Vector3 at) where T : Behaviour, new()
    {
        var o = new SceneObject(name) { Layer = (int)LayerEnum.ELayer.IgnoreRaycast };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(9.5f, 4f, 3f);
        o.AddComponent<T>();
        return o;
    }

    /// <summary>A camera post at the origin facing -z, its warning trigger 40 before it and its camera trigger at it.</summary>
    private static HighSpeedTachometerController Post()
    {
        var post = new SceneObject("HighSpeedTachometer_1");
        // Kept inactive while it is put together, so that nothing on the post is enabled before
        // both triggers exist.
        post.SetActive(false);
        var controller = post.AddComponent<HighSpeedTachometerController>();
        Trigger<HighSpeedTachometerSoundCheck>(post.Transform, "SoundCheck", new Vector3(0, 2, -40));
        Trigger<HighSpeedTachometerSpeedCheck>(post.Transform, "SpeedCheck", new Vector3(0, 2, 0));
        post.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Moves the truck (kinematic, so that its speed is exactly what is asked) along +z from 60 m before the origin to
    /// 30 m beyond it at <paramref name="kmh"/>, then lets 2 s pass.
    /// </summary>
    private static void Pass(DriveWorld w, PlayerController pc, float kmh)
    {
        // The truck needs a car controller with a body here, and the speed must be above zero, or
        // the loop below does not end.
        var body = pc.carController!.Body!;
        body.IsKinematic = true;
        var dir = Vector3.UnitZ;
        pc.Transform.SetPositionAndRotation(new Vector3(0, 0.6f, -60), Quaternion.Identity);
        // One frame at the starting point separates the jump there from the drive, which matters
        // on a second pass, when the truck comes back from beyond the post.
        w.Host.Frame();
        while (pc.Transform.Position.Z < 30)
        {
            // Set again for each frame so that nothing slows the truck. 88 km/h is about 24.4 m/s,
            // which covers the 90 m in about 3.7 s.
            body.Velocity = dir * (kmh / 3.6f);
            body.AngularVelocity = Vector3.Zero;
            w.Host.Frame();
        }
        body.Velocity = Vector3.Zero;
        // The fine comes about 0.7 s after the shutter, so ending right after the drive could miss
        // it.
        w.Host.Seconds(2);
    }

    /// <summary>
    /// The limit itself is still allowed: 80 gets the warning and the picture but no fine.
    /// </summary>
    [Theory]
    [InlineData(79f, false)]
    [InlineData(80f, false)]
    [InlineData(88f, true)]
    public void A_camera_warns_takes_a_picture_and_above_its_limit_fines_0_7_s_after_the_shutter(float kmh, bool fined)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck01", new Vector3(0, 0.3f, -80));
        var post = Post();
        float money = DataManager.PlayerMoney;
        // -1 means not seen yet; the handlers keep only the first time of each event.
        double shutterAt = -1, fineAt = -1;
        // Drops whatever was asked for while the world was being set up, so the counts below
        // belong to the pass.
        w.Voices.Clear();
        void Watch(string s) { if (s == Shutter && shutterAt < 0) shutterAt = Time.TimeSinceStart; }
        void WatchTip(string s) { if (s == OverSpeedTip && fineAt < 0) fineAt = Time.TimeSinceStart; }
        // These events are static, so the handlers are removed in the finally block; otherwise
        // they would go on listening during later tests.
        Trakora.Foundation.Audio.GameSoundManager.Asked += Watch;
        Trakora.Career.Screens.EffectPane.TipAsked += WatchTip;
        try { Pass(w, pc, kmh); }
        finally
        {
            Trakora.Foundation.Audio.GameSoundManager.Asked -= Watch;
            Trakora.Career.Screens.EffectPane.TipAsked -= WatchTip;
        }
        Assert.Equal(1, w.Voices.Count(v => v == Warning));
        Assert.Equal(1, w.Voices.Count(v => v == Shutter));
        Assert.Equal("80", post.speedText?.Text ?? "80");
        if (fined)
        {
            Assert.Equal([OverSpeedTip], w.Tips);
            Assert.Equal(money - 100, DataManager.PlayerMoney);
            // Time moves in whole frames, so the fine falls near 0.7 s and not exactly on it.
            Assert.InRange(fineAt - shutterAt, 0.68, 0.75);
        }
        else
        {
            Assert.Empty(w.Tips);
            Assert.Equal(money, DataManager.PlayerMoney);
        }
    }

    [Fact]
    public void A_camera_reports_one_pass_until_it_is_enabled_again()
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck01", new Vector3(0, 0.3f, -80));
        var post = Post();
        Pass(w, pc, 100);
        // The second pass is just as fast, yet it adds neither a tip nor a shutter sound.
        Pass(w, pc, 100);
        Assert.Equal([OverSpeedTip], w.Tips);
        Assert.Equal(1, w.Voices.Count(v => v == Shutter));

        // Its chunk streams out and back: armed again.
        post.SceneObject.SetActive(false);
        w.Host.Frame();
        post.SceneObject.SetActive(true);
        Pass(w, pc, 100);
        Assert.Equal([OverSpeedTip, OverSpeedTip], w.Tips);
        Assert.Equal(2, w.Voices.Count(v => v == Shutter));
    }

    /// <summary>A light at the origin whose red-light volume spans the road around the origin and points along <paramref name="yaw"/>.</summary>
    private static (SemaphoreLight Light, SceneObject Volume) RedLight(float yaw)
    {
        var o = new SceneObject("TrafficLight_1");
        o.SetActive(false);
        // The volume is a child and turns with the light, so yaw is the angle between the light's
        // way and the truck's course along +z.
        o.Transform.Rotation = Space3.Euler(0, yaw, 0);
        var light = o.AddComponent<SemaphoreLight>();
        var check = new SceneObject("RedCheck");
        check.Transform.SetParent(o.Transform, false);
        check.AddComponent<SemaphoreRedCheck>();
        var volume = Trigger<SemaphoreRedVolume>(check.Transform, "volume", new Vector3(0, 2, 0));
        // Replaces the size set by Trigger with a volume 6 long, reaching 3 before and after the
        // light.
        volume.GetComponent<BoxCollider>()!.Size = new Vector3(9, 4, 6);
        o.SetActive(true);
        return (light, volume);
    }

    /// <summary>
    /// The limit holds to both sides, as 39 and -39 are fined and 41 is not. At 180 the truck comes
    /// from the opposite direction and goes free although the light is red.
    /// </summary>
    [Theory]
    [InlineData(SemaphoreLight.LampState.Red, 0f, true)]
    [InlineData(SemaphoreLight.LampState.Red, 39f, true)]
    [InlineData(SemaphoreLight.LampState.Red, -39f, true)]
    [InlineData(SemaphoreLight.LampState.Red, 41f, false)]
    [InlineData(SemaphoreLight.LampState.Red, 90f, false)]
    [InlineData(SemaphoreLight.LampState.Red, 180f, false)]
    [InlineData(SemaphoreLight.LampState.Amber, 0f, false)]
    [InlineData(SemaphoreLight.LampState.Green, 0f, false)]
    public void A_red_light_fines_only_an_entry_within_40_degrees_of_its_way_and_its_volume_exists_only_while_red(
        SemaphoreLight.LampState state, float yaw, bool fined)
    {
        using var w = new DriveWorld();
        DriveWorld.Ground();
        var pc = w.Drivable("truck01", new Vector3(0, 0.3f, -80));
        // The truck drives along +z; the light's way is turned by the angle instead.
        var (light, volume) = RedLight(yaw);
        light.SetState(state);
        // The volume is checked after a frame has run with the new state. On amber and green it is
        // inactive, so the truck has nothing to enter.
        w.Host.Frame();
        Assert.Equal(state == SemaphoreLight.LampState.Red, volume.ActiveSelf);
        float money = DataManager.PlayerMoney;
        Pass(w, pc, 30);
        Assert.Equal(fined ? [RedLightTip] : Array.Empty<string>(), w.Tips);
        Assert.Equal(fined ? money - 200 : money, DataManager.PlayerMoney);
    }
}
