/*
 * Checks the committed road files against a fresh generator run, then checks what that network
 * promises the game. The first test writes new files to a temporary folder and compares bytes; the
 * second loads the committed files through the runtime loaders and the validator under two
 * cultures. The rest ask RoadFixture.Fresh for their own generated copy and inspect it, so they
 * speak for the committed files only while the byte comparison passes. Chunk ids are used
 * throughout as indices into chunckDatas, and -1 in an id field means none.
 */
using RoadGen;
using Trakora.World.Chunks;

namespace Trakora.Tests.Roads;

/// <summary>The committed files of assets/roads: fresh, loadable in any culture, sound, and drivable between all cities.</summary>
public class RoadAssetTests
{
    [Fact]
    public void CommittedFilesMatchTheGenerator()
    {
        // A new GUID in the name keeps test runs that overlap from writing into one folder.
        string temp = Path.Combine(Path.GetTempPath(), "roadgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = RoadFiles.Write(temp);
            // The count is pinned, so a generator that writes one file more or fewer fails here
            // even if the other files match.
            Assert.Equal(3, written.Count);
            foreach (var path in written)
            {
                string name = Path.GetFileName(path);
                string committed = Path.Combine(RoadFixture.RoadsFolder, name);
                Assert.True(File.Exists(committed), $"assets/roads/{name} is missing: run tools/RoadGen");
                // Bytes are compared, not parsed content, so a changed line ending or byte order
                // mark counts as stale too.
                Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(committed)),
                    $"assets/roads/{name} is stale: run tools/RoadGen");
            }
        }
        finally
        {
            // Write can throw before the folder exists; deleting without this check would then
            // throw again and hide the first error.
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void CommittedNetworkLoadsAndBreaksNoRule(string culture)
    {
        RoadFixture.WithCulture(culture, () =>
        {
            // Loading happens inside the culture switch, because parsing is the step a culture
            // could change: read by German rules, "0.05" is 5, the dot being a group separator.
            var db = RoadNetworkDB.Load(Path.Combine(RoadFixture.RoadsFolder, RoadNetworkDB.FileName));
            var sk = RoadSkeletonDB.Load(Path.Combine(RoadFixture.RoadsFolder, RoadSkeletonDB.FileName));
            Assert.Empty(RoadNetworkValidator.Validate(db, sk));
            // Decimals survive a culture whose decimal separator is a comma.
            Assert.All(db.chunckDatas, c => Assert.Equal(0.05f, c.trafficDensity));
            // The density check covers only the network file. This one covers the skeletons: at
            // least one portal of the bend must still have an X with a fraction.
            var bend = sk.GetShape(ChunckType.Road_135)!;
            Assert.Contains(bend.portals, p => p.position.X != MathF.Round(p.position.X));
            // And the text written back is the same in every culture.
            Assert.Equal(File.ReadAllText(Path.Combine(RoadFixture.RoadsFolder, RoadNetworkDB.FileName)), db.ToJson());
        });
    }

    /// <summary>
    /// Position in the list is the id: 北京 is 0 and 承德 is 11. Other tests index cityDatas by city id
    /// and rely on this order.
    /// </summary>
    [Fact]
    public void CitiesKeepTheirProjectIdsAndEachHasItsPlaces()
    {
        var (db, _) = RoadFixture.Fresh();
        string[] names = ["北京", "天津", "石家庄", "保定", "唐山", "廊坊", "沧州", "衡水", "邢台", "邯郸", "张家口", "承德"];
        Assert.Equal(names, db.cityDatas.Select(c => c.name));
        Assert.Equal(Enumerable.Range(0, 12), db.cityDatas.Select(c => c.id));
        foreach (var city in db.cityDatas)
        {
            Assert.NotEmpty(city.tollBoothIds);
            Assert.Equal(2, city.spawnChunckIds.Length);
            // The first spawn chunk is the city's logistics centre; the centre's city is the city.
            var centre = db.GetLogisticsCenterDatas(db.chunckDatas[city.spawnChunckIds[0]].logisticsCenterId)!;
            Assert.Same(city, centre.city);
            // Assert.Same compares references: the booth must point at this very city record, not
            // at one with equal values.
            foreach (int booth in city.tollBoothIds) Assert.Same(city, db.GetTollBoothData(booth)!.city);
        }
    }

    [Fact]
    public void EveryShapeIsUsedAndHighwaysUseHighwayThemes()
    {
        var (db, _) = RoadFixture.Fresh();
        // Both sides are sorted lists of distinct types, so a shape that no chunk uses shows up as
        // a missing entry.
        Assert.Equal(Enum.GetValues<ChunckType>().OrderBy(t => t), db.chunckDatas.Select(c => c.type).Distinct().OrderBy(t => t));
        Assert.All(db.chunckDatas.Where(c => c.tollBoothId != -1 || c.serviceAreaId != -1), c =>
        {
            Assert.True(c.isHighway);
            Assert.Contains("gaosu", c.themeData!.FileName);
        });
        Assert.NotEmpty(db.serviceAreaDatas);
        // There is no Distinct here on purpose: twelve labels must give exactly 0 to 11, so a city
        // labelled on two chunks fails as surely as one with no label.
        Assert.Equal(Enumerable.Range(0, 12), db.chunckDatas.Where(c => c.cityId != -1).Select(c => c.cityId).Order());
    }

    [Fact]
    public void EveryCityCanBeReachedFromEveryOtherByRoad()
    {
        var (db, sk) = RoadFixture.Fresh();
        var graph = RoadNetworkGraph.Build(db, sk);
        foreach (var from in db.cityDatas)
        {
            // Start on the enter portal of slot 1 of the city's first spawn chunk.
            var steps = graph.StepsFrom(graph.NodeOf(from.spawnChunckIds[0], 0));
            foreach (var to in db.cityDatas)
            foreach (int spawn in to.spawnChunckIds)
            {
                var shape = sk.GetShape(db.chunckDatas[spawn].type)!;
                // The steps are indexed by graph node and negative for a node that was not
                // reached. Arriving at any portal of the spawn chunk is enough. The start city is
                // among the targets, so its own second spawn chunk must be reachable as well.
                bool reached = Enumerable.Range(0, shape.portals.Length).Any(p => steps[graph.NodeOf(spawn, p)] >= 0);
                Assert.True(reached, $"{from.name} cannot reach spawn chunk {spawn} of {to.name}");
            }
        }
    }

    [Fact]
    public void NeighbouringCitiesAreAFewMinutesApart()
    {
        // Highway chunks (highway themes without toll booths) between the two toll booths of each highway.
        var (db, _) = RoadFixture.Fresh();
        // Walks the chunks in array order and treats toll booths as alternating start and end
        // marks. Booth, five highway chunks, booth gives one run of 5; street chunks after the
        // second booth are skipped because inside is false again. This relies on the generator
        // placing the chunks of one highway between its two booths in the array.
        var runs = new List<int>();
        int run = 0;
        bool inside = false;
        foreach (var c in db.chunckDatas)
        {
            // The run is stored only at a closing booth, before inside flips, and the counter
            // restarts at both kinds of booth.
            if (c.tollBoothId != -1) { if (inside) runs.Add(run); inside = !inside; run = 0; continue; }
            if (inside && c.isHighway) run++;
        }
        Assert.Equal(12, runs.Count);
        Assert.All(runs, r => Assert.InRange(r, 3, 8));
    }
    [Fact]
    public void TollBoothsFaceTheirCityAndSignsNameBothEnds()
    {
        // Slot 1 of a toll booth leads through the adapter into its city's streets; its signs name that city that way
        // and the city at the other end of the highway the other way.
        var (db, _) = RoadFixture.Fresh();
        foreach (var booth in db.chunckDatas.Where(c => c.tollBoothId != -1))
        {
            var city = db.GetTollBoothData(booth.tollBoothId)!.city!;
            // Index 0 of the neighbour list is the chunk across slot 1, the city side. The chain
            // is booth, adapter, street, and the adapter must name the booth back across its slot
            // 2.
            var adapter = db.chunckDatas[booth.neighborChuncks[0]];
            Assert.Equal(ChunckType.Road_Adapter, adapter.type);
            Assert.Equal(booth.id, adapter.neighborChuncks[1]);
            var street = db.chunckDatas[adapter.neighborChuncks[0]];
            Assert.False(street.isHighway);
            Assert.Contains(street.type, new[] { ChunckType.Road_T, ChunckType.Road_X });
            Assert.Equal(city.id, booth.nearestCities[0]);
            Assert.NotEqual(city.id, booth.nearestCities[1]);
            Assert.Equal(city.id, adapter.nearestCities[0]);
        }
    }
    [Theory]
    [InlineData(28, 0)]
    [InlineData(80, 1)]
    public void DocumentedDebugSlotsLieOnTheCitysLogisticsCentre(int slotId, int cityId)
    {
        var (db, _) = RoadFixture.Fresh();
        // Single also fails when two chunks claim the slot, or none does.
        var chunk = db.chunckDatas.Single(c => c.slotIds.Contains(slotId));
        Assert.Equal(db.cityDatas[cityId].spawnChunckIds[0], chunk.id);
        // The slot has to be slot 1 of the chunk, not just one of its slots.
        Assert.Equal(slotId, chunk.slotIds[0]);
    }
}
