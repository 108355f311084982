/*
 * Pins how road-network records are looked up, linked to their city, sorted and written as JSON.
 * Most tests start from Sample, a small hand-made network whose duplicate ids, shared booth and
 * unordered themes each serve one of the rules. Sample ends with Attach, which links the records,
 * and each call builds a new network, so tests may change theirs.
 */
using System.Numerics;
using Trakora.World.Chunks;

namespace Trakora.Tests.Roads;

/// <summary>Lookups and the file form of the road-network records.</summary>
public class RoadNetworkDBTests
{
    /// <summary>
    /// Two cities share id 3, booth 7 is listed by two cities and booth 9 by none, and theme 300
    /// stands before theme 0. Changing these values takes away the case a test depends on.
    /// </summary>
    private static RoadNetworkDB Sample() => new RoadNetworkDB
    {
        cityDatas =
        [
            new CityData { id = -1, name = "无" },
            new CityData { id = 3, name = "保定", tollBoothIds = [7], logisticsCenterIds = [2] },
            new CityData { id = 3, name = "保定二" },
            new CityData { id = 5, name = "廊坊", tollBoothIds = [7, 8], spawnChunckIds = [] },
            new CityData { id = 6, name = "沧州", spawnChunckIds = [1, -1, 0] },
        ],
        tollBoothDatas = [new TollBoothData { id = 7, name = "甲" }, new TollBoothData { id = 8, name = "乙" }, new TollBoothData { id = 9, name = "丙" }],
        logisticsCenterDatas = [new LogisticsCenterData { id = 2, name = "保定" }],
        chunckThemeDatas = [new ChunckThemeData { id = 300, type = ChunckType.Road_T, path = "Chuncks/jiedao_T" }, new ChunckThemeData { id = 0, path = "a/b/jiedao" }],
        chunckDatas = [new ChunckData { id = 0, themeId = 300 }, new ChunckData { id = 1 }],
    }.Attach();

    [Fact]
    public void LookupsAnswerNoneForMinusOneAndTheFirstRecordOtherwise()
    {
        var db = Sample();
        Assert.Null(db.GetCityData(-1));           // even though a record has id -1
        Assert.Equal("保定", db.GetCityData(3)!.name); // the first of two with id 3
        Assert.Null(db.GetCityData(4));
        Assert.Null(db.GetTollBoothData(-1));
        Assert.Equal("Chuncks/jiedao_T", db.chunckDatas[0].themeData!.path);
        Assert.Null(db.chunckDatas[1].themeData);  // themeId -1
        Assert.True(db.chunckDatas[1].IsThemeIdNull);
        Assert.Equal("jiedao", db.GetChunckThemeData(0)!.FileName);
    }

    [Fact]
    public void PlacesBelongToTheFirstCityListingThem()
    {
        var db = Sample();
        Assert.Equal(3, db.GetTollBoothData(7)!.city!.id);   // listed by 保定 and 廊坊: 保定 comes first
        Assert.Equal(5, db.GetTollBoothData(8)!.city!.id);
        Assert.Null(db.GetTollBoothData(9)!.city);
        Assert.Equal("保定", db.GetLogisticsCenterDatas(2)!.city!.name);
    }

    /// <summary>
    /// An empty id list gives null rather than an empty array. For [1, -1, 0] the order is kept and
    /// the result is c1, null, c0.
    /// </summary>
    [Fact]
    public void SpawnChunksAreNoArrayForAnEmptyListAndAnEmptyEntryForMinusOne()
    {
        var db = Sample();
        string[] built = ["c0", "c1"];
        Assert.Null(db.GetCityData(5)!.GetSpawnChuncks(i => built[i]));
        // The callback must not be called for -1, since built[-1] would throw.
        var spawn = db.GetCityData(6)!.GetSpawnChuncks(i => built[i])!;
        Assert.Equal(new[] { "c1", null, "c0" }, spawn.Select(s => s));
    }

    [Fact]
    public void SortOrdersThemesById()
    {
        var db = Sample();
        db.Sort();
        // Sample lists 300 before 0, so the check fails if Sort leaves the themes alone.
        Assert.Equal([0, 300], db.chunckThemeDatas.Select(t => t.id));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void FileFormRoundTripsInAnyCulture(string culture)
    {
        RoadFixture.WithCulture(culture, () =>
        {
            var db = Sample();
            db.chunckDatas[0].position = new Vector3(1.5f, 0, -2.25f);
            db.chunckDatas[0].trafficDensity = 0.125f;
            db.chunckDatas[0].tooltip = "北京 街道";
            db.cityDatas[1].size = CityData.CitySize.Medium;
            string json = db.ToJson();
            // With a decimal comma, 1.5 would read as two array entries; the text must therefore
            // use a point under de-DE too.
            Assert.Contains("\"position\": [1.5, 0, -2.25]", json);
            Assert.Contains("\"size\": \"Medium\"", json);
            Assert.Contains("北京 街道", json);
            var back = RoadNetworkDB.FromJson(json);
            // Comparing the second text with the first covers every written field without listing
            // them.
            Assert.Equal(json, back.ToJson());
            // Sample never sets fontScaler, so 0.8 is the record's starting value, and it has to
            // survive the trip.
            Assert.Equal(0.8f, back.cityDatas[1].fontScaler);
            // Attach is not called here: the city links must already be in place when FromJson
            // returns.
            Assert.Equal(3, back.GetTollBoothData(7)!.city!.id);
        });
    }

    [Fact]
    public void MissingArraysReadAsEmpty()
    {
        // Covers both forms of a missing array: tollBoothIds and chunckDatas are explicit nulls,
        // while spawnChunckIds is left out.
        var db = RoadNetworkDB.FromJson("{\"cityDatas\": [{\"id\": 1, \"name\": \"天津\", \"tollBoothIds\": null}], \"chunckDatas\": null}");
        Assert.Empty(db.chunckDatas);
        Assert.Empty(db.cityDatas[0].tollBoothIds);
        Assert.Null(db.cityDatas[0].GetSpawnChuncks<string>(_ => "x"));
    }
}
