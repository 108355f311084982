/*
 * Exercises rigid bodies, triggers, raycasts and static colliders by building small scenes in code
 * and stepping a test host with fixed frame times. The first class covers falling, trigger events,
 * layers, origin shifts and forces; the second covers statics being switched off, parked and
 * removed under a per-step budget; the third covers a body moved between steps. Bodies and events
 * advance only when frames are stepped, whereas raycasts and velocity reads right after a change
 * check that it acts at once. The expected ranges leave room for solver error.
 */
using System.Numerics;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Physics;

[Collection("Engine")]
public class PhysicsTests
{
    /// <summary>
    /// Keeps events in arrival order, so a test can compare the whole list and catch duplicates as
    /// well as missing ones. LastImpact holds the relative speed of the latest collision only.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public float LastImpact;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        protected internal override void OnCollisionEnter(Collision c) { Events.Add("hit " + c.SceneObject.Name); LastImpact = c.RelativeVelocity.Length(); }
    }

    /// <summary>
    /// The y argument is the height of the top surface: the box is 1 thick and its centre is placed
    /// half a unit lower.
    /// </summary>
    private static SceneObject Ground(float y = 0, int layer = 0)
    {
        var g = new SceneObject("ground") { Layer = layer };
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return g;
    }

    /// <summary>
    /// The collider keeps its default size, a unit cube, so a box at rest has its centre about 0.5
    /// above the surface.
    /// </summary>
    private static Rigidbody Box(string name, Vector3 at, float mass = 1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void ABoxFallsAndRestsOnStaticGroundAndReportsTheImpact()
    {
        using var h = EngineTestHost.Start();
        Ground();
        var rb = Box("box", new Vector3(0, 5, 0));
        var rec = rb.SceneObject.AddComponent<Recorder>();
        // Falling 4.5 m takes just under one second; the rest of the time lets the box settle.
        h.Seconds(3);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Contains("hit ground", rec.Events);
        Assert.InRange(rec.LastImpact, 8f, 11f); // about sqrt(2 g 4.5) = 9.4 m/s
    }

    [Fact]
    public void TriggersReportEnterAndExitForDynamicAndKinematicVisitors()
    {
        using var h = EngineTestHost.Start();
        var zone = new SceneObject("zone");
        var tc = zone.AddComponent<BoxCollider>();
        tc.IsTrigger = true; tc.Size = new Vector3(4, 4, 4);
        var rec = zone.AddComponent<Recorder>();
        var visitor = Box("car", new Vector3(-10, 0, 0));
        visitor.IsKinematic = true;
        // Moves the car from x = -10 to 10 in forty steps of 0.5. The zone reaches from -2 to 2
        // and the car is half a unit wide on each side, so they overlap between about -2.5 and
        // 2.5, and both enter and exit fall inside the loop.
        for (int i = 0; i < 40; i++) { visitor.Transform.Position += new Vector3(0.5f, 0, 0); h.Frame(0.02); }
        Assert.Equal(new[] { "enter car", "exit car" }, rec.Events);
    }

    [Fact]
    public void ATriggerSwitchedOnAroundABodyAlreadyInsideReportsEnter()
    {
        using var h = EngineTestHost.Start();
        Ground();
        var rb = Box("truck", new Vector3(0, 0.5f, 0));
        // Lets the truck come to rest first, so the trigger later has to find a body that may no
        // longer be moving.
        h.Seconds(1);
        var zone = new SceneObject("zone");
        // Switched off before the collider and recorder are added, so the zone is not active for a
        // moment and cannot report the truck early.
        zone.SetActive(false);
        var tc = zone.AddComponent<BoxCollider>();
        tc.IsTrigger = true; tc.Size = new Vector3(6, 6, 6);
        var rec = zone.AddComponent<Recorder>();
        h.Seconds(0.5);
        Assert.Empty(rec.Events);
        zone.SetActive(true);
        h.Frame(0.02);
        Assert.Equal(new[] { "enter truck" }, rec.Events);
        h.Seconds(2);
        Assert.Equal(new[] { "enter truck" }, rec.Events); // no false exit while it sleeps inside
    }

    [Fact]
    public void RaycastsHonourTheLayerMaskAndReportDistance()
    {
        using var h = EngineTestHost.Start();
        Ground(0, layer: 10);
        var wall = new SceneObject("wall") { Layer = 20 };
        wall.Transform.Position = new Vector3(0, 5, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100));
        Assert.Equal("wall", hit.Collider.Name);
        // The wall is 1 thick around y = 5, so its top is at 5.5, and a ray from 10 travels 4.5.
        Assert.Equal(4.5f, hit.Distance, 2);
        // The mask has only bit 10 set, which selects the ground's layer and lets the ray pass
        // through the wall on layer 20.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 100, 1 << 10));
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(0, hit.Point.Y, 2);
        // A ray of length 3 ends at y = 7, above the wall's top, and so hits nothing.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 3));
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var h = EngineTestHost.Start();
        Ground(0, layer: 10);
        var rb = Box("ghost", new Vector3(0, 3, 0));
        rb.SceneObject.Layer = 20;
        Engine.Physics.IgnoreLayerCollision(10, 20);
        h.Seconds(1.5);
        // In 1.5 seconds of free fall the box drops about 11 m, far below the ground it would
        // otherwise rest on.
        Assert.True(rb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void AnOriginShiftMovesRestingBodiesWithoutAJump()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("world");
        var g = Ground();
        g.Transform.SetParent(root.Transform);
        var rb = Box("crate", new Vector3(3, 0.5f, 3), mass: 10);
        h.Seconds(2);
        var before = rb.Transform.Position;
        var offset = new Vector3(-1000, 0, -1000);
        // Physics is told of the shift before the transforms move. The ground follows through its
        // root, but the crate is not a child of that root and needs the offset itself; leaving
        // either out would separate the two.
        Engine.Physics.ShiftOrigin(offset);
        root.Transform.Position += offset;
        rb.Transform.Position += offset;
        var maxSpeed = 0f;
        // Tracks the highest speed over all frames, because a short jolt could die down and leave
        // the final position looking right.
        for (int i = 0; i < 60; i++) { h.Frame(0.02); maxSpeed = MathF.Max(maxSpeed, rb.Velocity.Length()); }
        Assert.True(Vector3.Distance(before + offset, rb.Transform.Position) < 0.02f, $"moved to {rb.Transform.Position}");
        Assert.True(maxSpeed < 0.05f, $"speed {maxSpeed}");
    }

    [Fact]
    public void ForcesChangeVelocityAtOnce()
    {
        using var h = EngineTestHost.Start();
        var rb = Box("puck", Vector3.Zero, mass: 2);
        rb.UseGravity = false;
        h.Frame(0.02);
        // Velocity is read without another step. An impulse is divided by mass, 10 / 2 = 5, while
        // the velocity change below ignores mass and adds exactly 3.
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        Assert.Equal(5f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.Velocity.Z, 3);
    }
}

[Collection("Engine")]
public class StaticSwitchingTests
{
    /// <summary>
    /// Built from a mesh and not a box, so each slab counts as two triangles against the removal
    /// budget.
    /// </summary>
    private static SceneObject Slab(string name, Vector3 at)
    {
        var g = new SceneObject(name);
        g.Transform.Position = at;
        var mc = g.AddComponent<MeshCollider>();
        // A 20 m square of two triangles facing up (clockwise seen from above).
        mc.SetTriangles(new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) }, new[] { 0, 1, 2, 0, 2, 3 });
        return g;
    }

    [Fact]
    public void ASwitchedOffStaticIsNeitherHitNorTouchedAndComesBackAtOnce()
    {
        using var h = EngineTestHost.Start();
        var slab = Slab("slab", Vector3.Zero);
        h.Frame(0.02);
        // The point (3, -2) lies off the diagonal shared by the two triangles, so the ray does not
        // run along their common edge.
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out _, 10));
        slab.SetActive(false);
        // No frame is stepped since the switch: queries must ignore the slab even before it has
        // been removed from the world.
        Assert.False(Engine.Physics.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out _, 10));
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1));
        // A box dropped on the switched-off slab falls through it.
        var o = new SceneObject("box");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        // Free fall for 0.6 seconds is about 1.8 m, enough to take the box from 1 to well below
        // the slab's plane.
        h.Seconds(0.6);
        Assert.True(rb.Transform.Position.Y < -0.2f);
        // Switched on again (moved meanwhile): hit where it now stands.
        slab.Transform.Position = new Vector3(0, -5, 0);
        slab.SetActive(true);
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out var hit, 20));
        Assert.Equal(-5f, hit.Point.Y, 2);
    }

    [Fact]
    public void SwitchedOffStaticsLeaveTheWorldWithinTheStepBudget()
    {
        using var h = EngineTestHost.Start();
        // Slabs are 20 wide and stand 30 apart, so a ray over one cannot hit its neighbour.
        var slabs = Enumerable.Range(0, 10).Select(i => Slab("s" + i, new Vector3(i * 30, 0, 0))).ToList();
        h.Frame(0.02);
        PhysicsWorld.Current.ParkedRemovalBudget = 4; // two slabs (two triangles each) a step
        foreach (var s in slabs) s.SetActive(false);
        // All ten are parked, meaning switched off but not yet removed; removal happens during
        // steps, two slabs at a time here.
        Assert.Equal(10, PhysicsWorld.Current.ParkedCount);
        h.Frame(0.02);
        Assert.Equal(8, PhysicsWorld.Current.ParkedCount);
        slabs[9].SetActive(true); // back before its turn: no rebuild needed
        Assert.Equal(7, PhysicsWorld.Current.ParkedCount);
        // Seven parked slabs at two a step need four steps, so five are enough to empty the queue.
        h.Frames(5, 0.02);
        Assert.Equal(0, PhysicsWorld.Current.ParkedCount);
        // x = 273 is over slab 9, centred at 270, which was switched on again; x = 3 is over slab
        // 0, which stayed off.
        Assert.True(Engine.Physics.Raycast(new Vector3(273, 5, -2), -Vector3.UnitY, out _, 10));
        Assert.False(Engine.Physics.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out _, 10));
        PhysicsWorld.Current.ParkedRemovalBudget = 4000;
    }
}

[Collection("Engine")]
public class MovedBodyTests
{
    [Fact]
    public void AnImpulseOnABodyMovedSinceTheLastStepActsWhereTheBodyNowIs()
    {
        using var h = EngineTestHost.Start();
        var o = new SceneObject("crate");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Steps once so that the physics knows the body at the origin before its transform is
        // moved away.
        h.Frame(0.02);
        // The large distance makes a stale position obvious: an impulse of 10 along x with a lever
        // arm of 600 would cause a violent spin.
        o.Transform.Position = new Vector3(0, 600, 0); // moved by a rescue, not by the physics
        // Pushed at its own centre: it must not start to spin about its old place.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.WorldCenterOfMass, ForceMode.Impulse);
        Assert.True(rb.AngularVelocity.Length() < 1e-3f, $"spin {rb.AngularVelocity}");
        Assert.Equal(10f, rb.Velocity.X, 2);
        // A push through the centre of mass causes no rotation, so the effective mass there equals
        // the body's mass of 1. That also explains the speed of 10 from an impulse of 10.
        Assert.Equal(1f, rb.GetEffectiveMass(rb.WorldCenterOfMass, Vector3.UnitX), 2);
    }
}
