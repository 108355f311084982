/*
 * Proves that the road validator notices each kind of damage it is meant to catch. Breaks holds
 * one small edit per rule and Cases holds the error text that edit must produce; the two are
 * joined by name. BrokenNetworkIsRejected takes a fresh generated network, confirms it is valid,
 * applies one edit, attaches again and looks for the text. A separate test builds a closed ring by
 * hand, because its fault lies in the layout as a whole and not in one field. The helpers at the
 * end make edits that need several records kept in step.
 */
using System.Numerics;
using Trakora.World.Chunks;

namespace Trakora.Tests.Roads;

/// <summary>Broken networks and skeletons that the validator must reject, each with the rule it breaks.</summary>
public class RoadNetworkValidatorTests
{
    /// <summary>
    /// Throws when nothing matches, so a break whose target is no longer in the network fails
    /// loudly instead of changing nothing.
    /// </summary>
    private static ChunckData First(RoadNetworkDB db, Func<ChunckData, bool> pick) => db.chunckDatas.First(pick);

    /// <summary>
    /// Each action edits a private copy, so it may change records in place or replace whole arrays.
    /// Portals come in pairs, enter then exit, so index / 2 is the slot: portals 2 and 3 belong to
    /// the second slot, and portals[3] is p_2_exit. A link with from / 2 equal to to / 2 is
    /// therefore a U-turn, which a crossroads must have and a two-slot chunk must not. Positions
    /// are in cells, so adding 0.5 puts a chunk between two of them, while shape coordinates are on
    /// a much finer scale.
    /// </summary>
    private static readonly Dictionary<string, Action<RoadNetworkDB, RoadSkeletonDB>> Breaks = new()
    {
        ["chunk id not its index"] = (db, _) => db.chunckDatas[3].id = 4,
        ["theme missing"] = (db, _) => db.chunckDatas[0].themeId = 999,
        ["theme of another type"] = (db, _) => First(db, c => c.type == ChunckType.Road_T).themeId = NetworkGeneratorThemes.StreetX,
        ["default theme missing"] = (db, _) => db.chunckThemeDatas = db.chunckThemeDatas.Where(t => t.id != 200).ToArray(),
        ["spawn chunk missing"] = (db, _) => db.cityDatas[5].spawnChunckIds = [db.cityDatas[5].spawnChunckIds[0], db.chunckDatas.Length],
        ["spawn chunk without route points"] = (db, _) => db.cityDatas[2].spawnChunckIds = [First(db, c => c.isHighway).id],
        ["city without spawn chunk"] = (db, _) => db.cityDatas[7].spawnChunckIds = [],
        ["toll booth listed by two cities"] = (db, _) => db.cityDatas[1].tollBoothIds = [.. db.cityDatas[1].tollBoothIds, db.cityDatas[0].tollBoothIds[0]],
        ["toll booth listed by no city"] = (db, _) => db.cityDatas[0].tollBoothIds = db.cityDatas[0].tollBoothIds[1..],
        ["logistics centre listed by no city"] = (db, _) => db.cityDatas[3].logisticsCenterIds = [],
        ["place named by no chunk"] = (db, _) => First(db, c => c.serviceAreaId != -1).serviceAreaId = -1,
        ["city labelled twice"] = (db, _) => First(db, c => c.cityId == -1 && !c.isHighway).cityId = 0,
        ["highway flag against its theme"] = (db, _) => First(db, c => c.isHighway).isHighway = false,
        ["duplicate city id"] = (db, _) => db.cityDatas[11].id = 10,
        ["sign city missing"] = (db, _) => db.chunckDatas[0].nearestCities[0] = 40,
        ["slot ids out of build order"] = (db, _) => db.chunckDatas[2].slotIds[0] += 1,
        ["scale not one"] = (db, _) => db.chunckDatas[0].scale = Vector3.Zero,
        ["off the grid"] = (db, _) => db.chunckDatas[0].position += new Vector3(0.5f, 0, 0),
        ["two chunks on one cell"] = (db, _) => db.chunckDatas[1].position = db.chunckDatas[0].position,
        ["chunk turned the wrong way"] = (db, _) => First(db, c => c.type == ChunckType.Road_90).euler += new Vector3(0, 90, 0),
        ["chunk removed"] = (db, _) => RemoveChunk(db, First(db, c => c.isHighway && c.type == ChunckType.Road && c.tollBoothId == -1 && c.serviceAreaId == -1).id),
        ["neighbour bookkeeping wrong"] = (db, _) => db.chunckDatas[0].neighborChuncks[0] = 1 + db.chunckDatas[0].neighborChuncks[0],
        ["chunk beside a corner joint"] = (db, _) => AddChunkBesideACorner(db),
        ["theme without skeleton entry"] = (_, sk) => sk.themes = sk.themes.Where(t => t.themeId != 3).ToArray(),
        ["shape with a slot too few"] = (_, sk) => sk.GetShape(ChunckType.Road_T)!.slots = sk.GetShape(ChunckType.Road_T)!.slots[..2],
        ["portal off its place"] = (_, sk) => sk.GetShape(ChunckType.Road)!.portals[0].position += new Vector3(0, 0, 1),
        ["portal misnamed"] = (_, sk) => sk.GetShape(ChunckType.Road_X)!.portals[3].name = "p_2_enter",
        ["U-turn link missing on a crossroads"] = (_, sk) => sk.GetShape(ChunckType.Road_X)!.links = sk.GetShape(ChunckType.Road_X)!.links.Where(l => l.from / 2 != l.to / 2).ToArray(),
        ["link on a two-slot chunk to its own exit"] = (_, sk) => sk.GetShape(ChunckType.Road)!.links = [.. sk.GetShape(ChunckType.Road)!.links, new ChunckShapeLink { from = 0, to = 1, line = [new(8, 0, -250), new(-8, 0, -250)] }],
        ["minimap line not ending at its portal"] = (_, sk) => sk.GetShape(ChunckType.Road_90)!.links[0].line[^1] += new Vector3(3, 0, 0),
        ["lane path driving the wrong way"] = (_, sk) => { var p = sk.GetShape(ChunckType.Road)!.lanePaths[0]; p.lanes = p.lanes.Select(l => l.Reverse().ToArray()).ToArray(); },
        ["lane leaving the cell"] = (_, sk) => sk.GetShape(ChunckType.Road_135)!.lanePaths[0].lanes[1][5] = new Vector3(400, 0, 0),
    };

    /// <summary>
    /// The second text is a fragment of the expected message, matched with case. Some fragments
    /// carry numbers of the generated network: "spawn chunk 248" comes from using
    /// chunckDatas.Length as an id, the first one past the end, so it holds only while the network
    /// has 248 chunks and must follow the generator when that count changes.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "chunk id not its index", "differs from its index" },
        { "theme missing", "theme 999 does not exist" },
        { "theme of another type", "is for Road_X, the cell is Road_T" },
        { "default theme missing", "default theme 200 of Road_90 is missing" },
        { "spawn chunk missing", "spawn chunk 248 does not exist" },
        { "spawn chunk without route points", "without route start" },
        { "city without spawn chunk", "city 7 has no spawn chunk" },
        { "toll booth listed by two cities", "is listed by 2 cities" },
        { "toll booth listed by no city", "is listed by 0 cities" },
        { "logistics centre listed by no city", "city 3 has no logistics centre" },
        { "place named by no chunk", "is named by 0 chunks" },
        { "city labelled twice", "city 0 is named by 2 chunks" },
        { "highway flag against its theme", "isHighway False does not match" },
        { "duplicate city id", "city id 10 is used 2 times" },
        { "sign city missing", "sign city 40 does not exist" },
        { "slot ids out of build order", "slots are numbered in build order" },
        { "scale not one", "expected (1, 1, 1)" },
        { "off the grid", "is not a grid cell" },
        { "two chunks on one cell", "shares its cell" },
        { "chunk turned the wrong way", "expected exactly one" },
        { "chunk removed", "meets 0 slots" },
        { "neighbour bookkeeping wrong", "neighbour lists name chunk" },
        { "chunk beside a corner joint", "has a chunk in a cell beside the corner" },
        { "theme without skeleton entry", "theme 3 \"Chuncks/gaosu\" has no skeleton entry" },
        { "shape with a slot too few", "shape Road_T: 2 slots, its type needs 3" },
        { "portal off its place", "portal p_1_enter at" },
        { "portal misnamed", "is named \"p_2_enter\", expected \"p_2_exit\"" },
        { "U-turn link missing on a crossroads", "shape Road_X: links" },
        { "link on a two-slot chunk to its own exit", "shape Road: links" },
        { "minimap line not ending at its portal", "does not run from its start portal to its end portal" },
        { "lane path driving the wrong way", "does not start on the incoming side" },
        { "lane leaving the cell", "leaves the cell" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenNetworkIsRejected(string broken, string expected)
    {
        var (db, sk) = RoadFixture.Fresh();
        // Without a clean start, an error found below might not come from the break.
        Assert.Empty(RoadNetworkValidator.Validate(db, sk));
        Breaks[broken](db, sk);
        // Breaks swap ids and arrays behind the links made at loading, so the links are made again
        // before validating.
        db.Attach();
        var errors = RoadNetworkValidator.Validate(db, sk);
        // One edit can violate several rules at once, so the expected text only has to be among
        // the errors. The message shows the first ten to keep a failure readable.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)),
            $"expected an error containing \"{expected}\", got:\n" + string.Join("\n", errors.Take(10)));
    }

    [Fact]
    public void EveryBreakHasACase()
    {
        // A break without a case would never run. Sorting both name lists also exposes a case
        // listed twice, since dictionary keys are unique.
        Assert.Equal(Breaks.Keys.Order(), Cases.Select(c => (string)c[0]).Order());
    }

    [Fact]
    public void RingWithoutAWayToTurnIsNotDrivableBothWays()
    {
        // Four corners joined into a ring: every slot is joined, but a car going round one way can never turn round.
        var (_, sk) = RoadFixture.Fresh();
        // A minimal network with one city, one logistics centre and a theme for each shape. Theme
        // ids are 100 times the type value, which gives Road_90 the id 200 that the corners below
        // use.
        var db = new RoadNetworkDB
        {
            chunckThemeDatas = Enum.GetValues<ChunckType>().Select(t => new ChunckThemeData { id = 100 * (int)t, type = t, path = "Chuncks/t" + (int)t }).ToArray(),
            cityDatas = [new CityData { id = 0, name = "环城", pinyin = "HuanCheng", logisticsCenterIds = [0], spawnChunckIds = [0] }],
            logisticsCenterDatas = [new LogisticsCenterData { id = 0, name = "环城" }],
        };
        // The skeleton's theme list has to match the new themes. The empty route points are there
        // so that chunk 0 can serve as spawn chunk.
        sk.themes = db.chunckThemeDatas.Select(t => new ChunckThemeLayout
        {
            themeId = t.id, path = t.path, type = t.type,
            navStart = new RoutePoint(), navStop = new RoutePoint(), spawnPoint = new RoutePoint(),
        }).ToArray();
        // Road_90 joins local south and east; quarter turns place the four corners of a 2x2 ring.
        (int x, int z, float yaw)[] ring = [(0, 1, 0), (1, 1, 90), (1, 0, 180), (0, 0, 270)];
        // Following the yaw: the corner at (0, 1) is unturned and opens south to (0, 0) and east
        // to (1, 1). The corner at (1, 1) is turned by 90, so south becomes west and east becomes
        // south, and it meets (0, 1) and (1, 0). Slot ids are 2i and 2i + 1, so corner 3 owns 6
        // and 7.
        db.chunckDatas = ring.Select((r, i) => new ChunckData
        {
            id = i, type = ChunckType.Road_90, themeId = 200, position = new Vector3(r.x, 0, r.z), euler = new Vector3(0, r.yaw, 0),
            scale = Vector3.One, slotIds = [2 * i, 2 * i + 1], nearestCities = [-1, -1],
            logisticsCenterId = i == 0 ? 0 : -1, cityId = i == 0 ? 0 : -1,
        }).ToArray();
        // Four corners with two slots each need eight slot records.
        db.slotDatas = Enumerable.Range(0, 8).Select(i => new ChunckSlotData { id = i }).ToArray();
        db.Attach();
        // Built before the neighbour lists are filled in below; only its node count is read, at
        // the end of the test.
        var graph = RoadNetworkGraph.Build(db, sk);
        // Fills in the neighbour lists from geometry: two slots are joined when their world
        // positions coincide. Entry k of both lists belongs to the chunk's own slot k, so the loop
        // over k must keep its order.
        foreach (var c in db.chunckDatas)
        {
            var shape = sk.GetShape(c.type)!;
            var joined = new List<int>();
            var slots = new List<int>();
            for (int k = 0; k < 2; k++)
            {
                var w = RoadNetworkValidator.ToWorld(c, shape.slots[k].position);
                // Using c's shape for the other chunks works because all four corners have the
                // same type. Single makes the test fail if a slot meets no partner or more than
                // one, which would mean the ring is not closed.
                var other = db.chunckDatas.Where(o => o != c).SelectMany(o => Enumerable.Range(0, 2).Select(j => (o, j)))
                    .Single(t => Vector3.Distance(RoadNetworkValidator.ToWorld(t.o, shape.slots[t.j].position), w) < 0.01f);
                joined.Add(other.o.id);
                slots.Add(other.o.slotIds[other.j]);
            }
            c.neighborChuncks = joined.ToArray();
            c.neighborSlots = slots.ToArray();
        }
        var errors = RoadNetworkValidator.Validate(db, sk);
        Assert.Contains(errors, e => e.Contains("not strongly connected", StringComparison.Ordinal));
        // Four chunks with two slots, each with an enter and an exit portal: 4 * 2 * 2 = 16.
        Assert.Equal(16, graph.Nodes.Length);
    }

    /// <summary>
    /// Removes one chunk and closes the gap in chunk and slot ids. If chunk 5 goes, chunk 6 becomes
    /// 5 and its slots move down by the number that chunk 5 had. Lists that named the removed chunk
    /// or its slots get -1.
    /// </summary>
    private static void RemoveChunk(RoadNetworkDB db, int id)
    {
        // Drop the cell and renumber so that only the hole in the road is wrong.
        var keep = db.chunckDatas.Where(c => c.id != id).ToList();
        var newId = keep.Select((c, i) => (c.id, i)).ToDictionary(t => t.id, t => t.i);
        int slot = 0;
        var slotMap = new Dictionary<int, int>();
        // This pass has to finish before neighbours are rewritten, because a neighbour slot can
        // belong to a chunk later in the list.
        foreach (var c in keep)
            for (int k = 0; k < c.slotIds.Length; k++) { slotMap[c.slotIds[k]] = slot; c.slotIds[k] = slot++; }
        foreach (var c in keep)
        {
            c.id = newId[c.id];
            for (int k = 0; k < c.neighborChuncks.Length; k++)
            {
                c.neighborChuncks[k] = newId.TryGetValue(c.neighborChuncks[k], out int n) ? n : -1;
                c.neighborSlots[k] = slotMap.TryGetValue(c.neighborSlots[k], out int s) ? s : -1;
            }
        }
        // The lookup throws for a removed spawn chunk, so the caller must pick a chunk that no
        // city spawns on.
        foreach (var city in db.cityDatas) city.spawnChunckIds = city.spawnChunckIds.Select(s => newId[s]).ToArray();
        db.chunckDatas = keep.ToArray();
        db.slotDatas = Enumerable.Range(0, slot).Select(i => new ChunckSlotData { id = i }).ToArray();
    }

    private static void AddChunkBesideACorner(RoadNetworkDB db)
    {
        // The first jog cell of a highway exits at a corner; put a straight street in the cell ahead of it.
        var jog = First(db, c => c.type == ChunckType.Road_135 && c.slotIds.Length == 2 && c.neighborChuncks.Length == 2
            && db.chunckDatas[c.neighborChuncks[1]].type == ChunckType.Road_135);
        // The exit corner in the chunk's own frame is (1, 0, 1); turning it with the chunk tells
        // which side of the cell it lies on in the world.
        var corner = RoadNetworkValidator.DirToWorld(jog, new Vector3(1, 0, 1));
        // Rounding first removes the small error of the rotation, so an X of about -1 moves the
        // new chunk exactly one cell to the left.
        var at = jog.position + new Vector3(MathF.Sign(MathF.Round(corner.X)), 0, 0);
        int slot = db.slotDatas.Length;
        // The new chunk takes the next free chunk id and slot ids and names no neighbours, so the
        // numbering stays valid and its place beside the corner is what breaks the rule.
        db.chunckDatas = [.. db.chunckDatas, new ChunckData
        {
            id = db.chunckDatas.Length, type = ChunckType.Road, themeId = 0, position = at, scale = Vector3.One,
            slotIds = [slot, slot + 1], neighborChuncks = [-1, -1], neighborSlots = [-1, -1], nearestCities = [-1, -1],
        }];
        db.slotDatas = [.. db.slotDatas, new ChunckSlotData { id = slot }, new ChunckSlotData { id = slot + 1 }];
    }
}

internal static class NetworkGeneratorThemes
{
    /// <summary>
    /// Taken from the generator, so the "theme of another type" break keeps naming a real
    /// crossroads theme if the id changes.
    /// </summary>
    public const int StreetX = RoadGen.NetworkGenerator.ThemeStreetX;
}
