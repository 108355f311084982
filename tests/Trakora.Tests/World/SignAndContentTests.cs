/*
 * Checks road signs, place boards and generated environments at three levels: pure lookups on bare
 * components, a one-chunk grid with hand-set cities, and the authored network with its bundles.
 * The sign tests build on one another: the first pins how a direction becomes an index, the next
 * how that index becomes a city or the not-open text, and the last compares live signs with their
 * chunk's own lookup. xUnit creates a new instance per test case, so each one starts and disposes
 * its own engine host.
 */
using System.Globalization;
using Trakora.Engine;
using Trakora.Engine.Assets;
using Trakora.Engine.Rendering;
using Trakora.Engine.Testing;
using Trakora.Foundation.Assets;
using Trakora.World.Chunks;
using Trakora.World.Environment;
using Xunit;

namespace Trakora.Tests.World;

[Collection("Engine")]
public sealed class SignAndContentTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();

    public void Dispose()
    {
        _h.Dispose();
        // The flag is static and outlives the host, so a value left by one test would reach the
        // next; RouteWorld resets it the same way.
        ChunkSkeletons.WithMeshes = true;
    }

    [Theory]
    // down, up, left, right roads; the direction named; the index of nearestCities it reads
    [InlineData(true, true, true, true, RoadCityNameText.LinkForward.Right, 3)]
    [InlineData(true, true, false, true, RoadCityNameText.LinkForward.Right, 2)]   // no Left road
    [InlineData(true, false, true, true, RoadCityNameText.LinkForward.Left, 1)]    // a T junction
    [InlineData(true, true, false, false, RoadCityNameText.LinkForward.Up, 1)]
    [InlineData(false, true, true, true, RoadCityNameText.LinkForward.Down, 0)]
    public void A_road_sign_counts_the_roads_before_its_direction(bool down, bool up, bool left, bool right, RoadCityNameText.LinkForward dir, int index)
    {
        var sign = new SceneObject("sign").AddComponent<RoadCityNameText>();
        sign.downRoad = down; sign.upRoad = up; sign.leftRoad = left; sign.rightRoad = right; sign.linkForward = dir;
        // Roads count in the order down, up, left, right, and the index is the number of existing
        // roads before the named one. With down, up and right but no left, Right has two before it
        // and gives 2.
        Assert.Equal(index, sign.DirectionIndex());
    }

    [Theory]
    // the sign's roads (down, up, left, right), the direction it names, what it shows
    [InlineData(true, false, false, true, RoadCityNameText.LinkForward.Right, "沧州", "CangZhou")]     // index 1
    [InlineData(true, true, true, true, RoadCityNameText.LinkForward.Right, RoadCityNameText.Unopened, RoadCityNameText.UnopenedPinyin)]   // index 3, past the list
    [InlineData(true, true, false, false, RoadCityNameText.LinkForward.Down, "北京", "BeiJing")]      // index 0
    public void A_road_sign_names_the_city_of_its_direction_or_says_not_open(bool down, bool up, bool left, bool right,
        RoadCityNameText.LinkForward dir, string name, string pinyin)
    {
        var db = WorldFixtures.Grid(1, 1);
        db.cityDatas = [new CityData { id = 0, name = "北京", pinyin = "BeiJing" }, new CityData { id = 6, name = "沧州", pinyin = "CangZhou" }];
        // Holds city ids in index order, not positions in cityDatas: index 1 gives id 6, which is
        // 沧州. With two entries, index 3 falls past the end and must show the not-open texts.
        db.chunckDatas[0].nearestCities = [0, 6];
        db.Attach();
        var (builder, _) = WorldFixtures.Build(_h, db, withBundles: false);
        var sign = new SceneObject("sign");
        // Nothing hands the sign its chunk; standing under chunk 0 is the only tie to that chunk's
        // nearestCities.
        sign.Transform.SetParent(builder.GetChunck(0)!.Transform, false);
        var text = sign.AddComponent<TextMesh>();
        var py = new SceneObject("pinyin");
        py.Transform.SetParent(sign.Transform, false);
        var pyText = py.AddComponent<TextMesh>();
        var rc = sign.AddComponent<RoadCityNameText>();
        rc.downRoad = down; rc.upRoad = up; rc.leftRoad = left; rc.rightRoad = right; rc.linkForward = dir;
        // The road flags and direction are set by now, and the texts are read only once a frame
        // has run.
        _h.Frame();
        Assert.Equal((name, pinyin), (text.Text, pyText.Text));
    }

    /// <summary>
    /// A two-character service name gets a space in the middle and a longer one stays as it is. A
    /// single character ends up with the space behind it, and a truck station gets the
    /// logistics-centre suffix instead.
    /// </summary>
    [Theory]
    [InlineData("京津", ServiceAreaText.AreaType.Service, "京 津")]
    [InlineData("京津冀服务区", ServiceAreaText.AreaType.Service, "京津冀服务区")]
    [InlineData("北京", ServiceAreaText.AreaType.TruckStation, "北京物流中心")]
    [InlineData("唐", ServiceAreaText.AreaType.Highway, "唐 ")]
    public void A_place_board_spaces_short_names_and_names_a_logistics_centre_as_such(string place, ServiceAreaText.AreaType type, string expected)
        => Assert.Equal(expected, ServiceAreaText.Label(place, type));

    [Fact]
    public void Every_theme_has_an_environment_in_the_bundle_and_the_committed_bundle_is_what_the_generator_makes()
    {
        var skeletons = WorldFixtures.Skeletons;
        var envs = EnvLayouts.BuildAll(skeletons);
        // Both lists are sorted ordinally, so build order is free, but a missing, extra or
        // duplicate environment fails.
        Assert.Equal(skeletons.themes.Select(t => "Envs/env_" + t.path[(t.path.LastIndexOf('/') + 1)..]).OrderBy(x => x, StringComparer.Ordinal),
            envs.Select(e => e.Path).OrderBy(x => x, StringComparer.Ordinal));
        foreach (var (path, root) in envs)
        {
            Assert.NotNull(root.GetComponent<EnvReference>());
            // The slash before env_ stops a theme from matching a longer name that merely ends
            // like its own; Single throws on no match or two.
            var theme = skeletons.themes.Single(t => path.EndsWith("/env_" + t.path[(t.path.LastIndexOf('/') + 1)..], StringComparison.Ordinal));
            var spawn = root.Transform.Find(EnvReference.SpawnPointName);
            Assert.Equal(theme.spawnPoint is not null, spawn is not null);
            if (spawn is not null) Assert.Equal(theme.spawnPoint!.position, spawn.LocalPosition);
            // Nothing stands on the carriageway (|x| ≤ 15 m of a road's centre line), except over it (sign arms, canopies).
            var roads = RoadGeometry.CentreLines(skeletons.GetShape(theme.type)!);
            // Props come from two places: EnvProp components and the parallel kinds and positions
            // arrays of the EnvPropSet. Both must be gathered, or half the scenery would escape
            // the distance check.
            var standing = root.GetComponentsInChildren<EnvProp>(true).Select(p => (p.kind, p.Transform.Position)).ToList();
            var set = root.GetComponent<EnvPropSet>()!;
            standing.AddRange(Enumerable.Range(0, set.Count).Select(i => (set.kinds[i], set.positions[i])));
            // Keeps the loop below from passing on an almost empty environment.
            Assert.True(standing.Count > 20, path);
            foreach (var (kind, at) in standing)
                if (kind is PropKind.Building or PropKind.Tree or PropKind.StreetLight or PropKind.Container)
                    Assert.True(RoadGeometry.DistanceToRoad(roads, at) > 15, $"{path}: {kind} at {at}");
        }
        // Packing uses the loader's own key and IV, so the result is comparable with the bundle
        // the loader reads.
        var cipher = BundleCipher.FromText(AssetBundleLoader.Key, AssetBundleLoader.Iv);
        var check = EnvBundle.Pack(skeletons, Path.Combine(Resources.AssetsRoot, AssetBundleLoader.BundlesFolderName), cipher, checkOnly: true);
        Assert.False(check.Changed, "assets/bundles/prefabs/envs.bundle is stale: run tools/EnvGen");
    }

    [Fact]
    public void Signs_in_the_authored_world_name_the_cities_of_their_directions_with_pinyin()
    {
        var db = WorldFixtures.Authored;
        var (builder, _) = WorldFixtures.Build(_h, db);
        var toll = builder.chuncks.First(c => c!.data!.tollBoothId >= 0)!;
        toll.SetEnable(true);
        // The environment arrives some frames after the chunk is enabled, and its signs cannot be
        // searched for until then.
        Assert.True(WorldFixtures.Wait(_h, () => toll.EnvRef is not null));
        _h.Frame();
        var signs = toll.SceneObject.GetComponentsInChildren<RoadCityNameText>();
        Assert.Equal(2, signs.Count);
        foreach (var s in signs)
        {
            // The expected city comes from the sign's own index, so this proves the text follows
            // the index; whether the index is right is left to the first test.
            var city = toll.GetNearestCityData(s.DirectionIndex())!;
            Assert.Equal(city.name, s.SceneObject.GetComponent<TextMesh>()!.Text);
            Assert.Equal(city.pinyin, s.Transform.Find("pinyin")!.GetComponent<TextMesh>()!.Text);
        }
        // Both name boards over the booth (towards the city and towards the highway) carry the booth's name.
        var boards = toll.SceneObject.GetComponentsInChildren<ServiceAreaText>();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.Equal(2, boards.Count);
        Assert.All(boards, b => Assert.Equal(toll.tollBoothData!.name, b.SceneObject.GetComponent<TextMesh>()!.Text));
    }
}
