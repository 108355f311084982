using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Career.Stations;
using Trakora.World.Chunks;

namespace Trakora.World.Environment;

/// <summary>
/// Lays out the environment of every chunk theme ("Envs/env_" + the theme's file name) as an object tree of dressing
/// pieces, signs, the spawn point and the installations the theme holds (logistics yard, truck park, toll booth with
/// air walls, service area, traffic lights, speed-camera posts). Deterministic: a theme's layout depends only on the
/// skeleton records. The trees are built as templates (no behaviour runs) and written as data templates by tools/EnvGen.
/// </summary>
public static class EnvLayouts
{
    public const string EnvFolder = "Envs";

    /// <summary>Resource path of a theme's environment.</summary>
    public static string EnvPathOf(ChunckThemeLayout theme)
    {
        int cut = theme.path.LastIndexOf('/');
        return string.Format(Chunck.EnvPathFormat, cut < 0 ? theme.path : theme.path[(cut + 1)..]);
    }

    /// <summary>Every theme's environment: its resource path and its object tree.</summary>
    public static List<(string Path, SceneObject Root)> BuildAll(RoadSkeletonDB skeletons)
    {
        var list = new List<(string, SceneObject)>();
        foreach (var theme in skeletons.themes)
        {
            var shape = skeletons.GetShape(theme.type);
            if (shape is null) continue;
            var t = theme;
            list.Add((EnvPathOf(theme), Resources.BuildTemplate(() => Build(shape, t))));
        }
        return list;
    }

    private sealed class Ctx
    {
        public required SceneObject Root;
        public required ChunckShapeData Shape;
        public required ChunckThemeLayout Theme;
        public required Random Rng;
        public required List<Vector3[]> Roads;
        public readonly List<(Vector2 c, float r)> Taken = new();

        public float F(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
        public int I(int a, int bExclusive) => Rng.Next(a, bExclusive);
        public bool Free(Vector3 p, float r, float clear)
        {
            if (MathF.Abs(p.X) > RoadSkeletonDB.HalfCell - r - 3 || MathF.Abs(p.Z) > RoadSkeletonDB.HalfCell - r - 3) return false;
            if (RoadGeometry.DistanceToRoad(Roads, p) < clear + r) return false;
            var q = new Vector2(p.X, p.Z);
            foreach (var (c, cr) in Taken) if (Vector2.Distance(c, q) < cr + r + 2) return false;
            return true;
        }
        public void Take(Vector3 p, float r) => Taken.Add((new Vector2(p.X, p.Z), r));
    }

    private static readonly Vector3[] WallColours =
    [
        new(0.82f, 0.78f, 0.7f), new(0.72f, 0.7f, 0.68f), new(0.85f, 0.84f, 0.8f), new(0.7f, 0.55f, 0.45f),
        new(0.78f, 0.68f, 0.52f), new(0.62f, 0.66f, 0.7f), new(0.9f, 0.88f, 0.82f), new(0.66f, 0.46f, 0.4f),
    ];
    private static readonly Vector3[] LeafColours = [new(0.24f, 0.42f, 0.2f), new(0.3f, 0.5f, 0.22f), new(0.2f, 0.36f, 0.22f)];
    private static readonly Vector3[] FieldColours = [new(0.78f, 0.68f, 0.32f), new(0.42f, 0.56f, 0.25f), new(0.5f, 0.4f, 0.28f), new(0.55f, 0.62f, 0.3f)];

    public static SceneObject Build(ChunckShapeData shape, ChunckThemeLayout theme)
    {
        var name = EnvPathOf(theme)[(EnvFolder.Length + 1)..];
        var root = new SceneObject(name);
        root.AddComponent<EnvReference>();
        root.AddComponent<EnvDresser>();
        var ctx = new Ctx { Root = root, Shape = shape, Theme = theme, Rng = new Random(7919 * (theme.themeId + 11)), Roads = RoadGeometry.CentreLines(shape) };
        if (theme.spawnPoint is { } sp)
        {
            var o = Child(root.Transform, EnvReference.SpawnPointName, sp.position, sp.euler.Y);
            _ = o;
            ctx.Take(sp.position, 14);
        }
        bool city = RoadGeometry.StyleOf(theme) == RoadStyle.City;
        string file = name["env_".Length..];
        switch (file)
        {
            case "jiedao_wuliu": LogisticsYard(ctx); break;
            case "jiedao_tingche": TruckPark(ctx); break;
            case "gaosu_shoufeizhan": TollBooth(ctx); break;
            case "gaosu_fuwuqu": ServiceArea(ctx); break;
        }
        if (shape.slots.Length > 2) Junction(ctx);
        else if (shape.type == ChunckType.Road) SpeedCameras(ctx, city);
        DirectionSigns(ctx, !city);
        if (city) StreetFurniture(ctx);
        if (city) CityBlocks(ctx);
        else Countryside(ctx, half: theme.type == ChunckType.Road_Adapter);
        if (theme.type == ChunckType.Road_Adapter) CityBlocks(ctx, onlyNegativeZ: true);
        EnvPropSet.Compact(root);
        return root;
    }

    // ------------------------------------------------------------------ pieces

    private static Transform Child(Transform parent, string name, Vector3 pos, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.SetLocalPositionAndRotation(pos, Space3.Euler(0, yaw, 0));
        return o.Transform;
    }

    private static EnvProp Prop(Transform parent, string name, PropKind kind, Vector3 pos, float yaw, Vector3 size, Vector3 color, int variant = 0, bool merge = true)
    {
        var t = Child(parent, name, pos, yaw);
        var p = t.SceneObject.AddComponent<EnvProp>();
        p.kind = kind; p.size = size; p.color = color; p.variant = variant; p.merge = merge;
        return p;
    }

    private static TextMesh Text(Transform parent, string name, Vector3 pos, float size, Color color, float yaw = 0)
    {
        var t = Child(parent, name, pos, yaw);
        var tm = t.SceneObject.AddComponent<TextMesh>();
        tm.CharacterSize = size;
        tm.Color = color;
        tm.Anchor = TextAnchor.MiddleCenter;
        tm.Alignment = TextAlignment.Center;
        return tm;
    }

    /// <summary>A point in a slot's frame (x to the right of a vehicle entering there, z into the chunk).</summary>
    private static (Vector3 pos, float yaw) SlotFrame(ChunckShapeSlot slot, float x, float z)
    {
        var f = slot.forward;
        var right = new Vector3(f.Z, 0, -f.X);
        return (slot.position + right * x + f * z, slot.euler.Y);
    }

    /// <summary>
    /// A point <paramref name="x"/> to the right of a road centre line, <paramref name="s"/> along it from its start (from
    /// its end when <paramref name="reversed"/>), and the heading of a vehicle driving that way.
    /// </summary>
    private static (Vector3 pos, float yaw) AlongRoad(Vector3[] line, bool reversed, float s, float x)
    {
        var pts = reversed ? line.Reverse().ToArray() : line;
        var (p, right) = At(pts, s);
        var forward = new Vector3(-right.Z, 0, right.X);
        return (p + right * x, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
    }

    // ------------------------------------------------------------------ signs

    /// <summary>
    /// A direction board on the right of each way into the chunk, naming the city reached by the way out it points to:
    /// straight on where there is one, else the right turn, else the left.
    /// </summary>
    private static void DirectionSigns(Ctx ctx, bool highway)
    {
        var slots = ctx.Shape.slots;
        bool Has(string side) => slots.Any(s => s.side == side);
        string Opposite(string side) => side switch { "Down" => "Up", "Up" => "Down", "Left" => "Right", _ => "Left" };
        string RightTurn(string side) => side switch { "Down" => "Right", "Up" => "Left", "Left" => "Down", _ => "Up" };
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            string target;
            if (slots.Length == 2) target = slots[1 - i].side;
            else if (Has(Opposite(slot.side))) target = Opposite(slot.side);
            else if (Has(RightTurn(slot.side))) target = RightTurn(slot.side);
            else target = Opposite(RightTurn(slot.side));
            float along = slots.Length > 2 ? 120 : 90;
            float side = highway ? 21 : 20.5f;
            // Beside the road as it runs from the slot: a bend turns away from its slot's straight line.
            (Vector3 pos, float yaw) Beside(float s) => slots.Length == 2 && ctx.Roads.Count > 0 ? AlongRoad(ctx.Roads[0], i == 1, s, side) : SlotFrame(slot, side, s);
            var (pos, yaw) = Beside(along);
            float k = highway ? 1.45f : 1f;   // highway boards are read from farther away
            var sign = Child(ctx.Root.Transform, $"sign_{i + 1}", pos + new Vector3(0, 6.0f * k, 0), yaw);
            var rc = sign.SceneObject.AddComponent<RoadCityNameText>();
            rc.downRoad = Has("Down"); rc.upRoad = Has("Up"); rc.leftRoad = Has("Left"); rc.rightRoad = Has("Right");
            rc.linkForward = Enum.Parse<RoadCityNameText.LinkForward>(target);
            var name = sign.SceneObject.AddComponent<TextMesh>();
            name.CharacterSize = 1.5f * k; name.Color = Color.White; name.Text = RoadCityNameText.Unopened;
            var py = Text(sign, "pinyin", new Vector3(0, -1.25f * k, 0), 0.75f * k, Color.White);
            py.Text = RoadCityNameText.UnopenedPinyin;
            var arrow = Text(sign, "arrow", new Vector3(0, 1.25f * k, 0), 0.8f * k, new Color(0.95f, 0.95f, 0.95f));
            arrow.Text = slots.Length == 2 ? "前方" : target == Opposite(slot.side) ? "直行" : target == RightTurn(slot.side) ? "右转" : "左转";
            Prop(sign, "board", PropKind.SignBoard, new Vector3(0, -6.0f * k, 0.02f), 0, new Vector3(8.5f * k, 6.0f * k, 4.4f * k), Vector3.One, highway ? 1 : 0);
            // Nothing tall in front of the board for the drivers it faces.
            ctx.Take(pos, 8);
            for (float back = 10; back <= 40; back += 10) ctx.Take(Beside(along - back).pos, 8);
        }
    }

    private static void NameBoard(Ctx ctx, string name, ServiceAreaText.AreaType type, Vector3 pos, float yaw, float height, float width, bool green)
    {
        var board = Child(ctx.Root.Transform, name, pos + new Vector3(0, height, 0), yaw);
        var st = board.SceneObject.AddComponent<ServiceAreaText>();
        st.areaType = type;
        var tm = board.SceneObject.AddComponent<TextMesh>();
        tm.CharacterSize = 1.6f; tm.Color = Color.White; tm.Text = "";
        Prop(board, "board", PropKind.SignBoard, new Vector3(0, -height, 0.02f), 0, new Vector3(width, height, 2.6f), Vector3.One, green ? 1 : 0);
        ctx.Take(pos, width / 2);
    }

    // ------------------------------------------------------------------ installations

    /// <summary>Parking bays of the freight yard by truck size (small, middle, big): width and length of the box.</summary>
    public static readonly Vector2[] EasyBays = [new(5.0f, 10f), new(5.6f, 14f), new(6.2f, 21f)];
    public static readonly Vector2[] HardBays = [new(3.2f, 7.6f), new(3.5f, 11.2f), new(3.7f, 18f)];
    /// <summary>Bay centres across the yard (x) and the line where the bays begin (z).</summary>
    public static readonly float[] EasyBayX = [60f, 80f, 102f];
    public static readonly float[] HardBayX = [140f, 156f, 173f];
    public const float BayStartZ = 120f;

    private static readonly Vector3 LoadColour = new(0.95f, 0.75f, 0.1f);
    private static readonly Vector3 ArriveColour = new(0.62f, 0.36f, 0.92f);
    private static readonly Vector3 EasyColour = new(0.25f, 0.6f, 0.98f);
    private static readonly Vector3 HardColour = new(0.95f, 0.4f, 0.15f);
    private static readonly Vector3 InsideColour = new(0.3f, 0.95f, 0.4f);

    private static void LogisticsYard(Ctx ctx)
    {
        var r = ctx.Root.Transform;
        var concrete = new Vector3(0.6f, 0.6f, 0.58f);
        Prop(r, "yard", PropKind.Patch, new Vector3(130, 0, 0), 0, new Vector3(220, 0.02f, 400), concrete);
        Prop(r, "warehouse", PropKind.Building, new Vector3(210, 0, 0), 0, new Vector3(40, 13, 180), new Vector3(0.85f, 0.85f, 0.82f), 3);
        Prop(r, "office", PropKind.Building, new Vector3(120, 0, -175), 0, new Vector3(30, 14, 18), new Vector3(0.9f, 0.9f, 0.88f), 0);
        Vector3[] boxColours = [new(0.75f, 0.2f, 0.15f), new(0.15f, 0.35f, 0.65f), new(0.2f, 0.55f, 0.3f), new(0.85f, 0.6f, 0.15f)];
        int k = 0;
        // Container stacks in the south of the yard.
        foreach (float z in new[] { -120f, -90f })
            for (int i = 0; i < 4; i++)
            {
                Prop(r, $"container_{k++}", PropKind.Container, new Vector3(110 + i * 14, 0, z), 90, new Vector3(12, 2.6f, 2.5f), boxColours[(k + i) % 4]);
                if (i % 2 == 0) Prop(r, $"container_{k++}", PropKind.Container, new Vector3(110 + i * 14, 2.6f, z), 90, new Vector3(12, 2.6f, 2.5f), boxColours[(k + 1) % 4]);
            }
        foreach (float z in new[] { -200f, 200f })
            Prop(r, "fence", PropKind.Wall, new Vector3(130, 0, z), 0, new Vector3(220, 2.2f, 0.4f), new Vector3(0.5f, 0.52f, 0.55f));
        Prop(r, "fence", PropKind.Wall, new Vector3(240, 0, 0), 0, new Vector3(0.4f, 2.2f, 400), new Vector3(0.5f, 0.52f, 0.55f));
        FreightStation(ctx, boxColours);
        NameBoard(ctx, "station_board", ServiceAreaText.AreaType.TruckStation, new Vector3(24, 0, -40), 90, 7, 14, false);
        ctx.Take(new Vector3(130, 0, 0), 115);
    }

    /// <summary>
    /// The freight station of the yard: load and arrival points before the warehouse (the load point ahead on the right of
    /// a truck standing at the spawn point), an easy (drive in) and a hard
    /// (back in between containers) parking bay for each truck size, each point with its service zone, ground frame and
    /// sign; and the entrance trigger along the street.
    /// </summary>
    private static void FreightStation(Ctx ctx, Vector3[] boxColours)
    {
        var r = ctx.Root.Transform;
        var station = Child(r, "FreightStation", Vector3.Zero);
        station.SceneObject.AddComponent<FreightStationController>();
        ServicePoint(station, FreightStationController.LoadPointName, TruckEventTrigger.TriggerType.Load,
            new Vector3(150, 0, 45), 0, new Vector2(18, 28), LoadColour, "装货区", false, false);
        ServicePoint(station, FreightStationController.ArrivePointName, TruckEventTrigger.TriggerType.GoodsArrave,
            new Vector3(150, 0, -45), 0, new Vector2(18, 28), ArriveColour, "交货区", false, false);
        for (int size = 0; size < 3; size++)
        {
            var easy = EasyBays[size];
            ServicePoint(station, FreightStationController.EasyPointPrefix + size, TruckEventTrigger.TriggerType.Unload,
                new Vector3(EasyBayX[size], 0, BayStartZ + easy.Y / 2), 0, easy, EasyColour, "卸货车位", true, true);
            var hard = HardBays[size];
            // Backed in: the bay faces out of it (towards -z), so the truck must stand nose out.
            ServicePoint(station, FreightStationController.HardPointPrefix + size, TruckEventTrigger.TriggerType.Unload,
                new Vector3(HardBayX[size], 0, BayStartZ + hard.Y / 2), 180, hard, HardColour, "卸货车位", true, true);
        }
        // Painted outlines of every bay, always there; the walls of the hard bays: container rows and a back fence.
        int k = 0;
        for (int size = 0; size < 3; size++)
        {
            var easy = EasyBays[size];
            Prop(r, $"bay_easy_{size}", PropKind.ZoneFrame, new Vector3(EasyBayX[size], 0, BayStartZ + easy.Y / 2), 0, new Vector3(easy.X, 0, easy.Y), new Vector3(0.92f, 0.92f, 0.88f));
            var hard = HardBays[size];
            float cz = BayStartZ + hard.Y / 2;
            Prop(r, $"bay_hard_{size}", PropKind.ZoneFrame, new Vector3(HardBayX[size], 0, cz), 0, new Vector3(hard.X, 0, hard.Y), new Vector3(0.92f, 0.92f, 0.88f));
            foreach (int side in new[] { -1, 1 })
            {
                float x = HardBayX[size] + side * (hard.X / 2 + 0.5f + 1.25f);
                for (float z = BayStartZ + 1; z < BayStartZ + hard.Y; z += 12.2f)
                {
                    Prop(r, $"bay_wall_{k++}", PropKind.Container, new Vector3(x, 0, z + 6), 90, new Vector3(12, 2.6f, 2.5f), boxColours[k % 4]);
                }
            }
            Prop(r, $"bay_back_{size}", PropKind.Wall, new Vector3(HardBayX[size], 0, BayStartZ + hard.Y + 1.2f), 0, new Vector3(hard.X + 1f, 1.2f, 0.4f), new Vector3(0.9f, 0.75f, 0.1f));
        }
        // The entrance: the yard's edge along the street.
        var gate = Child(r, "StationEntrance", new Vector3(27, 0, 0));
        var bc = gate.SceneObject.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        bc.Center = new Vector3(0, 2, 0);
        bc.Size = new Vector3(12, 4, 390);
        gate.SceneObject.AddComponent<FreightStationSoundTriggerEvent>();
    }

    /// <summary>
    /// A service point: its zone (a trigger box of <paramref name="size"/> on the ground), the ground frame in its colour
    /// while the truck is outside and green while it is inside, and a floating sign with its name.
    /// </summary>
    private static Transform ServicePoint(Transform parent, string name, TruckEventTrigger.TriggerType type, Vector3 pos, float yaw, Vector2 size,
        Vector3 colour, string label, bool needAllIn, bool needForward)
    {
        var point = Child(parent, name, pos, yaw);
        var zone = point.SceneObject.AddComponent<TruckEventTrigger>();
        zone.triggerType = type;
        zone.needAllIn = needAllIn;
        zone.needForward = needForward;
        var bc = point.SceneObject.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        bc.Center = new Vector3(0, 2, 0);
        bc.Size = new Vector3(size.X, 4, size.Y);
        Prop(point, TruckEventTrigger.UnEnterObjectPrefix + "_frame", PropKind.ZoneFrame, Vector3.Zero, 0, new Vector3(size.X, 1, size.Y), colour, 1, merge: false);
        Prop(point, TruckEventTrigger.EnterObjectPrefix + "_frame", PropKind.ZoneFrame, Vector3.Zero, 0, new Vector3(size.X, 1, size.Y), InsideColour, 1, merge: false);
        // The sign at the zone's far edge, read from both sides.
        var sign = Prop(point, "sign", PropKind.ZoneSign, new Vector3(0, 0, size.Y / 2 + 1.5f), 0, new Vector3(6.5f, 8f, 2.2f), colour, 0, merge: false);
        foreach (var (z, face) in new[] { (-0.12f, 0f), (0.12f, 180f) })
        {
            var tm = Text(sign.Transform, face == 0 ? "label" : "label_back", new Vector3(0, 8f, z), 1.5f, Color.White, face);
            tm.Text = label;
        }
        return point;
    }

    private static void TruckPark(Ctx ctx)
    {
        var r = ctx.Root.Transform;
        Prop(r, "park", PropKind.Patch, new Vector3(110, 0, 0), 0, new Vector3(180, 0.02f, 300), new Vector3(0.33f, 0.33f, 0.35f), 1);
        Prop(r, "park_lines", PropKind.Patch, new Vector3(110, 0, 80), 0, new Vector3(160, 0.03f, 22), new Vector3(0.33f, 0.33f, 0.35f), 1);
        Prop(r, "office", PropKind.Building, new Vector3(180, 0, -110), 90, new Vector3(24, 9, 14), new Vector3(0.82f, 0.8f, 0.74f), 1);
        for (int i = 0; i < 8; i++)
            Prop(r, $"lamp_{i}", PropKind.StreetLight, new Vector3(40 + i * 22, 0, -148), 180, Vector3.One, Vector3.One);
        ctx.Take(new Vector3(110, 0, 0), 100);
    }

    private static void TollBooth(Ctx ctx)
    {
        var r = ctx.Root.Transform;
        Prop(r, "canopy", PropKind.TollCanopy, new Vector3(0, 0, 0), 0, new Vector3(40, 7.5f, 14), Vector3.One);
        foreach (float x in new[] { -13.6f, -2.4f, 2.4f, 13.6f })
            Prop(r, "booth", PropKind.Booth, new Vector3(x, 0, 0), 0, new Vector3(2.2f, 3, 5), Vector3.One);
        // A gate per direction: the trigger across the direction's lanes before the booths, its barrier at their end.
        TollGate(r, "TollGate_1", new Vector3(8, 0, -6), 0);
        TollGate(r, "TollGate_2", new Vector3(-8, 0, 6), 180);
        NameBoard(ctx, "toll_board_city", ServiceAreaText.AreaType.Highway, new Vector3(0, 0, -7.3f), 0, 8.7f, 0.1f, true);
        NameBoard(ctx, "toll_board_highway", ServiceAreaText.AreaType.Highway, new Vector3(0, 0, 7.3f), 180, 8.7f, 0.1f, true);
        // Air walls: across the highway beyond the gate, closed while the booth's city is locked.
        var walls = Child(r, "air_walls", Vector3.Zero);
        walls.SceneObject.AddComponent<HighWayAirWallController>();
        var piece = Child(walls, HighWayAirWallController.PiecePrefix + "_1", new Vector3(0, 0, 40));
        piece.SceneObject.Layer = (int)LayerEnum.ELayer.AirWall;
        var bc = piece.SceneObject.AddComponent<BoxCollider>();
        bc.Center = new Vector3(0, 4, 0); bc.Size = new Vector3(40, 8, 1);
        foreach (float x in new[] { -12.5f, 3.5f })
            Prop(piece, "bar", PropKind.Barrier, new Vector3(x, 0, 0), 0, new Vector3(9f, 1, 1), Vector3.One, merge: false);
        ctx.Take(Vector3.Zero, 30);
    }

    /// <summary>Length of a toll gate's trigger along the road, and where its barrier stands (from the trigger's centre).</summary>
    public const float TollGateLength = 24f;
    public static readonly Vector3 TollBarrierOffset = new(-4.4f, 0, 10);

    private static void TollGate(Transform parent, string name, Vector3 pos, float yaw)
    {
        var gate = Child(parent, name, pos, yaw);
        var bc = gate.SceneObject.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        bc.Center = new Vector3(0, 2, 0);
        bc.Size = new Vector3(8.6f, 4, TollGateLength);
        gate.SceneObject.AddComponent<TollStationController>();
        var door = Child(gate, "Door", TollBarrierOffset);
        var anim = door.SceneObject.AddComponent<Trakora.Engine.Animation>();
        anim.Clip = Door.ArmClip();
        door.SceneObject.AddComponent<Door>();
        Prop(door, "post", PropKind.Barrier, Vector3.Zero, 0, new Vector3(8.5f, 1, 1), Vector3.One, 1, merge: false);
        Prop(door, "arm", PropKind.BarrierArm, new Vector3(0, 1, 0), 0, new Vector3(8.5f, 1, 1), Vector3.One, merge: false);
    }

    private static void ServiceArea(Ctx ctx)
    {
        var r = ctx.Root.Transform;
        foreach (int side in new[] { 1, -1 })
        {
            float yaw = side > 0 ? 0 : 180;
            Vector3 S(float x, float z) => new(side * x, 0, side * z);
            var area = Child(r, side > 0 ? "service_east" : "service_west", Vector3.Zero, 0);
            Prop(area, "lot", PropKind.Patch, S(75, 0), yaw, new Vector3(110, 0.02f, 320), new Vector3(0.3f, 0.3f, 0.32f), 1);
            Prop(area, "hall", PropKind.Building, S(115, 40), yaw + 90, new Vector3(60, 9, 22), new Vector3(0.92f, 0.9f, 0.86f), 1);
            Prop(area, "fuel", PropKind.FuelCanopy, S(60, -90), yaw, new Vector3(30, 6, 16), new Vector3(0.85f, 0.12f, 0.1f));
            Prop(area, "repair", PropKind.Building, S(110, -150), yaw + 90, new Vector3(20, 8, 16), new Vector3(0.7f, 0.72f, 0.76f), 3);
            // Service zones for the road services (fuel, repair, rest).
            ServicePoint(area, "FuelZone", TruckEventTrigger.TriggerType.Fuel, S(60, -90), yaw, new Vector2(28, 14), new Vector3(0.95f, 0.55f, 0.15f), "加油站", false, false);
            ServicePoint(area, "FixZone", TruckEventTrigger.TriggerType.Fix, S(90, -150), yaw, new Vector2(16, 24), new Vector3(0.3f, 0.6f, 0.95f), "维修站", false, false);
            ServicePoint(area, "RestZone", TruckEventTrigger.TriggerType.Rest, S(80, 40), yaw, new Vector2(26, 50), new Vector3(0.35f, 0.85f, 0.5f), "休息区", false, false);
            for (int i = 0; i < 6; i++)
                Prop(area, $"lamp_{i}", PropKind.StreetLight, S(28, -140 + i * 56), yaw + 90, Vector3.One, Vector3.One);
        }
        NameBoard(ctx, "service_board", ServiceAreaText.AreaType.Service, new Vector3(22, 0, -200), 0, 7, 12, true);
        NameBoard(ctx, "service_board_2", ServiceAreaText.AreaType.Service, new Vector3(-22, 0, 200), 180, 7, 12, true);
        for (int z = -160; z <= 160; z += 40) { ctx.Take(new Vector3(75, 0, z), 60); ctx.Take(new Vector3(-75, 0, z), 60); }
    }

    /// <summary>Where a light stands: on the right of the way in, this far from the slot along the arm (just before the stop line).</summary>
    public const float LightAlong = RoadSkeletonDB.HalfCell - RoadGeometry.JunctionHalf - 7, LightAcross = 15f;
    /// <summary>The crossing and red-light volumes across the incoming lanes, in the light's frame (x towards the road).</summary>
    public static readonly Vector3 CrossingCenter = new(-7f, 2.45f, 1.6f), CrossingSize = new(9f, 3.1f, 1f);
    public static readonly Vector3 RedCheckCenter = new(-7f, 2f, 10f), RedCheckSize = new(9f, 4f, 6f);

    /// <summary>
    /// A traffic light on the right of every way in, its arm over the incoming lanes, with the crossing the traffic stops
    /// at (at the stop line) and the red-light trigger beyond the zebra; the junction's signal plan on the root.
    /// </summary>
    private static void Junction(Ctx ctx)
    {
        var r = ctx.Root.Transform;
        ctx.Root.AddComponent<Trakora.World.Traffic.SemaphoreCycle>();
        for (int i = 0; i < ctx.Shape.slots.Length; i++)
        {
            var slot = ctx.Shape.slots[i];
            var (pos, yaw) = SlotFrame(slot, LightAcross, LightAlong);
            var light = Prop(r, $"TrafficLight_{i + 1}", PropKind.TrafficLight, pos, yaw, new Vector3(9, 0, 0), Vector3.One, merge: false);
            light.SceneObject.AddComponent<Trakora.World.Traffic.SemaphoreLight>().armLength = 9;
            var crossing = Child(light.Transform, "Crossing", CrossingCenter);
            crossing.SceneObject.Tag = Trakora.World.Traffic.SemaphoreCrossing.CrossingTag;
            crossing.SceneObject.Layer = (int)LayerEnum.ELayer.semaphore;
            crossing.SceneObject.AddComponent<BoxCollider>().Size = CrossingSize;
            crossing.SceneObject.AddComponent<Trakora.World.Traffic.SemaphoreCrossing>();
            var check = Child(light.Transform, "RedCheck", Vector3.Zero);
            check.SceneObject.AddComponent<Trakora.World.Traffic.SemaphoreRedCheck>();
            var volume = Child(check, "volume", RedCheckCenter);
            volume.SceneObject.Layer = (int)LayerEnum.ELayer.IgnoreRaycast;
            var box = volume.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = RedCheckSize;
            volume.SceneObject.AddComponent<Trakora.World.Traffic.SemaphoreRedVolume>();
            ctx.Take(pos, 3);
        }
    }

    /// <summary>How far before its camera a post's warning ("测速拍照") is given.</summary>
    public const float CameraWarningDistance = 150f;

    /// <summary>
    /// A speed-camera post over each carriageway of a straight road: the limit on its sign, the camera's trigger across
    /// the lanes under it and the warning trigger and sign 150 m before it. Only the posts in chunks whose cell id is
    /// divisible by 3 stay (the post decides when it starts).
    /// </summary>
    private static void SpeedCameras(Ctx ctx, bool city)
    {
        if (ctx.Theme.spawnPoint is not null) return;
        var r = ctx.Root.Transform;
        float x = city ? 16.5f : 16f;
        CameraPost(r, "HighSpeedTachometer_1", new Vector3(x, 0, 40), 0, !city);
        CameraPost(r, "HighSpeedTachometer_2", new Vector3(-x, 0, -40), 180, !city);
        ctx.Take(new Vector3(x, 0, 40), 3); ctx.Take(new Vector3(-x, 0, -40), 3);
        ctx.Take(new Vector3(x, 0, 40 - CameraWarningDistance), 3); ctx.Take(new Vector3(-x, 0, -40 + CameraWarningDistance), 3);
    }

    private static void CameraPost(Transform r, string name, Vector3 pos, float yaw, bool highway)
    {
        var post = Prop(r, name, PropKind.CameraPost, pos, yaw, Vector3.One, Vector3.One, merge: false);
        post.SceneObject.AddComponent<Trakora.World.Traffic.HighSpeedTachometerController>();
        var limit = Text(post.Transform, "speedText", new Vector3(0, 4.8f, -0.21f), 0.42f, new Color(0.08f, 0.08f, 0.08f));
        limit.Text = "80";
        Trigger<Trakora.World.Traffic.HighSpeedTachometerSpeedCheck>(post.Transform, "SpeedCheck", new Vector3(-8f, 2f, 0));
        Trigger<Trakora.World.Traffic.HighSpeedTachometerSoundCheck>(post.Transform, "SoundCheck", new Vector3(-8f, 2f, -CameraWarningDistance));
        // The warning sign on the roadside where the warning is given.
        float k = highway ? 1.3f : 1f;
        var sign = Child(post.Transform, "warning", new Vector3(0.5f, 0, -CameraWarningDistance));
        Prop(sign, "board", PropKind.SignBoard, Vector3.Zero, 0, new Vector3(3.2f * k, 3.6f * k, 2.2f * k), Vector3.One, 0, merge: false);
        var t = Text(sign, "text", new Vector3(0, 3.6f * k + 0.35f * k, -0.1f), 0.55f * k, Color.White);
        t.Text = "前方测速";
        var t2 = Text(sign, "limit", new Vector3(0, 3.6f * k - 0.45f * k, -0.1f), 0.5f * k, Color.White);
        t2.Text = "限速80";
    }

    private static void Trigger<T>(Transform parent, string name, Vector3 pos) where T : Behaviour, new()
    {
        var o = Child(parent, name, pos).SceneObject;
        o.Layer = (int)LayerEnum.ELayer.IgnoreRaycast;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(9.5f, 4f, 3f);
        o.AddComponent<T>();
    }

    // ------------------------------------------------------------------ scenery

    private static void StreetFurniture(Ctx ctx)
    {
        var r = ctx.Root.Transform;
        foreach (var line in ctx.Roads)
        {
            float len = 0;
            for (int i = 1; i < line.Length; i++) len += Vector3.Distance(line[i - 1], line[i]);
            int n = 0;
            for (float s = 12; s < len - 8; s += 18, n++)
            {
                var (p, right) = At(line, s);
                foreach (int side in new[] { 1, -1 })
                {
                    var pos = p + right * (side * 15.6f);
                    if (RoadGeometry.DistanceToRoad(ctx.Roads, pos) < 15) continue;
                    if (MathF.Abs(pos.X) > 247 || MathF.Abs(pos.Z) > 247) continue;
                    if (ctx.Taken.Any(t => Vector2.Distance(t.c, new Vector2(pos.X, pos.Z)) < t.r + 1)) continue;
                    float yaw = MathF.Atan2(-right.X * side, -right.Z * side) * 180 / MathF.PI;
                    if (n % 2 == 0) Prop(r, "lamp", PropKind.StreetLight, pos, yaw, Vector3.One, Vector3.One);
                    else Prop(r, "tree", PropKind.Tree, pos + right * side * 0.6f, ctx.F(0, 360), new Vector3(1, ctx.F(5, 8), 1), LeafColours[ctx.I(0, LeafColours.Length)], ctx.I(0, 2));
                }
            }
        }
    }

    private static (Vector3 p, Vector3 right) At(Vector3[] line, float s)
    {
        for (int i = 1; i < line.Length; i++)
        {
            float d = Vector3.Distance(line[i - 1], line[i]);
            if (s <= d || i == line.Length - 1)
            {
                var dir = Vector3.Normalize(line[i] - line[i - 1]);
                var p = Vector3.Lerp(line[i - 1], line[i], Math.Clamp(s / Math.Max(d, 1e-3f), 0, 1));
                return (p, new Vector3(dir.Z, 0, -dir.X));
            }
            s -= d;
        }
        return (line[^1], Vector3.UnitX);
    }

    private static void CityBlocks(Ctx ctx, bool onlyNegativeZ = false)
    {
        var r = ctx.Root.Transform;
        int placed = 0;
        // Front rows face the road: try positions along each road at a set-back, then fill the rest of the cell.
        foreach (var line in ctx.Roads)
        {
            float len = 0;
            for (int i = 1; i < line.Length; i++) len += Vector3.Distance(line[i - 1], line[i]);
            foreach (int side in new[] { 1, -1 })
                for (int row = 0; row < 3; row++)
                {
                    float s = ctx.F(4, 14);
                    while (s < len - 6)
                    {
                        float w = ctx.F(14, 30), d = ctx.F(12, 24);
                        float h = row switch { 0 => ctx.F(7, 22), 1 => ctx.F(16, 45), _ => ctx.F(30, 70) };
                        int variant = row == 0 ? ctx.I(0, 3) : ctx.I(0, 2) == 0 ? 0 : 1;
                        if (variant == 2) h = ctx.F(5, 8);
                        var (p, right) = At(line, s + w / 2);
                        float setback = 19 + d / 2 + row * 48 + ctx.F(0, 6);
                        var pos = p + right * (side * setback);
                        float rad = MathF.Sqrt(w * w + d * d) / 2;
                        if ((!onlyNegativeZ || pos.Z < -60) && ctx.Free(pos, rad, 18))
                        {
                            float yaw = MathF.Atan2(right.X * side, right.Z * side) * 180 / MathF.PI;
                            Prop(r, "building", PropKind.Building, pos, yaw, new Vector3(w, h, d), WallColours[ctx.I(0, WallColours.Length)], variant);
                            ctx.Take(pos, rad);
                            placed++;
                        }
                        s += w + ctx.F(4, 12);
                    }
                }
        }
        // Parks: a few trees in what is left near the road.
        for (int i = 0; i < 60; i++)
        {
            var pos = new Vector3(ctx.F(-240, 240), 0, ctx.F(-240, 240));
            if (onlyNegativeZ && pos.Z > -60) continue;
            if (!ctx.Free(pos, 2, 19)) continue;
            Prop(r, "tree", PropKind.Tree, pos, ctx.F(0, 360), new Vector3(1, ctx.F(5, 9), 1), LeafColours[ctx.I(0, LeafColours.Length)], ctx.I(0, 2));
            ctx.Take(pos, 2);
        }
        _ = placed;
    }

    private static void Countryside(Ctx ctx, bool half)
    {
        var r = ctx.Root.Transform;
        // Fields in a loose grid, rows of poplars between them, now and then a farmhouse.
        for (float x = -215; x <= 215; x += 70)
            for (float z = -215; z <= 215; z += 70)
            {
                if (half && z < 0) continue;
                var pos = new Vector3(x + ctx.F(-6, 6), 0, z + ctx.F(-6, 6));
                float w = ctx.F(50, 62), d = ctx.F(50, 62);
                if (!ctx.Free(pos, MathF.Sqrt(w * w + d * d) / 2, 22)) continue;
                Prop(r, "field", PropKind.Field, pos, ctx.I(0, 2) * 90, new Vector3(w, 0, d), FieldColours[ctx.I(0, FieldColours.Length)]);
                ctx.Take(pos, MathF.Min(w, d) / 2);
                if (ctx.I(0, 5) == 0)
                {
                    var hp = pos + new Vector3(w / 2 + 4, 0, 0);
                    if (ctx.Free(hp, 6, 22))
                    {
                        Prop(r, "farmhouse", PropKind.Building, hp, ctx.I(0, 4) * 90, new Vector3(10, 4, 8), WallColours[ctx.I(0, WallColours.Length)], 2);
                        ctx.Take(hp, 6);
                    }
                }
            }
        for (int i = 0; i < 110; i++)
        {
            var pos = new Vector3(ctx.F(-242, 242), 0, ctx.F(-242, 242));
            if (half && pos.Z < 0) continue;
            if (!ctx.Free(pos, 1.5f, 21)) continue;
            Prop(r, "tree", PropKind.Tree, pos, ctx.F(0, 360), new Vector3(1, ctx.F(7, 13), 1), LeafColours[ctx.I(0, LeafColours.Length)], ctx.I(0, 2) + 1);
            ctx.Take(pos, 1.5f);
        }
    }
}
