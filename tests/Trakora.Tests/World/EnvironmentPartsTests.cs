/*
 * Checks weather switching, toll booth air walls, a scrolling LED sign and objects shown by
 * chance. Each test builds its scene objects on a fresh engine host, advances simulated time where
 * the component needs it, and reads the resulting state back from the objects. Static hooks and
 * flags outlive a host, so they are put back after use.
 */
using Trakora.Career.Jobs;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;
using Trakora.World.Chunks;
using Trakora.World.Environment;
using Xunit;

namespace Trakora.Tests.World;

[Collection("Engine")]
public sealed class EnvironmentPartsTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();

    public void Dispose()
    {
        // WithMeshes is static and would carry over into the next test, so it is set back to true
        // here.
        _h.Dispose();
        ChunkSkeletons.WithMeshes = true;
    }

    [Fact]
    public void Light_rain_halves_the_emission_measured_at_start_heavy_restores_it_and_snow_hides_the_rain()
    {
        var rain = new SceneObject("rain");
        var particles = rain.AddComponent<ParticleSystem>();
        particles.EmissionRate = 400;
        var snow = new SceneObject("snow");
        var w = new SceneObject("WeatherManager").AddComponent<WeatherManager>();
        w.rainObject = rain; w.snowObject = snow; w.rainParticleSystem = particles;
        // This frame lets the manager start and measure the rate of 400 before the first weather
        // change.
        _h.Frame();
        var seen = new List<bool>();
        // The hook receives one value per SetWeather call, and snow reports true just as rain
        // does.
        WeatherManager.VehicleWeather = seen.Add;
        try
        {
            w.SetWeather(WeatherManager.RainType.Light);
            Assert.Equal((200f, true, false, true), (particles.EmissionRate, rain.ActiveSelf, snow.ActiveSelf, w.isRaining));
            w.SetWeather(WeatherManager.RainType.Heavy);
            // Going from 200 back to 400 shows that the rate is derived from the measured value,
            // not from the current one.
            Assert.Equal(400f, particles.EmissionRate);
            w.SetWeather(WeatherManager.RainType.Snow);
            Assert.Equal((false, true, true), (rain.ActiveSelf, snow.ActiveSelf, w.isRaining));
            w.SetWeather(WeatherManager.RainType.None);
            Assert.Equal((false, false, false), (rain.ActiveSelf, snow.ActiveSelf, w.isRaining));
            Assert.Equal([true, true, true, false], seen);
        }
        finally { WeatherManager.VehicleWeather = null; }
    }

    [Theory]
    [InlineData(5, true)]    // the city opens at level 5: locked for a new player, the walls close the exit
    [InlineData(0, false)]   // open from the start
    public void Toll_booth_air_walls_close_only_towards_a_locked_city(int unlockLevel, bool closed)
    {
        var db = WorldFixtures.Authored;
        var (builder, _) = WorldFixtures.Build(_h, db);
        var catalogue = new SceneObject("CityDataManager").AddComponent<CityDataManager>();
        var toll = builder.chuncks.First(c => c!.data!.tollBoothId >= 0)!;
        var city = toll.tollBoothData!.city!;
        // The list holds just the city behind this toll booth, so its unlock level alone decides
        // the case.
        catalogue.cityList = [new CityDataManager.CityUnit { cityID = city.id, cityName = city.name, unlockLevel = unlockLevel }];
        toll.SetEnable(true);
        Assert.True(WorldFixtures.Wait(_h, () => toll.EnvRef is not null));
        // The environment has only just appeared; one more frame lets its wall controller act
        // before the walls are read.
        _h.Frame();
        var walls = toll.SceneObject.GetComponentInChildren<HighWayAirWallController>(true)!;
        // Assert.All passes on an empty list, so this check keeps the next two from proving
        // nothing.
        Assert.NotEmpty(walls.airWall);
        Assert.All(walls.airWall, p => Assert.Equal(closed, p.ActiveSelf));
        Assert.All(walls.airWall, p => Assert.Equal((int)LayerEnum.ELayer.AirWall, p.Layer));
    }

    [Fact]
    public void An_led_sign_scrolls_to_the_next_row_every_six_seconds_at_a_tenth_per_second()
    {
        var o = new SceneObject("led");
        var mr = o.AddComponent<MeshRenderer>();
        var second = new Material("led");
        mr.Materials = [Material.VertexColored, second];
        var led = o.AddComponent<LEDUVMove>();
        _h.Frame();
        // The starting row is read, not assumed. Eight rows of 0.125 fill the texture, so row 3
        // sits at offset 0.375. From row 7 the test expects id 8 and offset 1.0, without wrapping
        // to 0.
        int row = led.moveID;
        Assert.InRange(row, 0, 7);
        Assert.Equal(row * 0.125f, second.MainTextureOffset.Y, 4);
        _h.Seconds(6.05);
        Assert.Equal(row + 1, led.moveID);
        _h.Seconds(0.6);   // half way: 0.06 of the 0.125 row
        Assert.InRange(second.MainTextureOffset.Y, row * 0.125f + 0.05f, row * 0.125f + 0.075f);
        // A row takes 1.25 s at 0.1 per second. About 1.45 s have passed since the step, so the
        // offset must have stopped exactly on the new row.
        _h.Seconds(0.8);
        Assert.Equal((row + 1) * 0.125f, second.MainTextureOffset.Y, 4);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void A_chance_object_shows_when_the_draw_is_within_its_chance(float chance, bool shown)
    {
        // The chances 1 and -1 make the result independent of the draw. The child starts inactive,
        // so the shown case needs the component to turn it on, and with no frame run afterwards
        // this must happen during Instantiate.
        var tpl = Resources.BuildTemplate(() =>
        {
            var h = new SceneObject("chance");
            var t = new SceneObject("object");
            t.Transform.SetParent(h.Transform, false);
            t.SetActive(false);
            h.AddComponent<ActivateChance>().activateChance = chance;
            return h;
        });
        var live = EngineObject.Instantiate(tpl);
        Assert.Equal(shown, live.Transform.Find("object")!.SceneObject.ActiveSelf);
    }
}
