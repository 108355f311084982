/*
 * Tests the helpers that search, build and tear down the scene hierarchy, and the object pools
 * that hand out copies of a template. They run against a real engine host, started at the top of
 * each test and disposed at its end, since parenting, destruction and frame steps need a live
 * world. Small trees are built by hand, and results are compared by name or by reference to fix
 * the search order. The pool tests follow a copy from Spawn through Despawn and back, checking its
 * parent, active state and the pool's counts.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Veltra.Template;

namespace Trakora.Tests.Foundation;

[Collection(FoundationWorldCollection.Name)]
public class HierarchyHelperTests
{
    /// <summary>
    /// Passing false keeps the local values instead of the world place, so a new child sits at its
    /// parent's origin.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// A null list reads "none" and an empty one reads as empty text, so the two results can be
    /// told apart.
    /// </summary>
    private static string Names(IEnumerable<Transform>? list) => list is null ? "none" : string.Join(",", list.Select(t => t.SceneObject.Name));

    [Fact]
    public void GetChildsRecursive_lists_each_child_before_its_own_descendants()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("root");
        var a = Child(root, "A");
        Child(a, "A1");
        Child(root, "B");
        Assert.Equal("A,A1,B", Names(root.Transform.GetChildsRecursive()));
        // A transform without children gives null here, not an empty list, so callers have to
        // check before looping.
        Assert.Equal("none", Names(a.Transform.GetChild(0).GetChildsRecursive()));
        Assert.Equal("A,B", Names(root.Transform.GetChilds()));
    }

    [Fact]
    public void FindChild_prefers_the_last_branch_and_never_tests_the_object_itself()
    {
        using var h = EngineTestHost.Start();
        var obj = new SceneObject("k");
        var x = Child(obj, "X");
        var deepInX = Child(x, "k");
        var y = Child(obj, "k");
        // Three objects are called "k" at this point. The starting object is passed over, and the
        // later child is reached before the one nested in X, so the branches are searched from
        // last to first.
        Assert.Same(y, obj.FindChild("k"));
        Assert.Same(deepInX, x.FindChild("k"));
        var yChild = Child(y, "k");
        // The new object lies below y and now wins over it, which means a branch's descendants are
        // tested before its own top.
        Assert.Same(yChild, obj.FindChild("k"));      // within a branch the deepest wins
        Assert.Null(deepInX.FindChild("k"));
        Assert.Null(obj.FindChild(""));
        Assert.Null(obj.FindChild(null));
        // Called as an extension method on null, which must give null and not throw.
        Assert.Null(((SceneObject?)null).FindChild("k"));
    }

    [Fact]
    public void Recursive_searches_go_depth_first_from_the_transform_itself()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("door");
        var a = Child(root, "A");
        var aDoor = Child(a, "door");
        var bDoor = Child(root, "door");
        // Unlike FindChild, this search tests the starting transform first, and it takes earlier
        // branches before later ones.
        Assert.Same(root.Transform, TransformUtil.FindTransformRecursive(root.Transform, "door"));
        Assert.Same(aDoor.Transform, TransformUtil.FindTransformRecursive(a.Transform, "door"));
        Assert.Null(TransformUtil.FindTransformRecursive(a.Transform, "window"));
        var all = new List<Transform>();
        TransformUtil.FindTransformsRecursive(root.Transform, "door", all);
        // Matches are added to the caller's list, and the search goes on below a match: the root
        // matches and its descendants are still visited.
        Assert.Equal(new[] { root.Transform, aDoor.Transform, bDoor.Transform }, all);
    }

    [Fact]
    public void CreateChild_reuses_a_direct_child_or_makes_one_at_the_parents_origin()
    {
        using var h = EngineTestHost.Start();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var existing = Child(parent, "slot");
        // A direct child with that name is returned as it is, so asking twice does not make a
        // second one.
        Assert.Same(existing.Transform, TransformUtil.CreateChild(parent.Transform, "slot"));
        var made = TransformUtil.CreateChild(parent.Transform, "new slot");
        Assert.Same(parent.Transform, made.Parent);
        Assert.Equal(Vector3.Zero, made.LocalPosition);
        Assert.Equal(Vector3.One, made.LocalScale);
        // The local position is zero, so the world position equals the parent's. The parent's
        // scale of 2 does not change the child's local scale of 1.
        Assert.Equal(new Vector3(5f, 0f, 0f), made.Position);
    }

    [Fact]
    public void MakeChild_keeps_the_world_place_unless_asked_to_reset()
    {
        using var h = EngineTestHost.Start();
        var parent = new SceneObject("bar");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var button = new SceneObject("button");
        button.Transform.Position = new Vector3(1f, 2f, 3f);
        TransformUtil.MakeChild(parent.Transform, button, false);
        Assert.Same(parent.Transform, button.Transform.Parent);
        // Without a reset the world position survives the move under a parent at x = 10, so the
        // local position must have been adjusted to make up for it.
        Assert.Equal(new Vector3(1f, 2f, 3f), button.Transform.Position);
        var reset = new SceneObject("reset");
        reset.Transform.Position = new Vector3(1f, 2f, 3f);
        reset.Transform.LocalScale = new Vector3(3f);
        TransformUtil.MakeChild(parent.Transform, reset.Transform, true);
        // With a reset the local position becomes zero, which puts the object on the parent, and
        // the scale of 3 goes back to 1.
        Assert.Equal(new Vector3(10f, 0f, 0f), reset.Transform.Position);
        Assert.Equal(Vector3.One, reset.Transform.LocalScale);
        // The cast picks the overload, as a bare null would fit both SceneObject and Transform.
        // Null arguments must pass without an exception.
        TransformUtil.MakeChild(parent.Transform, (SceneObject?)null, true);
        TransformUtil.ResetLocalTransform(null);
    }

    [Fact]
    public void Reset_zeroes_position_and_angles_and_the_scale_only_when_asked()
    {
        using var h = EngineTestHost.Start();
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1f);
        t.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        t.LocalScale = new Vector3(2f);
        // Without the flag the scale of 2 must survive while position and rotation are reset.
        t.Reset(false);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        t.Reset(true);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void RemoveAllChildren_destroys_them_at_once_and_UnparentAndDestroy_at_the_frame_end()
    {
        using var h = EngineTestHost.Start();
        var root = new SceneObject("root");
        var kids = new[] { Child(root, "1"), Child(root, "2"), Child(root, "3") };
        TransformUtil.RemoveAllChildren(root.Transform);
        Assert.Equal(0, root.Transform.ChildCount);
        // No frame has run yet, so these children must have been destroyed immediately.
        Assert.All(kids, k => Assert.False(k.IsAlive));

        var leaf = Child(root, "leaf");
        TransformUtil.UnparentAndDestroy(leaf.Transform);
        Assert.Null(leaf.Transform.Parent);
        // The leaf leaves its parent at once but lives until the frame ends, so code running in
        // the same frame can still reach it. The Frame call below completes the destruction.
        Assert.True(leaf.IsAlive);
        h.Frame();
        Assert.False(leaf.IsAlive);
        TransformUtil.UnparentAndDestroy(null);
    }

    [Fact]
    public void AddComponentOnce_adds_only_when_missing()
    {
        using var h = EngineTestHost.Start();
        var obj = new SceneObject("o");
        var first = obj.AddComponentOnce<Marker>();
        // The second call must return the existing component, so a caller can use the result
        // without knowing whether it was new.
        Assert.Same(first, obj.AddComponentOnce<Marker>());
        Assert.Single(obj.GetComponents<Marker>());
    }
}

[Collection(FoundationWorldCollection.Name)]
public class ObjectPoolTests
{
    private static SceneObject CarTemplate()
    {
        var car = new SceneObject("car");
        car.AddComponent<Marker>();
        return car;
    }

    [Fact]
    public void CarPool_is_none_without_a_manager_and_made_once_under_it()
    {
        using var h = EngineTestHost.Start();
        // Has to be null before a manager exists; the property must not create a pool with nothing
        // to own it.
        Assert.Null(GamePoolManager.CarPool);
        var manager = new SceneObject("pools").AddComponent<GamePoolManager>();
        var pool = GamePoolManager.CarPool;
        Assert.NotNull(pool);
        Assert.Same(pool, GamePoolManager.CarPool);
        Assert.Equal("Car", pool!.PoolName);
        Assert.Same(manager.Transform, pool.Transform.Parent);
        // The pool is a child of the manager's object and dies with it. The static property must
        // then give null again and not the destroyed pool.
        EngineObject.DestroyImmediate(manager.SceneObject);
        Assert.Null(GamePoolManager.CarPool);
        Assert.False(pool.IsAlive);
    }

    [Fact]
    public void A_returned_copy_is_switched_off_parked_and_handed_out_again()
    {
        using var h = EngineTestHost.Start();
        var pool = PoolManager.Create("Car");
        var template = CarTemplate();
        var lane = new SceneObject("lane").Transform;
        // The lane is the copy's parent while it is in use, and the pool takes it back on return.
        // The pool therefore has to find its copies by its own records, not by their parent.
        var car = pool.Spawn(template, new Vector3(1f, 0f, 2f), Quaternion.Identity, lane);
        Assert.True(pool.IsSpawned(car));
        Assert.Same(lane, car.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 2f), car.Transform.Position);

        Assert.True(pool.Despawn(car));
        Assert.False(car.ActiveSelf);
        Assert.Same(pool.Transform, car.Transform.Parent);
        Assert.Equal(1, pool.WaitingCount(template));
        // Refusing a second return keeps the copy from waiting twice, which could hand one object
        // to two users.
        Assert.False(pool.Despawn(car));                  // already waiting

        var again = pool.Spawn(template, new Vector3(7f, 0f, 0f), Quaternion.Identity, lane);
        // The waiting copy is reused, so it has to be switched on again and given the new place
        // and parent; the values of its earlier use must not remain.
        Assert.Same(car, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(lane, again.Transform.Parent);
        Assert.Equal(new Vector3(7f, 0f, 0f), again.Transform.Position);
        Assert.Equal(0, pool.WaitingCount(template));
    }

    [Fact]
    public void Foreign_objects_are_refused_and_DespawnAll_returns_everything()
    {
        using var h = EngineTestHost.Start();
        var pool = PoolManager.Create("Traffic");
        var template = CarTemplate();
        var a = pool.Spawn(template);
        var b = pool.Spawn(template);
        Assert.NotSame(a, b);
        Assert.False(pool.Despawn(new SceneObject("stranger")));
        // The template is not a copy made by the pool, so it is refused like the stranger, and
        // both real copies still count as spawned.
        Assert.False(pool.Despawn(template));
        Assert.Equal(2, pool.SpawnedCount);
        pool.DespawnAll();
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(2, pool.WaitingCount(template));
        Assert.False(a.ActiveSelf || b.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_waiting_copy_is_skipped()
    {
        using var h = EngineTestHost.Start();
        var pool = PoolManager.Create("Car");
        var template = CarTemplate();
        var car = pool.Spawn(template);
        pool.Despawn(car);
        // The copy dies while the pool still has it waiting. The next Spawn must pass over it and
        // make a live one, or the caller would get a destroyed object.
        EngineObject.DestroyImmediate(car);
        var fresh = pool.Spawn(template);
        Assert.NotSame(car, fresh);
        Assert.True(fresh.IsAlive);
    }
}
