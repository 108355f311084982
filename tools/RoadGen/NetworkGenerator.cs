/*
 * Turns the fixed tables of cities and links into the road database, the road skeletons and a text
 * map. Generate lays out the city lattices, routes the highways one by one around what is already
 * placed, then gives every cell a shape and rotation; records come last because a neighbour's slot
 * number depends on its shape. The steps share the grid of cells and the set of reserved cells,
 * and Place, the one way into the grid, refuses a cell found in either. An instance serves one
 * Generate call: a second would place the same cities again and throw.
 */
using System.Numerics;
using System.Text;
using Trakora.World.Chunks;

namespace RoadGen;

/// <summary>
/// Lays out the road network of northern China on the chunk grid: each city a lattice of streets, highways between
/// neighbouring cities leaving through an adapter cell and a toll booth, found by a search on the grid that keeps one free
/// cell between unrelated roads. Deterministic: the same input gives the same files.
/// </summary>
public sealed class NetworkGenerator
{
    // Grid directions: even indices are cell edges, odd indices cell corners.
    private static readonly (int dx, int dz)[] Dir = [(0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1)];
    /// <summary>
    /// Directions run clockwise from north in steps of 45 degrees, so turning is addition modulo 8:
    /// +2 is right, +4 back and +6 left. Left is written +6 and not -2 because % keeps a negative
    /// sign in C#.
    /// </summary>
    private const int North = 0, East = 2, South = 4, West = 6;
    private static int Opp(int d) => (d + 4) % 8;
    private static int RightOf(int d) => (d + 2) % 8;

    /// <summary>Local slot directions of each shape, in slot order (matches <see cref="ShapeBuilder.SlotsOf"/>).</summary>
    private static int[] LocalSlotDirs(ChunckType t) => t switch
    {
        ChunckType.Road or ChunckType.Road_Adapter => [South, North],
        ChunckType.Road_90 => [South, East],
        ChunckType.Road_135 => [South, 1],
        ChunckType.Road_T => [South, West, East],
        _ => [South, North, West, East],
    };

    /// <summary>
    /// The role settles the theme, which cells may take a highway exit, and where road-sign
    /// searches stop; the shape comes separately, from the ports.
    /// </summary>
    public enum Role { Street, Logistics, Parking, Adapter, Toll, Highway, Service }

    /// <summary>
    /// Filled in stages: layout sets position, role and ports, Commit may still add a port to a
    /// street cell, Classify sets Type and Quarter, and BuildDatabase sets Id. A later stage's
    /// fields mean nothing before it has run.
    /// </summary>
    public sealed class Cell
    {
        public int X, Z;
        public int Ports;          // bit per direction
        public Role Role;
        public int Owner = -1;     // city the cell belongs to (-1 for highway cells)
        public int Link = -1;      // highway link index
        public bool Label;         // carries the city's minimap label
        /// <summary>
        /// Indices into the matching record tables, or -1 where the cell has no such facility.
        /// </summary>
        public int TollBooth = -1, ServiceArea = -1, Logistics = -1;
        public string Tooltip = "";
        public ChunckType Type;
        public int Quarter;        // yaw / 90
        public int Id = -1;
        public int CitySide = -1;  // adapters and toll booths: the direction of their city
        public bool Has(int d) => (Ports & (1 << d)) != 0;
    }

    /// <summary>
    /// LogisticsCell and ParkingCell are offsets from (X, Z), not grid positions. They must fall on
    /// a street between two junctions: 北京's (1, 0) lies between the junctions at (0, 0) and (2, 0).
    /// </summary>
    public sealed record CityPlan(int Id, string Name, string Pinyin, string Short, CityData.CitySize Size, int X, int Z,
        (int x, int z) LogisticsCell, (int x, int z) ParkingCell);

    /// <summary>The twelve cities; ids are shared with the career's city table.</summary>
    public static readonly CityPlan[] Cities =
    [
        new(0, "北京", "BeiJing", "京", CityData.CitySize.Large, 0, 0, (1, 0), (-1, 0)),
        new(1, "天津", "TianJin", "津", CityData.CitySize.Large, 13, -22, (1, 0), (-1, 0)),
        new(2, "石家庄", "ShiJiaZhuang", "石", CityData.CitySize.Medium, -10, -25, (0, 0), (-1, -1)),
        new(3, "保定", "BaoDing", "保", CityData.CitySize.Medium, -6, -12, (0, 0), (-1, 1)),
        new(4, "唐山", "TangShan", "唐", CityData.CitySize.Medium, 25, -16, (0, 0), (1, 1)),
        new(5, "廊坊", "LangFang", "廊", CityData.CitySize.Small, 4, -12, (-1, 0), (0, -1)),
        new(6, "沧州", "CangZhou", "沧", CityData.CitySize.Small, 12, -33, (1, 0), (0, -1)),
        new(7, "衡水", "HengShui", "衡", CityData.CitySize.Small, 0, -30, (0, 1), (0, -1)),
        new(8, "邢台", "XingTai", "邢", CityData.CitySize.Small, -10, -37, (1, 0), (-1, 0)),
        new(9, "邯郸", "HanDan", "邯", CityData.CitySize.Medium, -10, -48, (0, 0), (0, -2)),
        new(10, "张家口", "ZhangJiaKou", "张", CityData.CitySize.Small, -12, 6, (-1, 0), (0, 1)),
        new(11, "承德", "ChengDe", "承", CityData.CitySize.Small, 6, 12, (1, 0), (0, 1)),
    ];

    /// <summary>Highways, in the order they are laid out.</summary>
    public static readonly (int a, int b)[] Links =
    [
        (0, 5), (5, 1), (1, 4), (1, 6), (0, 3), (3, 2), (2, 8), (8, 9), (2, 7), (7, 6), (0, 10), (0, 11),
    ];

    // Theme ids.
    public const int ThemeStreet = 0, ThemeLogistics = 1, ThemeParking = 2, ThemeHighway = 3, ThemeToll = 4, ThemeService = 5;
    /// <summary>
    /// The hundreds follow the shape: below 100 straight, 100 the 45-degree bend, 200 the corner,
    /// 300 the T, 400 the crossroads, 500 the adapter.
    /// </summary>
    public const int ThemeStreet135 = 100, ThemeHighway135 = 101, ThemeStreet90 = 200, ThemeHighway90 = 201;
    public const int ThemeStreetT = 300, ThemeStreetX = 400, ThemeAdapter = 500;

    /// <summary>
    /// Keyed by (X, Z). The values are shared, mutable objects that also sit in cityCells or
    /// linkCells, so a change to a cell shows in both.
    /// </summary>
    private readonly Dictionary<(int, int), Cell> cells = new();
    private readonly HashSet<(int, int)> reserved = new();   // cells kept free (beside a corner joint)
    /// <summary>
    /// Indexed by city id, which works because each entry of Cities stands at the index equal to
    /// its id.
    /// </summary>
    private readonly List<Cell>[] cityCells;
    /// <summary>
    /// One list per link, in the order of Links, so the two can be read with the same index.
    /// </summary>
    private readonly List<List<Cell>> linkCells = new();
    /// <summary>
    /// A booth's position in this list is its id in the database; the same holds for serviceAreas.
    /// </summary>
    private readonly List<(int city, string name)> tollBooths = new();
    private readonly List<string> serviceAreas = new();

    public NetworkGenerator()
    {
        cityCells = Cities.Select(_ => new List<Cell>()).ToArray();
    }

    public (RoadNetworkDB network, RoadSkeletonDB skeletons, string map) Generate()
    {
        foreach (var city in Cities) BuildCity(city);
        // Earlier highways are obstacles to later ones, so changing the order of Links can change
        // the routes.
        for (int i = 0; i < Links.Length; i++) RouteLink(i);
        // Has to wait for the last link, since an exit opens another port on a street cell and so
        // changes its shape.
        foreach (var c in cells.Values) Classify(c);
        var db = BuildDatabase();
        var sk = BuildSkeletons();
        return (db, sk, DrawMap());
    }

    // ------------------------------------------------------------------ cities

    private void BuildCity(CityPlan city)
    {
        // Counts of junctions, which stand two cells apart with one street cell between. A large
        // city has 9 + 12 = 21 cells, a medium one 6 + 7 = 13 and a small one 4 + 4 = 8.
        var (nx, nz) = city.Size switch
        {
            CityData.CitySize.Large => (3, 3),
            CityData.CitySize.Medium => (2, 3),
            _ => (2, 2),
        };
        var junctions = new List<(int, int)>();
        // Centres the lattice on the city's position: three junctions fall at -2, 0 and 2, two at
        // -1 and 1.
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                junctions.Add((2 * i - (nx - 1), 2 * j - (nz - 1)));
        var local = new Dictionary<(int, int), int>();
        // Adds a port to whatever the cell has already, since a junction collects ports from
        // several streets.
        void Port((int, int) at, int d) => local[at] = (local.TryGetValue(at, out int p) ? p : 0) | (1 << d);
        foreach (var (x, z) in junctions)
        {
            // Looking only east and north handles each street once. Both sides of each joint are
            // set together; BuildDatabase relies on ports matching in this way.
            if (junctions.Contains((x + 2, z))) { Port((x, z), East); Port((x + 1, z), West); Port((x + 1, z), East); Port((x + 2, z), West); }
            if (junctions.Contains((x, z + 2))) { Port((x, z), North); Port((x, z + 1), South); Port((x, z + 1), North); Port((x, z + 2), South); }
        }
        // This order becomes the order of the chunk ids, so it is sorted explicitly and not left
        // to the dictionary.
        foreach (var ((x, z), ports) in local.OrderByDescending(k => k.Key.Item2).ThenBy(k => k.Key.Item1))
        {
            var cell = new Cell { X = city.X + x, Z = city.Z + z, Ports = ports, Owner = city.Id, Role = Role.Street, Tooltip = city.Name + " 街道" };
            if ((x, z) == city.LogisticsCell) { cell.Role = Role.Logistics; cell.Logistics = city.Id; cell.Tooltip = city.Name + " 物流中心"; }
            if ((x, z) == city.ParkingCell) { cell.Role = Role.Parking; cell.Tooltip = city.Name + " 停车场"; }
            Place(cell);
            cityCells[city.Id].Add(cell);
        }
        // A small city has no cell at its centre, only a ring around it, so the label goes to the
        // logistics cell. Single throws if the offset is not a cell of the lattice.
        var labelAt = city.Size == CityData.CitySize.Large ? (0, 0) : city.LogisticsCell;
        var label = cityCells[city.Id].Single(c => c.X == city.X + labelAt.Item1 && c.Z == city.Z + labelAt.Item2);
        label.Label = true;
        foreach (var c in cityCells[city.Id])
            if ((c.Role == Role.Logistics || c.Role == Role.Parking) && BitCount(c.Ports) != 2)
                throw new InvalidOperationException($"{city.Name}: the logistics and parking cells must be straight streets");
    }

    private static int BitCount(int v) => System.Numerics.BitOperations.PopCount((uint)v);

    private void Place(Cell c)
    {
        if (cells.ContainsKey((c.X, c.Z)) || reserved.Contains((c.X, c.Z)))
            throw new InvalidOperationException($"cell ({c.X}, {c.Z}) is taken");
        cells[(c.X, c.Z)] = c;
    }

    // ------------------------------------------------------------------ highways

    private sealed record Exit(Cell Boundary, int D, (int, int) Adapter, (int, int) Toll);

    /// <summary>
    /// An exit is a street side with room for an adapter and, beyond it, a toll booth. Nothing is
    /// placed here, and Search checks the cells again before using them.
    /// </summary>
    private IEnumerable<Exit> ExitsOf(int city)
    {
        var own = cityCells[city];
        foreach (var b in own)
        {
            // Logistics and parking cells are left out, because a third port would take away their
            // straight shape. A cell with four ports has no side left.
            if (b.Role != Role.Street || BitCount(b.Ports) >= 4) continue;
            for (int d = 0; d < 8; d += 2)
            {
                if (b.Has(d)) continue;
                var a = (b.X + Dir[d].dx, b.Z + Dir[d].dz);
                var t = (b.X + 2 * Dir[d].dx, b.Z + 2 * Dir[d].dz);
                // The adapter may touch its own city, but the toll booth nothing except the
                // adapter. This also rules out exits into a block: going north from 北京's street
                // (1, 0), the adapter cell (1, 1) is free but the booth would fall on the street
                // (1, 2).
                if (!FreeWithHalo(a, allowed: own.Select(c => (c.X, c.Z)).ToHashSet())) continue;
                if (!FreeWithHalo(t, allowed: new HashSet<(int, int)> { a })) continue;
                yield return new Exit(b, d, a, t);
            }
        }
    }

    private bool FreeWithHalo((int x, int z) at, ISet<(int, int)> allowed)
    {
        // A reserved cell can't be used itself, but as a neighbour in the loop below it does no
        // harm, since it stays empty.
        if (cells.ContainsKey(at) || reserved.Contains(at)) return false;
        for (int d = 0; d < 8; d++)
        {
            var n = (at.x + Dir[d].dx, at.z + Dir[d].dz);
            if (cells.ContainsKey(n) && !allowed.Contains(n)) return false;
        }
        return true;
    }

    /// <summary>
    /// One step of a route. The path is the chain of parents, so branches share their common start.
    /// The node's own cell is not in its Placed; it is recorded by the child that leaves it,
    /// because only then is its shape known.
    /// </summary>
    private sealed class Node
    {
        public int X, Z, H;                 // the cell just entered and the heading it was entered with
        public float G;
        public Node? Parent;
        public int Move;                    // how the parent cell was left: 0 straight, 1 right, 2 left, 3 jog
        public (int, int)[] Placed = [];    // cells this move placed (the parent's cell, and the jog's second cell)
        public (int, int)[] Flanks = [];    // cells this move keeps free (beside a jog's corner)
    }

    /// <summary>
    /// Tries pairs of exits and commits the cheapest route. Search leaves the grid unchanged, so
    /// failed and dearer attempts need no undoing.
    /// </summary>
    private void RouteLink(int linkIndex)
    {
        var (a, b) = Links[linkIndex];
        var exitsA = ExitsOf(a).ToList();
        var exitsB = ExitsOf(b).ToList();
        var pairs = new List<(Exit ea, Exit eb, int est)>();
        foreach (var ea in exitsA)
            foreach (var eb in exitsB)
            {
                var s = (ea.Toll.Item1 + Dir[ea.D].dx, ea.Toll.Item2 + Dir[ea.D].dz);
                var g = (eb.Toll.Item1 + Dir[eb.D].dx, eb.Toll.Item2 + Dir[eb.D].dz);
                // Grid distance between the two cells in front of the booths, used to sort the
                // pairs and not as the cost.
                int est = Math.Abs(s.Item1 - g.Item1) + Math.Abs(s.Item2 - g.Item2);
                // Drops pairs whose booths would share a cell or an edge, which leaves no room for
                // highway between them.
                if (Math.Abs(ea.Toll.Item1 - eb.Toll.Item1) + Math.Abs(ea.Toll.Item2 - eb.Toll.Item2) < 2) continue;
                pairs.Add((ea, eb, est));
            }
        List<(int x, int z, int mode)>? best = null;
        Exit? bestA = null, bestB = null;
        float bestCost = float.MaxValue;
        // Just the ten pairs with the lowest estimates are searched, and the link fails if none of
        // them gives a route. OrderBy is stable, so equal estimates keep their order and the
        // result stays repeatable.
        foreach (var (ea, eb, _) in pairs.OrderBy(p => p.est).Take(10))
        {
            var route = Search(ea, eb, out float cost);
            // The margin keeps the earlier pair on a tie, so float rounding does not decide
            // between equal routes.
            if (route != null && cost < bestCost - 1e-4f) { best = route; bestA = ea; bestB = eb; bestCost = cost; }
        }
        if (best == null || bestA == null || bestB == null)
            throw new InvalidOperationException($"no highway found from {Cities[a].Name} to {Cities[b].Name}");
        Commit(linkIndex, a, bestA, b, bestB, best);
    }

    /// <summary>
    /// Best-first search over (cell, heading) from the cell after A's toll booth to B's toll booth. Returns the highway
    /// cells in order with how each is left (0 straight, 1 turn right, 2 turn left, 3 first cell of a jog, 4 second cell of a jog).
    /// </summary>
    private List<(int x, int z, int mode)>? Search(Exit ea, Exit eb, out float cost)
    {
        cost = 0;
        // Tentatively hold the four end cells.
        var temp = new[] { ea.Adapter, ea.Toll, eb.Adapter, eb.Toll };
        // Exits of two cities can claim the same cell; such a pair is not usable.
        if (temp.Distinct().Count() != 4) return null;
        foreach (var t in temp) if (cells.ContainsKey(t) || reserved.Contains(t)) return null;
        var held = new HashSet<(int, int)>(temp);
        // The route enters B's booth against the exit direction: for an exit to the north it
        // arrives heading south.
        int goalH = Opp(eb.D);
        var goal = eb.Toll;
        // The cell in front of B's booth, the one highway cell that may touch the booth.
        var last = (eb.Toll.Item1 + Dir[eb.D].dx, eb.Toll.Item2 + Dir[eb.D].dz);

        // Limits the search to 8 cells beyond what is placed so far, so that it ends even when the
        // goal is walled in.
        int minX = cells.Keys.Min(k => k.Item1) - 8, maxX = cells.Keys.Max(k => k.Item1) + 8;
        int minZ = cells.Keys.Min(k => k.Item2) - 8, maxZ = cells.Keys.Max(k => k.Item2) + 8;

        // The held end cells count as blocked, so code that steps onto the goal has to test for it
        // before calling this.
        bool Blocked((int x, int z) at) => cells.ContainsKey(at) || reserved.Contains(at) || held.Contains(at) ||
            at.x < minX || at.x > maxX || at.z < minZ || at.z > maxZ;

        HashSet<(int, int)> PathCells(Node? n, bool flanks)
        {
            var set = new HashSet<(int, int)>();
            // Walks back through the parents and collects either the road cells or the cells that
            // jogs keep free.
            for (; n != null; n = n.Parent) foreach (var p in flanks ? n.Flanks : n.Placed) set.Add(p);
            return set;
        }

        // A highway cell may touch (8-neighbourhood) only its own neighbours on the path and, at the ends, the toll booths.
        bool Clear((int x, int z) at, HashSet<(int, int)> path, params (int, int)[] allowed)
        {
            // A contact with a cell that isn't in allowed fails, diagonals included; this keeps
            // the free cell between roads and stops a route from running alongside itself.
            for (int d = 0; d < 8; d++)
            {
                var n = (at.x + Dir[d].dx, at.z + Dir[d].dz);
                if (allowed.Contains(n)) continue;
                if (cells.ContainsKey(n) || held.Contains(n) || path.Contains(n)) return false;
            }
            return true;
        }

        // Estimate of the remaining cost. The cheapest move per unit of grid distance is the jog,
        // 2.2 for 3 cells or about 0.73, so 0.7 does not overestimate. If step costs change, this
        // factor must stay at or below the lowest such ratio.
        float H(int x, int z) => 0.7f * (Math.Abs(x - goal.Item1) + Math.Abs(z - goal.Item2));

        var start = new Node { X = ea.Toll.Item1 + Dir[ea.D].dx, Z = ea.Toll.Item2 + Dir[ea.D].dz, H = ea.D };
        if (Blocked((start.X, start.Z)) || !Clear((start.X, start.Z), [], ea.Toll)) return null;
        // The sequence number breaks ties first in, first out; PriorityQueue promises no order
        // among equal priorities, and the output must be repeatable.
        var open = new PriorityQueue<Node, (float, int)>();
        int seq = 0;
        open.Enqueue(start, (H(start.X, start.Z), seq++));
        var done = new HashSet<(int, int, int)>();
        Node? found = null;
        while (open.Count > 0)
        {
            var n = open.Dequeue();
            // The queue may hold a state several times, as entries are not updated in place. The
            // first to come out has the lowest total, and later ones are dropped here.
            if (!done.Add((n.X, n.Z, n.H))) continue;
            // Gives up after 200000 states, which counts as no route for this pair.
            if (done.Count > 200000) break;
            var cur = (n.X, n.Z);
            if (cur == goal) { if (n.H == goalH) { found = n; break; } continue; }
            var path = PathCells(n, flanks: false);
            // Cells beside earlier jogs on this path, which the road may not enter later on.
            var kept = PathCells(n, flanks: true);
            // The cell behind the current one; for the first cell that is A's toll booth.
            var prevCell = n.Placed.Length > 0 ? n.Placed[^1] : ea.Toll;
            // Straight and the two turns.
            foreach (var (move, h2, step) in new[] { (0, n.H, 1.0f), (1, RightOf(n.H), 1.3f), (2, (n.H + 6) % 8, 1.3f) })
            {
                // The move puts the next cell on the queue and settles how the current one is
                // left: straight on costs 1, a turn 1.3, so routes with fewer bends win.
                var nxt = (n.X + Dir[h2].dx, n.Z + Dir[h2].dz);
                bool isGoal = nxt == goal;
                if (!isGoal && (Blocked(nxt) || kept.Contains(nxt))) continue;
                if (isGoal && h2 != goalH) continue;
                var pathNext = new HashSet<(int, int)>(path) { cur };
                // After a turn the next cell touches the previous one diagonally: from (0, 0) to
                // (0, 1) and then east, (1, 1) touches (0, 0), so prevCell is allowed.
                // (int.MinValue, 0) is a position no cell has and stands for no further exception.
                if (!isGoal && !Clear(nxt, pathNext, cur, prevCell, nxt == last ? goal : (int.MinValue, 0))) continue;
                open.Enqueue(new Node { X = nxt.Item1, Z = nxt.Item2, H = h2, G = n.G + step, Parent = n, Move = move, Placed = [cur] }, (n.G + step + H(nxt.Item1, nxt.Item2), seq++));
            }
            // Jog: this cell bends 45° to the right towards a corner, the diagonal cell bends back.
            {
                // Heading north from (0, 0) the second cell is (1, 1), the road goes on at (1, 2),
                // and (0, 1) and (1, 0) stay free. Jogs go to the right alone, because Road_135
                // joins south with north-east and no rotation of it joins south with north-west.
                int r = RightOf(n.H);
                var m = (n.X + Dir[n.H].dx + Dir[r].dx, n.Z + Dir[n.H].dz + Dir[r].dz);
                var flank1 = (n.X + Dir[n.H].dx, n.Z + Dir[n.H].dz);
                var flank2 = (n.X + Dir[r].dx, n.Z + Dir[r].dz);
                var nxt = (m.Item1 + Dir[n.H].dx, m.Item2 + Dir[n.H].dz);
                bool isGoal = nxt == goal;
                // Both cells beside the shared corner must be empty, since the road crosses that
                // corner diagonally and touches them.
                if (!Blocked(m) && !kept.Contains(m) && !Blocked(flank1) && !Blocked(flank2) && !path.Contains(flank1) && !path.Contains(flank2)
                    && (isGoal ? n.H == goalH : !Blocked(nxt) && !kept.Contains(nxt)) && prevCell != flank1 && prevCell != flank2)
                {
                    var pathM = new HashSet<(int, int)>(path) { cur };
                    if (Clear(m, pathM, cur, nxt == goal ? goal : (int.MinValue, 0)))
                    {
                        var pathN = new HashSet<(int, int)>(pathM) { m };
                        // 2.2 for two cells is less than a right and a left turn at 1.3 each, so a
                        // jog is the cheaper way to shift sideways.
                        if (isGoal || Clear(nxt, pathN, m, cur, nxt == last ? goal : (int.MinValue, 0)))
                            open.Enqueue(new Node { X = nxt.Item1, Z = nxt.Item2, H = n.H, G = n.G + 2.2f, Parent = n, Move = 3, Placed = [cur, m], Flanks = [flank1, flank2] },
                                (n.G + 2.2f + H(nxt.Item1, nxt.Item2), seq++));
                    }
                }
            }
        }
        if (found == null) return null;
        cost = found.G;
        // Rebuild: walk back and emit each placed cell with the way it is left.
        var moves = new List<(int x, int z, int mode)>();
        // Ends at the start node, which has no parent. The goal is not emitted, since Commit
        // places the toll booth itself.
        for (var n = found; n.Parent != null; n = n.Parent)
        {
            // The jog's second cell goes in first because the list is reversed afterwards.
            if (n.Move == 3) { moves.Add((n.Placed[1].Item1, n.Placed[1].Item2, 4)); moves.Add((n.Placed[0].Item1, n.Placed[0].Item2, 3)); }
            else moves.Add((n.Placed[0].Item1, n.Placed[0].Item2, n.Move));
        }
        moves.Reverse();
        return moves;
    }

    /// <summary>
    /// Writes a chosen route into the grid. The link's list runs from A to B as adapter, booth,
    /// highway cells, booth, adapter, and that order later gives the chunk ids.
    /// </summary>
    private void Commit(int linkIndex, int a, Exit ea, int b, Exit eb, List<(int x, int z, int mode)> route)
    {
        var list = new List<Cell>();
        string linkName = Cities[a].Short + Cities[b].Short + "高速";
        Cell EndCells(int city, Exit e, bool atStart)
        {
            // Opens the street towards the adapter: a straight street or corner becomes a T
            // junction, a T junction a crossroads.
            e.Boundary.Ports |= 1 << e.D;
            var adapter = new Cell { CitySide = Opp(e.D), X = e.Adapter.Item1, Z = e.Adapter.Item2, Role = Role.Adapter, Owner = city, Link = linkIndex, Ports = (1 << e.D) | (1 << Opp(e.D)), Tooltip = Cities[city].Name + " 高速入口" };
            int booth = tollBooths.Count;
            string side = e.D switch { North => "北", East => "东", South => "南", _ => "西" };
            string name = Cities[city].Name + side + "收费站";
            // Counts the city's booths already on that side. The first has no numeral; for the
            // second, same is 1 and index 0 gives 二. The string covers up to six booths on one
            // side, and a seventh would throw.
            int same = tollBooths.Count(t => t.name.StartsWith(Cities[city].Name + side, StringComparison.Ordinal));
            if (same > 0) name = Cities[city].Name + side + "二三四五六"[same - 1] + "收费站";
            tollBooths.Add((city, name));
            var toll = new Cell { X = e.Toll.Item1, Z = e.Toll.Item2, Role = Role.Toll, Owner = city, Link = linkIndex, TollBooth = booth, CitySide = Opp(e.D), Ports = adapter.Ports, Tooltip = name };
            Place(adapter);
            Place(toll);
            // At B's end the order is booth before adapter, so the caller adds those two itself.
            if (atStart) { list.Add(adapter); list.Add(toll); }
            return toll;
        }
        EndCells(a, ea, atStart: true);
        // Heading on entering the next cell. Turns change it; a jog keeps it, since its two bends
        // cancel out.
        int h = ea.D;
        var hwCells = new List<Cell>();
        foreach (var (x, z, mode) in route)
        {
            int hIn = h;
            // The port back to the previous cell. Heading north, a right turn gives south and
            // east; a jog gives south and north-east, then south-west and north.
            int ports = 1 << Opp(hIn);
            switch (mode)
            {
                case 0: ports |= 1 << hIn; break;
                case 1: h = RightOf(hIn); ports |= 1 << h; break;
                case 2: h = (hIn + 6) % 8; ports |= 1 << h; break;
                case 3: ports |= 1 << ((hIn + 1) % 8); break;                // exits at the corner right-ahead
                case 4: ports = (1 << ((hIn + 5) % 8)) | (1 << hIn); break;    // enters at the opposite corner
            }
            var cell = new Cell { X = x, Z = z, Role = Role.Highway, Link = linkIndex, Ports = ports, Tooltip = linkName };
            Place(cell);
            hwCells.Add(cell);
            if (mode == 3)
            {
                // Keeps the two cells beside the jog's corner free for good, so that later links
                // can't use them.
                reserved.Add((x + Dir[hIn].dx, z + Dir[hIn].dz));
                reserved.Add((x + Dir[RightOf(hIn)].dx, z + Dir[RightOf(hIn)].dz));
            }
        }
        // A service area in the straight highway cell nearest the middle.
        var straights = hwCells.Select((c, i) => (c, i)).Where(t => BitCount(t.c.Ports) == 2 && t.c.Has(North) == t.c.Has(South) && t.c.Has(East) == t.c.Has(West)).ToList();
        // A route of nothing but bends gets no service area. The filter wants opposite edge ports,
        // which leaves out corners and jog cells.
        if (straights.Count > 0)
        {
            // Distance from the middle index, the lower index winning a tie: of six straight
            // cells, 2 and 3 are equally near 2.5 and cell 2 is taken.
            var mid = straights.OrderBy(t => Math.Abs(t.i - (hwCells.Count - 1) / 2.0)).ThenBy(t => t.i).First().c;
            mid.Role = Role.Service;
            mid.ServiceArea = serviceAreas.Count;
            serviceAreas.Add(Cities[a].Short + Cities[b].Short + "服务区");
            mid.Tooltip = serviceAreas[^1];
        }
        list.AddRange(hwCells);
        var tollB = EndCells(b, eb, atStart: false);
        list.Add(tollB);
        list.Add(cells[eb.Adapter]);
        linkCells.Add(list);
    }

    // ------------------------------------------------------------------ shapes and records

    private static void Classify(Cell c)
    {
        // Looks for a shape and a number of quarter turns whose slots land exactly on the cell's
        // ports.
        foreach (var type in new[] { ChunckType.Road, ChunckType.Road_90, ChunckType.Road_135, ChunckType.Road_T, ChunckType.Road_X })
        {
            var local = LocalSlotDirs(type);
            if (local.Length != BitCount(c.Ports)) continue;
            // Adapters and toll booths turn their first slot to the city.
            var quarters = (c.Role is Role.Adapter or Role.Toll) ? new[] { CityQuarter(c) } : new[] { 0, 1, 2, 3 };
            // Each quarter turn adds 2 to a direction. Ports north, east and south are a T with q
            // = 3: south, west and east turn into east, south and north. A straight street fits
            // two rotations and takes the first, which is why booths and adapters are given
            // theirs.
            foreach (int q in quarters)
            {
                int mask = 0;
                foreach (int d in local) mask |= 1 << ((d + 2 * q) % 8);
                if (mask == c.Ports)
                {
                    // An adapter has the ports of a straight road and matches as one; its role
                    // alone turns it into Road_Adapter.
                    c.Type = c.Role == Role.Adapter ? ChunckType.Road_Adapter : type;
                    c.Quarter = q;
                    return;
                }
            }
        }
        throw new InvalidOperationException($"cell ({c.X}, {c.Z}) has ports {c.Ports:b8} that no shape serves");
    }

    /// <summary>
    /// Solves 4 + 2q = CitySide modulo 8. For a city to the east (2), q is 6 / 2 = 3, and 4 + 6 =
    /// 10 gives 2 again.
    /// </summary>
    private static int CityQuarter(Cell c)
    {
        // Slot 1 (local south) faces the city: local direction 4 turned by q quarters is 4 + 2q.
        return ((c.CitySide + 4) % 8) / 2;
    }

    private RoadNetworkDB BuildDatabase()
    {
        // Order: cities in id order (their cells top row first), then each highway from its first adapter to its last.
        var order = new List<Cell>();
        foreach (var list in cityCells) order.AddRange(list);
        foreach (var list in linkCells) order.AddRange(list);
        // Guards the ids: a cell in the grid but in no list would have none. Adapters and booths
        // have a city as owner but are counted with their link.
        if (order.Count != cells.Count) throw new InvalidOperationException("a cell is neither in a city nor on a highway");
        // An id is the cell's index in chunckDatas. They are assigned before any record is made,
        // since neighbours may come later in the order.
        for (int i = 0; i < order.Count; i++) order[i].Id = i;

        var db = new RoadNetworkDB();
        db.chunckThemeDatas = Themes().Select(t => new ChunckThemeData { id = t.id, type = t.type, path = t.path }).ToArray();
        db.Sort();
        db.logisticsCenterDatas = Cities.Select(c => new LogisticsCenterData { id = c.Id, name = c.Name }).ToArray();
        db.tollBoothDatas = tollBooths.Select((t, i) => new TollBoothData { id = i, name = t.name }).ToArray();
        db.serviceAreaDatas = serviceAreas.Select((s, i) => new ServiceAreaData { id = i, name = s }).ToArray();

        var slotBase = new int[order.Count];
        int slots = 0;
        // Slots are numbered through in cell order: cells with 2, 3 and 2 slots start at 0, 2 and
        // 5. SlotCountOf must agree with the length of LocalSlotDirs, which slotIds uses below.
        foreach (var c in order) { slotBase[c.Id] = slots; slots += RoadNetworkDB.SlotCountOf(c.Type); }
        db.slotDatas = Enumerable.Range(0, slots).Select(i => new ChunckSlotData { id = i }).ToArray();

        var chunks = new List<ChunckData>();
        foreach (var c in order)
        {
            // World direction of each slot in slot order; the arrays built from it run in
            // parallel, so entry k means the same joint in each.
            var dirs = LocalSlotDirs(c.Type).Select(d => (d + 2 * c.Quarter) % 8).ToArray();
            // Throws KeyNotFoundException if a port leads to an empty cell.
            var neighbours = dirs.Select(d => cells[(c.X + Dir[d].dx, c.Z + Dir[d].dz)]).ToArray();
            var neighborSlots = new int[dirs.Length];
            for (int k = 0; k < dirs.Length; k++)
            {
                var o = neighbours[k];
                var odirs = LocalSlotDirs(o.Type).Select(d => (d + 2 * o.Quarter) % 8).ToList();
                // Finds the neighbour's slot that looks back at this one. This needs matching
                // ports on both sides; IndexOf would otherwise give -1 and the number would point
                // to a slot before the neighbour's first.
                neighborSlots[k] = slotBase[o.Id] + odirs.IndexOf(Opp(dirs[k]));
            }
            // position is in grid cells, not metres. cityId is set just on the cell that carries
            // the label, so it does not tell which city a chunk belongs to.
            chunks.Add(new ChunckData
            {
                id = c.Id,
                neighborChuncks = neighbours.Select(o => o.Id).ToArray(),
                neighborSlots = neighborSlots,
                nearestCities = dirs.Select(d => NearestCity(c, d)).ToArray(),
                type = c.Type,
                themeId = ThemeOf(c),
                cityId = c.Label ? c.Owner : -1,
                serviceAreaId = c.ServiceArea,
                tollBoothId = c.TollBooth,
                logisticsCenterId = c.Logistics,
                isHighway = c.Role is Role.Highway or Role.Service or Role.Toll,
                slotIds = Enumerable.Range(slotBase[c.Id], dirs.Length).ToArray(),
                position = new Vector3(c.X, 0, c.Z),
                euler = new Vector3(0, 90 * c.Quarter, 0),
                scale = Vector3.One,
                trafficDensity = 0.05f,
                tooltip = c.Tooltip,
                guideCameras = GuideCameras(c),
            });
        }
        db.chunckDatas = chunks.ToArray();

        // spawnChunckIds holds the logistics cell first and the parking cell second; Single throws
        // unless a city has exactly one of each.
        db.cityDatas = Cities.Select(city => new CityData
        {
            id = city.Id,
            name = city.Name,
            pinyin = city.Pinyin,
            size = city.Size,
            logisticsCenterIds = [city.Id],
            tollBoothIds = tollBooths.Select((t, i) => (t, i)).Where(x => x.t.city == city.Id).Select(x => x.i).ToArray(),
            spawnChunckIds = [cityCells[city.Id].Single(c => c.Role == Role.Logistics).Id, cityCells[city.Id].Single(c => c.Role == Role.Parking).Id],
        }).ToArray();
        return db.Attach();
    }

    // ------------------------------------------------------------------ tutorial cameras

    /// <summary>
    /// The first-job tutorial's fly-over: five views near 北京 (its centre, its freight station, the toll booth towards
    /// 承德, the service area towards 张家口, the highway towards 廊坊), in chunk-local poses.
    /// </summary>
    private GuideCameraData[] GuideCameras(Cell c)
    {
        const int Beijing = 0;
        // The pair must be written in the order used in Links; a reversed pair gives -1.
        int LinkIndex(int a, int b) => Array.IndexOf(Links, (a, b));
        if (c.Owner == Beijing && c.Label) return [LookFrom(new(-70, 38, -95), new(10, 0, 10), 58)];
        if (c.Owner == Beijing && c.Role == Role.Logistics) return [LookFrom(new(-45, 32, -85), new(70, 2, 20), 55)];
        if (c.Role == Role.Toll && c.Owner == Beijing && c.Link == LinkIndex(0, 11)) return [LookFrom(new(34, 16, 92), new(0, 4, 0), 55)];
        if (c.Role == Role.Service && c.Link == LinkIndex(0, 10)) return [LookFrom(new(-12, 42, -140), new(40, 0, 20), 58)];
        if (c.Role == Role.Highway && c.Link == LinkIndex(0, 5) && c == linkCells[LinkIndex(0, 5)].First(x => x.Role == Role.Highway))
            return [LookFrom(new(18, 9, -120), new(0, 2, 60), 52)];
        return [];
    }

    /// <summary>A camera at <paramref name="from"/> looking at <paramref name="at"/> (+z forward, +y up; pitch positive looks down).</summary>
    private static GuideCameraData LookFrom(Vector3 from, Vector3 at, float fov)
    {
        // Booth view as an example: from (34, 16, 92) to (0, 4, 0) the direction is (-34, -12,
        // -92), which gives a yaw of -159.7 and a pitch of 7.0, looking slightly down.
        var d = at - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        static float R(float v) => MathF.Round(v, 1);
        return new GuideCameraData { position = from, euler = new Vector3(R(pitch), R(yaw), 0), fieldOfView = fov };
    }

    /// <summary>The city a road sign names for leaving the cell in that direction (fewest cells), or the cell's own city.</summary>
    private int NearestCity(Cell from, int d)
    {
        // From a street: the nearest other city that way. From an adapter, toll booth or highway: the first city that way.
        bool fromStreet = from.Role is Role.Street or Role.Logistics or Role.Parking;
        var first = cells[(from.X + Dir[d].dx, from.Z + Dir[d].dz)];
        // Marking the starting cell as seen keeps the search from turning back through it, so the
        // answer holds for this direction.
        var seen = new HashSet<Cell> { from, first };
        var queue = new Queue<Cell>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            bool street = c.Role is Role.Street or Role.Logistics or Role.Parking;
            // The queue goes outwards cell by cell, so the first match is the nearest. Streets of
            // the sign's own city are passed through when it stands in that city.
            if (street && (!fromStreet || c.Owner != from.Owner)) return c.Owner;
            for (int k = 0; k < 8; k++)
                if (c.Has(k) && cells.TryGetValue((c.X + Dir[k].dx, c.Z + Dir[k].dz), out var n) && seen.Add(n))
                    queue.Enqueue(n);
        }
        // Reached when that direction leads to no suitable city without passing the starting cell
        // again.
        return from.Owner;
    }

    /// <summary>
    /// The role decides first, and the shape just for plain streets and highways. A highway cell
    /// has two ports, so a T or crossroads there means a broken layout and throws.
    /// </summary>
    private static int ThemeOf(Cell c) => c.Role switch
    {
        Role.Logistics => ThemeLogistics,
        Role.Parking => ThemeParking,
        Role.Adapter => ThemeAdapter,
        Role.Toll => ThemeToll,
        Role.Service => ThemeService,
        Role.Highway => c.Type switch
        {
            ChunckType.Road => ThemeHighway,
            ChunckType.Road_90 => ThemeHighway90,
            ChunckType.Road_135 => ThemeHighway135,
            _ => throw new InvalidOperationException($"highway cell ({c.X}, {c.Z}) of shape {c.Type}"),
        },
        _ => c.Type switch
        {
            ChunckType.Road => ThemeStreet,
            ChunckType.Road_90 => ThemeStreet90,
            ChunckType.Road_135 => ThemeStreet135,
            ChunckType.Road_T => ThemeStreetT,
            _ => ThemeStreetX,
        },
    };

    /// <summary>
    /// The one table behind both the database's themes and the skeleton layouts, so ids, shapes and
    /// paths agree between the two. The path has a second use: BuildSkeletons sets the highway flag
    /// if it contains HighwayMark.
    /// </summary>
    public static (int id, ChunckType type, string path, string note)[] Themes() =>
    [
        (ThemeStreet, ChunckType.Road, "Chuncks/jiedao", "city street, straight; buildings both sides"),
        (ThemeLogistics, ChunckType.Road, "Chuncks/jiedao_wuliu", "city street with the logistics centre (freight station) on the +x side; spawn point in its yard"),
        (ThemeParking, ChunckType.Road, "Chuncks/jiedao_tingche", "city street with a truck park on the +x side; spawn point in the park"),
        (ThemeHighway, ChunckType.Road, "Chuncks/gaosu", "highway, straight; median barrier, fields"),
        (ThemeToll, ChunckType.Road, "Chuncks/gaosu_shoufeizhan", "toll booth across the highway (gate, barrier, air walls); slot 1 faces the city"),
        (ThemeService, ChunckType.Road, "Chuncks/gaosu_fuwuqu", "highway with a service area (fuel, repair, rest zones) on both sides"),
        (ThemeStreet135, ChunckType.Road_135, "Chuncks/jiedao_135", "city street bending 45 degrees to a cell corner (default shape; unused by the network)"),
        (ThemeHighway135, ChunckType.Road_135, "Chuncks/gaosu_135", "highway bending 45 degrees to a cell corner (half of a jog)"),
        (ThemeStreet90, ChunckType.Road_90, "Chuncks/jiedao_90", "city street corner"),
        (ThemeHighway90, ChunckType.Road_90, "Chuncks/gaosu_90", "highway bend of 90 degrees"),
        (ThemeStreetT, ChunckType.Road_T, "Chuncks/jiedao_T", "city T junction with traffic lights"),
        (ThemeStreetX, ChunckType.Road_X, "Chuncks/jiedao_X", "city crossroads with traffic lights"),
        (ThemeAdapter, ChunckType.Road_Adapter, "Chuncks/guodu", "transition from city street (slot 1) to highway (slot 2)"),
    ];

    private static RoadSkeletonDB BuildSkeletons()
    {
        // Poses in the chunk's local frame, given just to the logistics and parking themes:
        // navigation starts on the +x side heading +z and stops on the -x side turned by 180
        // degrees, with the spawn point 60 units out on the +x side.
        var navStart = new RoutePoint { position = new Vector3(ShapeBuilder.LanePairOffset, 0, 0), euler = Vector3.Zero };
        var navStop = new RoutePoint { position = new Vector3(-ShapeBuilder.LanePairOffset, 0, 0), euler = new Vector3(0, 180, 0) };
        var spawn = new RoutePoint { position = new Vector3(60, 0, 0), euler = Vector3.Zero };
        return new RoadSkeletonDB
        {
            shapes = ShapeBuilder.BuildAll(),
            themes = Themes().OrderBy(t => t.id).Select(t => new ChunckThemeLayout
            {
                themeId = t.id,
                path = t.path,
                type = t.type,
                highway = t.path.Contains(RoadSkeletonDB.HighwayMark, StringComparison.Ordinal),
                navStart = t.id is ThemeLogistics or ThemeParking ? navStart : null,
                navStop = t.id is ThemeLogistics or ThemeParking ? navStop : null,
                spawnPoint = t.id is ThemeLogistics or ThemeParking ? spawn : null,
                note = t.note,
            }).ToArray(),
        };
    }

    // ------------------------------------------------------------------ preview

    private string DrawMap()
    {
        int minX = cells.Keys.Min(k => k.Item1), maxX = cells.Keys.Max(k => k.Item1);
        int minZ = cells.Keys.Min(k => k.Item2), maxZ = cells.Keys.Max(k => k.Item2);
        var sb = new StringBuilder();
        sb.Append("Road network, one character per cell (north up, x from ").Append(minX).Append(" to ").Append(maxX)
          .Append(", z from ").Append(maxZ).Append(" down to ").Append(minZ).Append(").\n");
        sb.Append("Digits/letters: city streets (0-9, A=10, B=11 by city id); L logistics, P parking, a adapter, T toll booth, S service area, = highway straight, + highway bend, / or \\ jog, ~ kept free.\n\n");
        // Runs from high to low z so that north is at the top.
        for (int z = maxZ; z >= minZ; z--)
        {
            for (int x = minX; x <= maxX; x++)
            {
                char ch = ' ';
                if (reserved.Contains((x, z))) ch = '~';
                // A placed cell takes the place of the reserved mark. A jog is drawn / if it has a
                // north-east or south-west port and \ otherwise; the digit string has one
                // character for each of the twelve city ids.
                if (cells.TryGetValue((x, z), out var c))
                    ch = c.Role switch
                    {
                        Role.Street => "0123456789AB"[c.Owner],
                        Role.Logistics => 'L',
                        Role.Parking => 'P',
                        Role.Adapter => 'a',
                        Role.Toll => 'T',
                        Role.Service => 'S',
                        _ => c.Type switch { ChunckType.Road => '=', ChunckType.Road_90 => '+', _ => (c.Has(1) || c.Has(5)) ? '/' : '\\' },
                    };
                sb.Append(ch);
            }
            sb.Append('\n');
        }
        sb.Append('\n');
        for (int i = 0; i < Links.Length; i++)
        {
            var (a, b) = Links[i];
            // Counts service areas as highway but leaves out the adapters and toll booths at both
            // ends.
            int hw = linkCells[i].Count(c => c.Role is Role.Highway or Role.Service);
            sb.Append(Cities[a].Name).Append(" - ").Append(Cities[b].Name).Append(": ").Append(hw).Append(" highway chunks\n");
        }
        return sb.ToString();
    }
}
