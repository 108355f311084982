using System.Numerics;
using Trakora.Engine.Testing;

namespace Trakora.Engine.Tests.Physics;

[Collection("Engine")]
public class CompoundColliderTests
{
    private sealed class Hits : Behaviour
    {
        public readonly List<string> Names = new();
        protected internal override void OnCollisionEnter(Collision c) => Names.Add(c.SceneObject.Name);
    }

    private static Rigidbody Crate(Vector3 at, Vector3? size = null)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 100;
        return rb;
    }

    /// <summary>
    /// A district of a rotated root: a 4 m block at local (10, 0, 0), a 1 m post at (0, 0, 10) and a capsule trunk at
    /// (-10, 0, 0). The root turns 90 degrees and stands at (100, 0, 0), so the block lies at world (100, 0, -10).
    /// </summary>
    private static CompoundCollider District()
    {
        var o = new SceneObject("district");
        o.Transform.SetPositionAndRotation(new Vector3(100, 0, 0), Space3.Euler(0, 90, 0));
        var c = o.AddComponent<CompoundCollider>();
        c.SetParts(new[]
        {
            ColliderPart.Box(new Vector3(10, 2, 0), new Vector3(4, 4, 4)),
            ColliderPart.Box(new Vector3(0, 3, 10), new Vector3(1, 6, 1), Space3.Euler(0, 45, 0)),
            ColliderPart.Capsule(new Vector3(-10, 2, 0), 0.5f, 4),
        });
        return c;
    }

    [Fact]
    public void EveryPartStandsWhereTheRootPlacesItAndIsHitAsTheOneCollider()
    {
        using var h = EngineTestHost.Start();
        var c = District();
        var block = c.Transform.TransformPoint(new Vector3(10, 0, 0));
        var post = c.Transform.TransformPoint(new Vector3(0, 0, 10));
        var trunk = c.Transform.TransformPoint(new Vector3(-10, 0, 0));
        Assert.Equal(new Vector3(100, 0, -10), block, new Vector3Comparer(1e-3f));
        foreach (var (at, top) in new[] { (block, 4f), (post, 6f), (trunk, 4f) })
        {
            Assert.True(Engine.Physics.Raycast(at + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 40), $"nothing at {at}");
            Assert.Same(c, hit.Collider);
            Assert.Equal(top, hit.Point.Y, 1);
        }
        // Between the parts there is nothing.
        Assert.False(Engine.Physics.Raycast(new Vector3(100, 20, 0), -Vector3.UnitY, out _, 40));
        // A crate dropped on the block rests on its top.
        var rb = Crate(block + new Vector3(0, 7, 0));
        h.Seconds(2);
        Assert.InRange(rb.Transform.Position.Y, 4.4f, 4.6f);
        // Switched off with its object, every part goes; on again, they are back.
        c.SceneObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(post + new Vector3(0, 20, 0), -Vector3.UnitY, out _, 40));
        h.Seconds(1);
        Assert.True(rb.Transform.Position.Y < 0, "the crate falls where the block stood");
        c.SceneObject.SetActive(true);
        Assert.True(Engine.Physics.Raycast(trunk + new Vector3(0, 20, 0), -Vector3.UnitY, out _, 40));
    }

    [Fact]
    public void ABodyStopsAtAPartAndOneCollisionIsReportedPerBodyHitNotPerPart()
    {
        using var h = EngineTestHost.Start();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        // A rail of ten 4 m boxes along x at z = 2, and a separate wall further on.
        var rail = new SceneObject("rail").AddComponent<CompoundCollider>();
        rail.SetParts(Enumerable.Range(0, 10).Select(i => ColliderPart.Box(new Vector3(i * 4f + 2, 0.5f, 2), new Vector3(4, 1, 0.3f))).ToArray());
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(60, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 10);
        var rb = Crate(new Vector3(4, 0.5f, 1.2f), new Vector3(2, 1, 1));
        rb.UseGravity = false;                       // floats just above the ground: no friction with it
        rb.Transform.Position += new Vector3(0, 0.05f, 0);
        var hits = rb.SceneObject.AddComponent<Hits>();
        h.Frame(0.02);
        hits.Names.Clear();
        // Slides along the rail, pressed against it, then runs into the wall.
        float deepest = 0;
        for (int i = 0; i < 600; i++)
        {
            // Driven along at about 8 m/s and pressed sideways against the rail, then on into the wall.
            bool alongRail = rb.Transform.Position.X < 38;
            rb.AddForce(new Vector3(rb.Velocity.X < 8 ? 6f : 0f, 0, alongRail ? 6f : -rb.Velocity.Z * 5), ForceMode.Acceleration);
            h.Frame(0.02);
            if (alongRail) deepest = MathF.Max(deepest, rb.Transform.Position.Z);
        }
        Assert.True(deepest < 2 - 0.15f - 0.45f, $"into the rail: {deepest}");
        Assert.InRange(rb.Transform.Position.X, 55f, 60 - 0.5f - 0.95f);      // reached the wall, not through it
        Assert.Equal(new[] { "rail", "wall" }, hits.Names.Where(n => n != "ground").ToArray());
    }

    [Fact]
    public void A_large_compound_joins_the_world_a_budget_of_parts_per_step_and_goes_on_after_being_switched_off()
    {
        using var h = EngineTestHost.Start();
        var world = PhysicsWorld.Current;
        int budget = world.StaticPartBudget;
        int n = budget * 2 + 10;
        var c = new SceneObject("district").AddComponent<CompoundCollider>();
        c.SetParts(Enumerable.Range(0, n).Select(i => ColliderPart.Box(new Vector3(i * 3f, 0.5f, 0), Vector3.One)).ToArray());
        bool Part(int i) => Engine.Physics.Raycast(new Vector3(i * 3f, 5, 0), -Vector3.UnitY, out var hit, 10) && hit.Collider == c;
        h.Frame(0.02);                                   // one step: the first budget of parts
        Assert.True(Part(0) && Part(budget - 1));
        Assert.False(Part(budget));
        Assert.Equal(1, world.GrowingCount);
        // Switched off half-built (and kept in the world for a while): it waits, then goes on where it stood.
        int removal = world.ParkedRemovalBudget;
        world.ParkedRemovalBudget = 0;
        c.SceneObject.SetActive(false);
        h.Frames(3, 0.02);
        Assert.False(Part(0));
        Assert.Equal(1, world.GrowingCount);
        c.SceneObject.SetActive(true);
        h.Frames(2, 0.02);
        world.ParkedRemovalBudget = removal;
        Assert.True(Enumerable.Range(0, n).All(Part));
        Assert.Equal(0, world.GrowingCount);
        // Switched off long enough to leave the world, then on again: built afresh.
        c.SceneObject.SetActive(false);
        h.Frames(3, 0.02);
        c.SceneObject.SetActive(true);
        h.Frames(3, 0.02);
        Assert.True(Enumerable.Range(0, n).All(Part));
        // Destroyed half-built: nothing of it stays, and the growing stops.
        var d = new SceneObject("gone").AddComponent<CompoundCollider>();
        d.SetParts(Enumerable.Range(0, n).Select(i => ColliderPart.Box(new Vector3(i * 3f, 0.5f, 50), Vector3.One)).ToArray());
        h.Frame(0.02);
        EngineObject.Destroy(d.SceneObject);
        h.Frames(4, 0.02);
        Assert.Equal(0, world.GrowingCount);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 50), -Vector3.UnitY, out _, 10));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
