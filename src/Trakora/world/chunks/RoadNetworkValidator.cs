/*
 * Collects broken rules in one list, which Validate hands to its three stages as a callback, so
 * one run can report many faults. Skeleton shapes and database records are checked first; joints,
 * lanes and the route graph follow only when both passed, because that stage indexes slots,
 * portals and neighbour lists without checking them again. Inside a stage, a return, continue or
 * break skips just what can no longer be judged after an error. The geometry helpers are pure
 * functions, and RoadNetworkGraph places its nodes with the same ToWorld. The checked data is not
 * changed.
 */
using System.Globalization;
using System.Numerics;

namespace Trakora.World.Chunks;

/// <summary>
/// Checks a road network and its chunk skeletons against every rule their readers rely on: cell ids and themes, place
/// ownership, spawn chunks, the skeleton layout (slots, portals, links, minimap lines, lane paths), the joints between
/// neighbouring cells and that every city can be reached from every other by road. Returns the broken rules as text.
/// </summary>
public static class RoadNetworkValidator
{
    /// <summary>Joined slots must coincide this closely (world units).</summary>
    public const float JoinTolerance = 0.001f;
    /// <summary>How far a lane may reach beyond its cell (a road crossing a cell corner spills over it).</summary>
    public const float LaneMargin = 16f;

    /// <summary>
    /// Compared exactly, without a tolerance, with the scale of each cell.
    /// </summary>
    private static readonly Vector3 One = new(1, 1, 1);

    /// <summary>The minimap-line rule for end points: an x or z whose whole part is ±249 or ±24 is pushed out to ±250 or ±25.</summary>
    public static Vector3 PushToEdge(Vector3 p) => new(Push(p.X), p.Y, Push(p.Z));

    /// <summary>
    /// Truncation makes each case a range: 249 up to just below 250 becomes 250, while 248.99 and
    /// 250 stay as they are. A portal 1 unit inside the border, at 249, therefore gets its line end
    /// on the border.
    /// </summary>
    private static float Push(float v)
    {
        float whole = MathF.Truncate(v);
        if (whole == 249f) return 250f;
        if (whole == -249f) return -250f;
        if (whole == 24f) return 25f;
        if (whole == -24f) return -25f;
        return v;
    }

    /// <summary>A local point of a cell's skeleton in world units (the cell's grid position × 500 plus the point turned by the cell's yaw).</summary>
    public static Vector3 ToWorld(ChunckData cell, Vector3 local) =>
        cell.position * RoadNetworkDB.GridUnit + RotateYaw(local, cell.euler.Y);

    /// <summary>A local direction turned by the cell's yaw.</summary>
    public static Vector3 DirToWorld(ChunckData cell, Vector3 local) => RotateYaw(local, cell.euler.Y);

    /// <summary>Turns a local point by a yaw (degrees) about y; exact for the grid's quarter turns, so joined slots coincide bit for bit.</summary>
    public static Vector3 RotateYaw(Vector3 p, float yawDeg)
    {
        // The nearest number of quarter turns; 270 gives 3 and -90 gives -1.
        int quarter = (int)MathF.Round(yawDeg / 90f);
        // The double modulo brings negative turns into 0 to 3, so -1 becomes 3. These cases only
        // swap and negate components, which adds no rounding error as sine and cosine would. One
        // turn takes +z (0, 0, 1) to +x (1, 0, 0).
        if (MathF.Abs(quarter * 90f - yawDeg) < 1e-4f)
            return (((quarter % 4) + 4) % 4) switch
            {
                0 => p,
                1 => new Vector3(p.Z, p.Y, -p.X),
                2 => new Vector3(-p.X, p.Y, -p.Z),
                _ => new Vector3(-p.Z, p.Y, p.X),
            };
        // Other angles use the general formula, with the same turning sense as the cases above: at
        // 90 degrees it also gives (z, y, -x).
        double r = yawDeg * Math.PI / 180.0;
        double c = Math.Cos(r), s = Math.Sin(r);
        return new Vector3((float)(p.X * c + p.Z * s), p.Y, (float)(-p.X * s + p.Z * c));
    }

    /// <summary>
    /// The level axis to the right of a heading: +z (0, 0, 1) gives +x (1, 0, 0). The result has
    /// unit length only if the heading is a level unit vector.
    /// </summary>
    private static Vector3 Right(Vector3 h) => new(h.Z, 0, -h.X);

    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not each component, and
    /// the limit itself still counts as near.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float tol = 0.002f) => Vector3.Distance(a, b) <= tol;

    /// <summary>Every broken rule, one line each; empty when the network is sound.</summary>
    public static List<string> Validate(RoadNetworkDB db, RoadSkeletonDB skeletons)
    {
        var errors = new List<string>();
        void Err(string text) => errors.Add(text);

        ValidateShapes(skeletons, Err);
        ValidateRecords(db, skeletons, Err);
        // The last stage relies on what the first two establish, such as slot counts, list lengths
        // and ids equal to indices. Running it on broken data could throw instead of reporting.
        if (errors.Count == 0)
            ValidateJoinsAndRoutes(db, skeletons, Err);
        return errors;
    }

    // ---------------------------------------------------------------- skeleton layout

    private static void ValidateShapes(RoadSkeletonDB sk, Action<string> err)
    {
        // Goes through the declared types and not the chunks, so a type that no chunk uses still
        // needs exactly one geometry. GetShape would return the first of two and hide the second.
        foreach (var type in Enum.GetValues<ChunckType>())
        {
            var matches = sk.shapes.Where(s => s.type == type).ToList();
            if (matches.Count != 1) { err($"shape {type}: {matches.Count} geometries, expected 1"); continue; }
            ValidateShape(matches[0], err);
        }
    }

    private static void ValidateShape(ChunckShapeData shape, Action<string> err)
    {
        string tag = $"shape {shape.type}";
        int n = RoadNetworkDB.SlotCountOf(shape.type);
        // Stops here because the loops below index slots up to n.
        if (shape.slots.Length != n) { err($"{tag}: {shape.slots.Length} slots, its type needs {n}"); return; }
        float h = RoadSkeletonDB.HalfCell;
        for (int i = 0; i < n; i++)
        {
            var s = shape.slots[i];
            // At least one of x and z must lie on ±250, and neither may go beyond it. (250, 0, 0)
            // passes, as does the corner (250, 0, 250), but (250, 0, 300) fails the inside test.
            bool onBorder = MathF.Abs(MathF.Abs(s.position.X) - h) < 1e-3f || MathF.Abs(MathF.Abs(s.position.Z) - h) < 1e-3f;
            bool inside = MathF.Abs(s.position.X) <= h + 1e-3f && MathF.Abs(s.position.Z) <= h + 1e-3f;
            if (!onBorder || !inside || MathF.Abs(s.position.Y) > 1e-3f) err($"{tag}: slot {i + 1} at {F(s.position)} is not on the cell border");
            // The cell centre is the origin, so -position points to it and a positive dot product
            // means the slot faces inwards. A slot at (0, 0, 250) with forward (0, 0, -1) gives
            // 250.
            if (MathF.Abs(s.forward.Length() - 1) > 1e-3f || MathF.Abs(s.forward.Y) > 1e-3f) err($"{tag}: slot {i + 1} forward {F(s.forward)} is not a level unit axis");
            else if (Vector3.Dot(s.forward, -s.position) <= 0) err($"{tag}: slot {i + 1} forward does not point into the chunk");
            // Compares only with earlier slots, so a coinciding pair is reported once.
            for (int j = 0; j < i; j++)
                if (Near(shape.slots[j].position, s.position)) err($"{tag}: slots {j + 1} and {i + 1} share a place");
        }

        // Portals: two per slot, 2i enter and 2i+1 exit, 8 to the side and 1 inside, facing the slot's forward.
        if (shape.portals.Length != 2 * n) err($"{tag}: {shape.portals.Length} portals, expected {2 * n}");
        else
            for (int i = 0; i < n; i++)
            {
                var s = shape.slots[i];
                for (int e = 0; e < 2; e++)
                {
                    var p = shape.portals[2 * i + e];
                    bool enter = e == 0;
                    string name = $"p_{i + 1}_{(enter ? "enter" : "exit")}";
                    // For a slot at (0, 0, 250) with forward (0, 0, -1), right is (-1, 0, 0), so
                    // the enter portal belongs at (-8, 0, 249) and the exit portal at (8, 0, 249).
                    var want = s.position + Right(s.forward) * (enter ? RoadSkeletonDB.PortalSide : -RoadSkeletonDB.PortalSide) + s.forward * RoadSkeletonDB.PortalInset;
                    if (p.name != name) err($"{tag}: portal {2 * i + e} is named \"{p.name}\", expected \"{name}\"");
                    if (p.slot != i || p.enter != enter) err($"{tag}: portal {name} is not the {(enter ? "enter" : "exit")} portal of slot {i + 1}");
                    if (!Near(p.position, want, 0.01f)) err($"{tag}: portal {name} at {F(p.position)}, expected {F(want)}");
                    if (!Near(p.forward, s.forward, 0.001f)) err($"{tag}: portal {name} does not face its slot's forward");
                }
            }

        // Links: every enter portal to the exit portal of every other slot (and its own with four slots), in that order.
        var want2 = new List<(int, int)>();
        // Two slots need (0, 3) and (2, 1); three slots need 6 links; four slots need 16, since
        // there each enter portal also links to the exit of its own slot, as in (0, 1).
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                if (i != j || n == 4) want2.Add((2 * i, 2 * j + 1));
        var have = shape.links.Select(l => (l.from, l.to)).ToList();
        // The sequence must match in order too. A match also proves that the link indices lie
        // below 2n, so with 2n portals present the line check can use them directly.
        if (!have.SequenceEqual(want2)) err($"{tag}: links {string.Join(" ", have)} differ from the required {string.Join(" ", want2)}");
        else if (shape.portals.Length == 2 * n)
            foreach (var l in shape.links)
            {
                if (l.line.Length < 2) { err($"{tag}: link {l.from}->{l.to} has no minimap line"); continue; }
                // The expected ends are the portal positions after the edge push: a portal at (-8,
                // 0, 249) needs its line to begin or end at (-8, 0, 250).
                if (!Near(l.line[0], PushToEdge(shape.portals[l.from].position), 0.01f) || !Near(l.line[^1], PushToEdge(shape.portals[l.to].position), 0.01f))
                    err($"{tag}: minimap line of link {l.from}->{l.to} does not run from its start portal to its end portal");
            }

        // Lane paths: lanes inside the cell, starting at their entry slot on its incoming side, ending at their exit slot.
        var entering = new HashSet<int>();
        // Together with the set above, records which slots the accepted paths use. A path skipped
        // by a continue below is not recorded, so its error may be followed by one about a slot
        // without traffic.
        var leaving = new HashSet<int>();
        foreach (var path in shape.lanePaths)
        {
            string ptag = $"{tag} lane path \"{path.name}\"";
            // A path must join two different slots, even in a four-slot chunk, whose links do
            // allow turning back through the same slot.
            if (path.fromSlot < 0 || path.fromSlot >= n || path.toSlot < 0 || path.toSlot >= n || path.fromSlot == path.toSlot)
            { err($"{ptag}: slots {path.fromSlot}->{path.toSlot} are not two slots of the chunk"); continue; }
            // The later steps go by the actual lanes, so the stated number of ways has to agree
            // with them.
            if (path.numberOfWays < 1 || path.lanes.Length != path.numberOfWays) { err($"{ptag}: {path.lanes.Length} lanes for {path.numberOfWays} ways"); continue; }
            if (path.pathPoint.Length < 2) err($"{ptag}: fewer than two control points");
            var from = shape.slots[path.fromSlot];
            var to = shape.slots[path.toSlot];
            for (int w = 0; w < path.lanes.Length; w++)
            {
                var lane = path.lanes[w];
                // Two points are the minimum, because the direction tests below use the first two
                // and the last two.
                if (lane.Length < 2) { err($"{ptag}: lane {w} has fewer than two points"); continue; }
                // With the margin, x and z may reach ±266; the break reports only the first point
                // outside for each lane.
                foreach (var p in lane)
                    if (MathF.Abs(p.X) > h + LaneMargin || MathF.Abs(p.Z) > h + LaneMargin) { err($"{ptag}: lane {w} leaves the cell at {F(p)}"); break; }
                if (!AtSlot(lane[0], from, incoming: true)) err($"{ptag}: lane {w} does not start on the incoming side of slot {path.fromSlot + 1}");
                if (!AtSlot(lane[^1], to, incoming: false)) err($"{ptag}: lane {w} does not end on the outgoing side of slot {path.toSlot + 1}");
                // Slot axes point into the chunk, so a lane must start along its entry slot's axis
                // and end against its exit slot's axis. That explains the opposite signs in this
                // test and the next.
                if (Vector3.Dot(lane[1] - lane[0], from.forward) <= 0) err($"{ptag}: lane {w} does not start into the chunk");
                if (Vector3.Dot(lane[^1] - lane[^2], to.forward) >= 0) err($"{ptag}: lane {w} does not end out of the chunk");
            }
            entering.Add(path.fromSlot);
            leaving.Add(path.toSlot);
        }
        for (int i = 0; i < n; i++)
        {
            if (!entering.Contains(i)) err($"{tag}: no lane path enters through slot {i + 1}");
            if (!leaving.Contains(i)) err($"{tag}: no lane path leaves through slot {i + 1}");
        }
    }

    private static bool AtSlot(Vector3 p, ChunckShapeSlot slot, bool incoming)
    {
        // Splits the offset from the slot into a part along its axis and a part to its right. The
        // point must lie on the border line and at most 15.5 to one side: right for incoming
        // lanes, left for outgoing. For the slot (0, 0, 250) facing (0, 0, -1), the point (-5, 0,
        // 250) has side 5 and is incoming. A side of exactly 0 fails both ways.
        var d = p - slot.position;
        float along = Vector3.Dot(d, slot.forward);
        float side = Vector3.Dot(d, Right(slot.forward));
        return MathF.Abs(along) < 0.01f && (incoming ? side > 0 : side < 0) && MathF.Abs(side) <= 15.5f;
    }

    // ---------------------------------------------------------------- records

    private static void ValidateRecords(RoadNetworkDB db, RoadSkeletonDB sk, Action<string> err)
    {
        // The id lookups return the first match, so a second record with the same id could not be
        // found through them.
        Unique(db.cityDatas.Select(c => c.id), "city", err);
        Unique(db.logisticsCenterDatas.Select(c => c.id), "logistics centre", err);
        Unique(db.tollBoothDatas.Select(c => c.id), "toll booth", err);
        Unique(db.serviceAreaDatas.Select(c => c.id), "service area", err);
        Unique(db.chunckThemeDatas.Select(c => c.id), "theme", err);
        Unique(db.chunckThemeDatas.Select(t => t.FileName), "theme file name", err);
        foreach (var c in db.cityDatas)
            if (c.id < 0) err($"city \"{c.name}\" has the id {c.id}; ids below 0 mean none");
        // The cast to the shared base type lets the four kinds of place be joined into one
        // sequence, and the message then names the actual type.
        foreach (var p in db.cityDatas.Cast<LocationData>().Concat(db.logisticsCenterDatas).Concat(db.tollBoothDatas).Concat(db.serviceAreaDatas))
            if (string.IsNullOrWhiteSpace(p.name)) err($"{p.GetType().Name} {p.id} has no name");
        foreach (var c in db.cityDatas)
            if (string.IsNullOrWhiteSpace(c.pinyin)) err($"city {c.id} has no pinyin");

        // Themes: the default of each type exists with that type; every theme's type has a geometry and a layout entry.
        foreach (var type in Enum.GetValues<ChunckType>())
        {
            // Looks up 100 times the type's number, so the type with value 2 needs a theme 200
            // that also carries that type.
            var def = db.GetChunckThemeData(RoadNetworkDB.DefaultThemeIdOf(type));
            if (def == null) err($"default theme {RoadNetworkDB.DefaultThemeIdOf(type)} of {type} is missing");
            else if (def.type != type) err($"default theme {def.id} has the type {def.type}, expected {type}");
        }
        foreach (var t in db.chunckThemeDatas)
        {
            if (string.IsNullOrWhiteSpace(t.FileName)) err($"theme {t.id} has no path");
            var layout = sk.GetTheme(t.id);
            // Without a layout the comparisons below have nothing to read, so the theme is left
            // after this error.
            if (layout == null) { err($"theme {t.id} \"{t.path}\" has no skeleton entry"); continue; }
            if (layout.path != t.path || layout.type != t.type) err($"theme {t.id}: skeleton entry \"{layout.path}\" ({layout.type}) differs from \"{t.path}\" ({t.type})");
            // The flag must agree in both directions: set when the file name contains the mark,
            // clear when it does not. The search is case-sensitive.
            if (layout.highway != t.FileName.Contains(RoadSkeletonDB.HighwayMark, StringComparison.Ordinal))
                err($"theme {t.id}: highway flag {layout.highway} does not match its name \"{t.FileName}\"");
        }

        // Cells.
        var n = db.chunckDatas.Length;
        if (n == 0) err("the network has no chunks");
        // Maps a grid cell to the first chunk found in it, so that a later chunk in the same cell
        // can name the one it collides with.
        var cells = new Dictionary<(int, int), int>();
        // Runs on across chunks and is not reset: a four-slot chunk followed by a three-slot one
        // must hold 0 to 3 and then 4 to 6.
        int nextSlot = 0;
        // Chunks that name each place, under keys such as "toll:12". The kind words must be the
        // same as those in the usage check after the cell loop.
        var placeUse = new Dictionary<string, List<int>>();
        void Use(string kind, int id, int chunk)
        {
            string key = kind + ":" + id.ToString(CultureInfo.InvariantCulture);
            if (!placeUse.TryGetValue(key, out var list)) placeUse[key] = list = [];
            list.Add(chunk);
        }
        for (int i = 0; i < n; i++)
        {
            var c = db.chunckDatas[i];
            string tag = $"chunk {i}";
            // GetChunckData takes the id as an array index, so a shifted id would return another
            // chunk.
            if (c.id != i) err($"{tag}: id {c.id} differs from its index");
            var theme = db.GetChunckThemeData(c.themeId);
            if (theme == null) err($"{tag}: theme {c.themeId} does not exist");
            else
            {
                if (theme.type != c.type) err($"{tag}: theme {theme.id} is for {theme.type}, the cell is {c.type}");
                bool highwayName = theme.FileName.Contains(RoadSkeletonDB.HighwayMark, StringComparison.Ordinal);
                // Tests the cell's own flag against the theme's file name, by the same rule as the
                // layout's flag.
                if (c.isHighway != highwayName) err($"{tag}: isHighway {c.isHighway} does not match its theme \"{theme.FileName}\"");
            }
            if (c.scale != One) err($"{tag}: scale {F(c.scale)}, expected (1, 1, 1)");
            // Only 0, 90, 180 and 270 pass, which keeps RotateYaw on its exact branch for the
            // joint checks.
            if (c.euler.X != 0 || c.euler.Z != 0 || c.euler.Y % 90 != 0 || c.euler.Y < 0 || c.euler.Y >= 360)
                err($"{tag}: rotation {F(c.euler)} is not a quarter turn about y");
            if (c.position.Y != 0 || c.position.X != MathF.Round(c.position.X) || c.position.Z != MathF.Round(c.position.Z))
                err($"{tag}: position {F(c.position)} is not a grid cell");
            // The cast drops fractions, so a position already reported as off the grid may also be
            // reported as sharing a cell.
            var key = ((int)c.position.X, (int)c.position.Z);
            if (cells.TryGetValue(key, out int other)) err($"{tag}: shares its cell {F(c.position)} with chunk {other}");
            else cells[key] = i;

            int slots = RoadNetworkDB.SlotCountOf(c.type);
            // On a wrong count nextSlot does not advance, so later chunks may then report shifted
            // slot ids as well. Correct the first such error before judging the rest.
            if (c.slotIds.Length != slots) err($"{tag}: {c.slotIds.Length} slot ids, its type has {slots} slots");
            else
                for (int k = 0; k < slots; k++, nextSlot++)
                    if (c.slotIds[k] != nextSlot) err($"{tag}: slot id {c.slotIds[k]} at place {k}, expected {nextSlot} (slots are numbered in build order)");
            // Only the lengths are checked here; the entries are compared with the real joints in
            // the next stage.
            if (c.neighborChuncks.Length != slots || c.neighborSlots.Length != slots) err($"{tag}: neighbour lists do not have one entry per slot");
            if (c.nearestCities.Length != slots) err($"{tag}: {c.nearestCities.Length} sign cities, expected one per slot ({slots})");
            // -1 means that the sign shows no city, so it is skipped.
            foreach (int city in c.nearestCities)
                if (city != -1 && db.GetCityData(city) == null) err($"{tag}: sign city {city} does not exist");

            // A place is counted as used only if its record exists; a missing one is reported here
            // instead.
            if (c.cityId != -1) { if (db.GetCityData(c.cityId) == null) err($"{tag}: city {c.cityId} does not exist"); else Use("city", c.cityId, i); }
            if (c.serviceAreaId != -1) { if (db.GetServiceAreaData(c.serviceAreaId) == null) err($"{tag}: service area {c.serviceAreaId} does not exist"); else Use("service", c.serviceAreaId, i); }
            if (c.tollBoothId != -1)
            {
                if (db.GetTollBoothData(c.tollBoothId) == null) err($"{tag}: toll booth {c.tollBoothId} does not exist");
                else Use("toll", c.tollBoothId, i);
                // Counts the cities that list the booth. GetTollBoothCity returns the first of
                // them, so a second owner would be ignored, and with none the booth would have no
                // city.
                int owners = db.cityDatas.Count(x => x.tollBoothIds.Contains(c.tollBoothId));
                if (owners != 1) err($"{tag}: toll booth {c.tollBoothId} is listed by {owners} cities, expected exactly one");
            }
            if (c.logisticsCenterId != -1)
            {
                if (db.GetLogisticsCenterDatas(c.logisticsCenterId) == null) err($"{tag}: logistics centre {c.logisticsCenterId} does not exist");
                else Use("centre", c.logisticsCenterId, i);
                int owners = db.cityDatas.Count(x => x.logisticsCenterIds.Contains(c.logisticsCenterId));
                if (owners != 1) err($"{tag}: logistics centre {c.logisticsCenterId} is listed by {owners} cities, expected exactly one");
            }
        }
        // By now nextSlot is the total over all chunks whose slot count was right.
        if (db.slotDatas.Length != nextSlot) err($"{db.slotDatas.Length} slot records for {nextSlot} slots");
        // Ids must equal indices; the break keeps one shift from being reported for each record
        // after it.
        for (int k = 0; k < db.slotDatas.Length; k++)
            if (db.slotDatas[k].id != k) { err($"slot record {k} has the id {db.slotDatas[k].id}"); break; }

        // Places: each used by exactly one chunk; each city labelled by exactly one chunk.
        foreach (var (kind, ids) in new[] {
            ("toll", db.tollBoothDatas.Select(x => x.id)), ("centre", db.logisticsCenterDatas.Select(x => x.id)),
            ("service", db.serviceAreaDatas.Select(x => x.id)), ("city", db.cityDatas.Select(x => x.id)) })
            foreach (int id in ids)
            {
                // A place that no chunk names has no entry and counts as 0, which is an error just
                // as a count of 2 is.
                int count = placeUse.TryGetValue(kind + ":" + id.ToString(CultureInfo.InvariantCulture), out var list) ? list.Count : 0;
                if (count != 1) err($"{kind} {id} is named by {count} chunks, expected exactly one");
            }
        foreach (var city in db.cityDatas)
        {
            // Covers the opposite direction to the cell loop: ids that a city lists must lead to
            // existing records.
            foreach (int b in city.tollBoothIds) if (db.GetTollBoothData(b) == null) err($"city {city.id} lists toll booth {b}, which does not exist");
            foreach (int b in city.logisticsCenterIds) if (db.GetLogisticsCenterDatas(b) == null) err($"city {city.id} lists logistics centre {b}, which does not exist");
            if (city.logisticsCenterIds.Length == 0) err($"city {city.id} has no logistics centre");
            if (city.spawnChunckIds.Length == 0) err($"city {city.id} has no spawn chunk");
            foreach (int s in city.spawnChunckIds)
            {
                // Skips the index into chunckDatas below when the id is out of range.
                if (s < 0 || s >= n) { err($"city {city.id}: spawn chunk {s} does not exist"); continue; }
                var layout = sk.GetTheme(db.chunckDatas[s].themeId);
                // A missing layout makes the first test true, so the two after it are evaluated
                // only when a layout exists.
                if (layout?.navStart == null || layout.navStop == null || layout.spawnPoint == null)
                    err($"city {city.id}: spawn chunk {s} has a theme without route start, route stop or spawn point");
            }
        }
    }

    private static void Unique<T>(IEnumerable<T> ids, string kind, Action<string> err)
    {
        // Grouping reports each repeated value once with its count, however many records share it.
        foreach (var g in ids.GroupBy(x => x).Where(g => g.Count() > 1))
            err($"{kind} id {g.Key} is used {g.Count()} times");
    }

    // ---------------------------------------------------------------- joints, lanes, reachability

    private static void ValidateJoinsAndRoutes(RoadNetworkDB db, RoadSkeletonDB sk, Action<string> err)
    {
        var chunks = db.chunckDatas;
        // The null check is waived because the shape stage has required one geometry for each
        // declared type.
        var shapes = chunks.Select(c => sk.GetShape(c.type)!).ToArray();
        // Slots by world x and z in hundredths, with height left out. Slot (250, 0, 0) of the cell
        // at grid (0, 0) and slot (-250, 0, 0) of the cell at (1, 0), both unturned, share the key
        // (25000, 0).
        var slotAt = new Dictionary<(long, long), List<(int chunk, int slot)>>();
        (long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 100), (long)MathF.Round(p.Z * 100));
        for (int i = 0; i < chunks.Length; i++)
            for (int k = 0; k < shapes[i].slots.Length; k++)
            {
                var key = Key(ToWorld(chunks[i], shapes[i].slots[k].position));
                if (!slotAt.TryGetValue(key, out var list)) slotAt[key] = list = [];
                list.Add((i, k));
            }

        // The joined chunk and its slot index for each slot, filled from geometry alone. The lane
        // and graph checks below read it.
        var joined = new (int chunk, int slot)[chunks.Length][];
        for (int i = 0; i < chunks.Length; i++)
        {
            joined[i] = new (int, int)[shapes[i].slots.Length];
            for (int k = 0; k < shapes[i].slots.Length; k++)
            {
                var slot = shapes[i].slots[k];
                var pos = ToWorld(chunks[i], slot.position);
                // Leaves out the chunk's own slots. None remaining means an open road end, and
                // more than one leaves the partner undecided.
                var others = slotAt[Key(pos)].Where(x => x.chunk != i).ToList();
                // Set before the tests so that an unjoined slot stays marked; the later loops skip
                // it by its negative chunk.
                joined[i][k] = (-1, -1);
                if (others.Count != 1) { err($"chunk {i} slot {k + 1} at {F(pos)} meets {others.Count} slots, expected exactly one"); continue; }
                var (oc, os) = others[0];
                var opos = ToWorld(chunks[oc], shapes[oc].slots[os].position);
                var fwd = DirToWorld(chunks[i], slot.forward);
                var ofwd = DirToWorld(chunks[oc], shapes[oc].slots[os].forward);
                // The key only narrows the search, so the true distance is tested here. Facing
                // slots have opposite axes, hence the comparison with the negated one.
                if (Vector3.Distance(pos, opos) > JoinTolerance || Vector3.Distance(fwd, -ofwd) > 0.001f)
                { err($"chunk {i} slot {k + 1} does not face chunk {oc} slot {os + 1}"); continue; }
                joined[i][k] = (oc, os);
                // neighborSlots holds network-wide slot ids, not places within the chunk, so the
                // partner's slotIds entry is compared. The joint is already stored, and wrong
                // lists do not remove it from the route graph.
                if (chunks[i].neighborChuncks[k] != oc || chunks[i].neighborSlots[k] != chunks[oc].slotIds[os])
                    err($"chunk {i} slot {k + 1}: neighbour lists name chunk {chunks[i].neighborChuncks[k]} slot {chunks[i].neighborSlots[k]}, the joint is chunk {oc} slot id {chunks[oc].slotIds[os]}");
            }
        }

        // A joint at a cell corner needs both cells beside the corner free: the road crosses the corner.
        var occupied = new HashSet<(int, int)>(chunks.Select(c => ((int)c.position.X, (int)c.position.Z)));
        for (int i = 0; i < chunks.Length; i++)
            for (int k = 0; k < shapes[i].slots.Length; k++)
            {
                var local = shapes[i].slots[k].position;
                // Both x and z must lie on ±250 for a corner; slots along an edge are skipped.
                if (MathF.Abs(MathF.Abs(local.X) - RoadSkeletonDB.HalfCell) > 1e-3f || MathF.Abs(MathF.Abs(local.Z) - RoadSkeletonDB.HalfCell) > 1e-3f) continue;
                var d = DirToWorld(chunks[i], local);
                // The signs of the turned corner give the two neighbours beside it. Local (250, 0,
                // 250) at yaw 90 becomes (250, 0, -250), so dx is 1 and dz is -1, and the cells (x
                // + 1, z) and (x, z - 1) must be free.
                int dx = Math.Sign((int)MathF.Round(d.X)), dz = Math.Sign((int)MathF.Round(d.Z));
                int x = (int)chunks[i].position.X, z = (int)chunks[i].position.Z;
                if (occupied.Contains((x + dx, z)) || occupied.Contains((x, z + dz)))
                    err($"chunk {i}: the corner joint of slot {k + 1} has a chunk in a cell beside the corner");
            }

        // Lanes go on: every lane end meets a lane start of the joined chunk, in the same direction.
        for (int i = 0; i < chunks.Length; i++)
            foreach (var path in shapes[i].lanePaths)
            {
                var (oc, os) = joined[i][path.toSlot];
                // The missing joint has already been reported, so its lanes are not reported
                // again.
                if (oc < 0) continue;
                // World start point and unit direction of the lanes that enter the joined chunk
                // through the shared slot. Gathered once per path, since its lanes all end at that
                // slot.
                var starts = shapes[oc].lanePaths.Where(p => p.fromSlot == os).SelectMany(p => p.lanes).Select(l => (p: ToWorld(chunks[oc], l[0]), d: DirToWorld(chunks[oc], Vector3.Normalize(l[1] - l[0])))).ToList();
                foreach (var lane in path.lanes)
                {
                    var end = ToWorld(chunks[i], lane[^1]);
                    var dir = DirToWorld(chunks[i], Vector3.Normalize(lane[^1] - lane[^2]));
                    // A lane goes on if some start lies within 0.05 units and its direction is
                    // less than a quarter turn away. The break limits this to one error per path
                    // and chunk.
                    if (!starts.Any(s => Vector3.Distance(s.p, end) < 0.05f && Vector3.Dot(s.d, dir) > 0))
                    { err($"chunk {i} lane path \"{path.name}\": a lane ends at {F(end)} where no lane of chunk {oc} goes on"); break; }
                }
            }

        // The route graph: portals are nodes; links inside chunks, and each exit portal to the enter portal it touches.
        var baseIndex = new int[chunks.Length + 1];
        // Running totals of portal counts: a two-slot chunk and then a three-slot one give 0, 4,
        // 10, so portal 3 of chunk 1 is node 7. The last entry is the number of nodes.
        for (int i = 0; i < chunks.Length; i++) baseIndex[i + 1] = baseIndex[i] + shapes[i].portals.Length;
        int nodes = baseIndex[^1];
        var next = new List<int>[nodes];
        var prev = new List<int>[nodes];
        for (int v = 0; v < nodes; v++) { next[v] = []; prev[v] = []; }
        // Each edge is also stored reversed, so that a search over prev finds the nodes that can
        // reach the start.
        void Edge(int a, int b) { next[a].Add(b); prev[b].Add(a); }
        for (int i = 0; i < chunks.Length; i++)
        {
            foreach (var l in shapes[i].links) Edge(baseIndex[i] + l.from, baseIndex[i] + l.to);
            for (int k = 0; k < shapes[i].slots.Length; k++)
            {
                var (oc, os) = joined[i][k];
                if (oc < 0) continue;
                var exit = ToWorld(chunks[i], shapes[i].portals[2 * k + 1].position);
                var enter = ToWorld(chunks[oc], shapes[oc].portals[2 * os].position);
                // Both portals sit 1 unit inside their own cell, on the same line across the
                // border: an exit at (8, 0, 249) meets an enter at (8, 0, 251). A wrong distance
                // is reported, but the edge is still added.
                if (MathF.Abs(Vector3.Distance(exit, enter) - 2 * RoadSkeletonDB.PortalInset) > 0.01f)
                    err($"chunk {i} exit portal of slot {k + 1} lies {Vector3.Distance(exit, enter):0.###} from the enter portal of chunk {oc} slot {os + 1}, expected 2");
                Edge(baseIndex[i] + 2 * k + 1, baseIndex[oc] + 2 * os);
            }
        }
        if (nodes == 0) return;
        var fromFirst = Reach(0, next);
        var toFirst = Reach(0, prev);
        // Two searches are enough for the whole graph: if node 0 reaches each node and each node
        // reaches node 0, any pair is connected by way of node 0.
        if (fromFirst.Count(x => x) != nodes || toFirst.Count(x => x) != nodes)
        {
            // Counts a portal once even if it fails in both directions.
            int stuck = Enumerable.Range(0, nodes).Count(v => !fromFirst[v] || !toFirst[v]);
            err($"the route graph is not strongly connected: {stuck} of {nodes} portals cannot be reached from, or cannot reach, the others");
            // Name the city pairs that cannot be driven.
            foreach (var a in db.cityDatas)
            {
                if (a.spawnChunckIds.Length == 0) continue;
                // Starts at the first portal of the city's first spawn chunk, and the other city
                // is tested at the same kind of node. Pairs are directed, so a one-way gap is
                // reported only for the direction that fails.
                var seen = Reach(baseIndex[a.spawnChunckIds[0]], next);
                foreach (var b in db.cityDatas)
                    if (b != a && b.spawnChunckIds.Length > 0 && !seen[baseIndex[b.spawnChunckIds[0]]])
                        err($"city {a.id} {a.name} cannot reach city {b.id} {b.name} by road");
            }
        }
    }

    /// <summary>
    /// Depth-first search with its own stack, so a large network cannot exhaust the call stack.
    /// Nodes are marked when pushed, which puts each on the stack at most once and ends the search
    /// on cycles.
    /// </summary>
    private static bool[] Reach(int start, List<int>[] edges)
    {
        var seen = new bool[edges.Length];
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        while (stack.Count > 0)
        {
            int v = stack.Pop();
            foreach (int w in edges[v])
                if (!seen[w]) { seen[w] = true; stack.Push(w); }
        }
        return seen;
    }

    /// <summary>
    /// The invariant culture keeps decimal points and separating commas distinct in messages;
    /// values are rounded to three decimals, so a smaller deviation does not show.
    /// </summary>
    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
