using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.Engine.Vehicles;
using Trakora.World.Vehicle;

namespace Trakora.Career.Levels;

/// <summary>
/// The level mode's vehicle: a city bus on the medium cab's chassis, with a passenger saloon of windowed sides, a
/// sliding door on the right behind the cab, six seats and the two passenger points outside the door. It drives like
/// the other vehicles but carries no career rules (fuel, energy, jobs). Registered as "Vehicles/Level/lvbus01".
/// </summary>
public static class LevelVehicle
{
    public const string TemplatePath = "Vehicles/Level/lvbus01";
    public const string DoorName = "BusDoor", SeatsName = "Seats";
    public const float Length = 8.6f, Width = 2.45f;

    public static readonly VehicleModels.Look Look = new("lvbus01", VehicleModels.CabStyle.Medium, Color.FromHex("#2E9E6B"),
        VehicleModels.CargoKind.None, Length, Width, 1, 1, 0.48f, 7f, 1000f);

    private static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        Resources.Register(TemplatePath, Build);
    }

    /// <summary>Local place of the door's centre (right side, just behind the cab).</summary>
    public static Vector3 DoorCentre => new(Width / 2, 0, Length / 2 - 0.05f - 2.0f - 0.75f);

    public static SceneObject Build()
    {
        var root = VehicleModels.Build(Look);
        // No career rules on a level's bus.
        if (root.GetComponent<PlayerController>() is { } pc) EngineObject.DestroyImmediate(pc);
        if (root.GetComponent<PlayerPoint>() is { } pp) EngineObject.DestroyImmediate(pp);
        // The bus's colliders are the player's (checkpoints, the traffic's sensors).
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
            if (!c.SceneObject.CompareTag("NoHit")) c.SceneObject.Tag = "Player";

        float halfL = Length / 2, W = Width, R = Look.WheelRadius;
        float floor = R + 0.25f, top = floor + 2.3f;
        float cabBack = halfL - 0.05f - 2.0f;
        float rear = -halfL + 0.05f;
        var paint = Look.Paint;
        var cream = Color.FromHex("#F3EFE0");
        var glass = Color.FromHex("#24384C");
        var dark = Color.FromHex("#1A1C20");

        var saloon = new SceneObject("Saloon") { Layer = root.Layer };
        saloon.Transform.SetParent(root.Transform, false);
        var b = new MeshBuilder();
        float len = cabBack - rear - 0.05f, cz = (cabBack - 0.05f + rear) / 2;
        b.AddBox(new Vector3(0, (floor + top) / 2, cz), new Vector3(W, top - floor, len), cream);
        b.AddBox(new Vector3(0, floor + 0.35f, cz), new Vector3(W + 0.02f, 0.7f, len + 0.02f), paint);      // skirt
        b.AddBox(new Vector3(0, top - 0.075f, cz), new Vector3(W + 0.02f, 0.17f, len + 0.02f), paint);      // roof band
        b.AddBox(new Vector3(0, top + 0.12f, cz - 0.6f), new Vector3(W * 0.6f, 0.24f, 1.6f), Color.FromHex("#C9CED4")); // roof unit
        float winBottom = floor + 1.0f, winTop = floor + 1.95f;
        float doorZ = DoorCentre.Z;
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (W / 2 + 0.01f);
            // Windows between pillars, skipping the door on the right.
            for (float z = rear + 0.5f; z + 1.1f < cabBack - 0.1f; z += 1.35f)
            {
                float zc = z + 0.55f;
                if (s > 0 && MathF.Abs(zc - doorZ) < 1.0f) continue;
                b.AddBox(new Vector3(x, (winBottom + winTop) / 2, zc), new Vector3(0.04f, winTop - winBottom, 1.1f), glass);
            }
            b.AddBox(new Vector3(x, floor + 0.75f, cz), new Vector3(0.045f, 0.08f, len), Color.FromHex("#F2C230")); // stripe
        }
        b.AddBox(new Vector3(0, (winBottom + winTop) / 2, rear - 0.01f), new Vector3(W - 0.4f, winTop - winBottom, 0.04f), glass);
        // Route sign over the cab.
        b.AddBox(new Vector3(0, top - 0.25f, halfL - 0.02f), new Vector3(W * 0.7f, 0.28f, 0.06f), dark);
        b.AddBox(new Vector3(0, top - 0.25f, halfL + 0.015f), new Vector3(W * 0.55f, 0.16f, 0.02f), Color.FromHex("#FF9F1C"));
        // The door's frame (the door leaf is its own part).
        b.AddBox(new Vector3(W / 2 + 0.005f, (floor + top - 0.2f) / 2, doorZ), new Vector3(0.03f, top - floor - 0.15f, 1.2f), dark);
        var r = saloon.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Saloon");
        r.Material = Material.VertexColored;
        r.BatchingStatic = false;

        // The door leaf: glass in a painted frame; it slides out and back along the side.
        var door = new SceneObject(DoorName) { Layer = root.Layer };
        door.Transform.SetParent(root.Transform, false);
        door.Transform.LocalPosition = new Vector3(W / 2 + 0.03f, floor, doorZ);
        var db = new MeshBuilder();
        db.AddBox(new Vector3(0, 1.05f, 0), new Vector3(0.05f, 2.1f, 1.0f), paint);
        db.AddBox(new Vector3(0.01f, 1.25f, 0), new Vector3(0.05f, 1.5f, 0.8f), glass);
        var dr = door.AddComponent<MeshRenderer>();
        dr.Mesh = db.ToMesh(DoorName);
        dr.Material = Material.VertexColored;
        dr.BatchingStatic = false;
        var anim = root.AddComponent<DoorAnimation>();
        var closed = door.Transform.LocalPosition;
        anim.doors.Add(new DoorAnimation.Door
        {
            doorTransform = door.Transform,
            doorType = DoorAnimation.DoorType.Door,
            animations =
            {
                new DoorAnimation.Door.DoorAnim { localPosition = closed + new Vector3(0.14f, 0, 0), time = 0.25f },
                new DoorAnimation.Door.DoorAnim { localPosition = closed + new Vector3(0.14f, 0, -1.0f), time = 0.6f },
            },
        });

        // Six seats in pairs, facing forward; a seated figure's hips sit on the cushion.
        var seats = new SceneObject(SeatsName) { Layer = root.Layer };
        seats.Transform.SetParent(root.Transform, false);
        var player = root.GetComponent<Player>()!;
        player.seatRoot = seats.Transform;
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int side = -1; side <= 1; side += 2)
            {
                var seat = new SceneObject("Seat" + n++);
                seat.Transform.SetParent(seats.Transform, false);
                seat.Transform.LocalPosition = new Vector3(side * 0.6f, floor + 0.45f - 0.88f - 0.32f, cabBack - 2.2f - row * 1.1f);
                player.seats.Add(seat.Transform);
            }

        // Where passengers walk: from a little way out (second point) to the door (first point).
        var p1 = new SceneObject("PassengerPoint1");
        p1.Transform.SetParent(root.Transform, false);
        p1.Transform.LocalPosition = DoorCentre + new Vector3(0.5f, 0, 0);
        var p2 = new SceneObject("PassengerPoint2");
        p2.Transform.SetParent(root.Transform, false);
        p2.Transform.LocalPosition = DoorCentre + new Vector3(3.6f, 0, 1.6f);
        player.passengerPoints = new[] { p1.Transform, p2.Transform };

        // The wheel camera watches the door from the right rear corner.
        if (root.GetComponent<VehicleCameraConfig>() is { } cam)
            cam.WheelMount = new Vector3(W / 2 + 1.1f, 1.9f, -halfL - 0.6f);
        return root;
    }
}
