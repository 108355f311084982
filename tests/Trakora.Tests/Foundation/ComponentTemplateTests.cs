/*
 * Exercises the component base classes that register one instance, list all live instances or make
 * their own instance on demand, and the components that keep an object across scenes or drop a
 * second copy. Small probe subclasses count their own Awake and OnDestroy runs. Tests that need a
 * world start an EngineTestHost and add components to scene objects; creation code runs on adding
 * to an active object, while Destroy and LoadScene need a frame to take effect. Static state
 * outlives a host, so some tests have a probe class of their own or a fresh object name.
 */
using Trakora.Engine;
using Trakora.Engine.Testing;
using Veltra.Template;
using Veltra.Utility;

namespace Trakora.Tests.Foundation;

/// <summary>
/// Records what subclass code sees around the base class's work, for the first instance as well as
/// for a rejected duplicate.
/// </summary>
public sealed class ProbeManager : SingletonComponent<ProbeManager>
{
    public int OwnAwakeRuns;
    public int OwnDestroyRuns;
    public bool SawSelfRegistered;

    protected override void Awake()
    {
        base.Awake();
        OwnAwakeRuns++;
        // Read after base.Awake(), so it tells whether the registration already stood when the
        // subclass's own code ran. A duplicate finds the first instance here and records false.
        SawSelfRegistered = ReferenceEquals(Instance, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OwnDestroyRuns++;
    }
}

/// <summary>
/// Needs no members: each closed form of a generic class has static fields of its own, so this
/// class and ProbeManager cannot share a registration.
/// </summary>
public sealed class OtherManager : SingletonComponent<OtherManager> { }

public sealed class Label : ListedComponent<Label>
{
    public int OwnAwakeRuns;
    protected override void Awake()
    {
        base.Awake();
        OwnAwakeRuns++;
    }
}

/// <summary>
/// A component with no behaviour, used to see whether its whole object goes or stays.
/// </summary>
public sealed class Marker : Behaviour { }

/// <summary>Stands for the level mode's manager: its made object is named after the class.</summary>
public sealed class GameManager : SingletonSpawningComponent<GameManager> { }
/// <summary>
/// Has a class to itself because a quit, once seen, is remembered past the end of the host. Any
/// other test using this class afterwards would get null from Instance.
/// </summary>
public sealed class QuitProbe : SingletonSpawningComponent<QuitProbe> { }
/// <summary>
/// Must have no live instance when a host shuts down; otherwise it would have seen the quit, and
/// the last step of its test would get null.
/// </summary>
public sealed class OffPlayProbe : SingletonSpawningComponent<OffPlayProbe> { }
public sealed class PlacedProbe : SingletonSpawningComponent<PlacedProbe> { }

[Collection(FoundationWorldCollection.Name)]
public class SingletonComponentTests
{
    [Fact]
    public void The_first_instance_stays_and_a_second_object_goes_whole_at_the_end_of_the_frame()
    {
        using var h = EngineTestHost.Start();
        var first = new SceneObject("first").AddComponent<ProbeManager>();
        var secondObject = new SceneObject("second");
        var bystander = secondObject.AddComponent<Marker>();
        // Awake runs inside AddComponent, so the duplicate has already been turned down when this
        // call returns.
        var second = secondObject.AddComponent<ProbeManager>();

        Assert.Same(first, ProbeManager.Instance);
        Assert.True(first.SawSelfRegistered);
        Assert.Equal(1, second.OwnAwakeRuns);          // its own creation code still runs once
        Assert.False(second.SawSelfRegistered);
        Assert.True(secondObject.IsAlive);             // not before the end of the frame

        h.Frame();
        Assert.False(secondObject.IsAlive);
        // The duplicate takes its whole object with it, including components that have nothing to
        // do with the singleton.
        Assert.False(bystander.IsAlive);
        // The duplicate's OnDestroy has run by now and must not have cleared the first one's
        // registration.
        Assert.Same(first, ProbeManager.Instance);
        Assert.True(ProbeManager.Exists);
        Assert.Equal(1, second.OwnDestroyRuns);
    }

    [Fact]
    public void Destroying_the_registered_instance_clears_it_and_a_later_one_registers()
    {
        using var h = EngineTestHost.Start();
        var first = new SceneObject("first").AddComponent<ProbeManager>();
        EngineObject.Destroy(first.SceneObject);
        // Destroy only marks the object; the instance stays registered until the frame ends.
        Assert.Same(first, ProbeManager.Instance);
        h.Frame();
        Assert.Null(ProbeManager.Instance);
        Assert.False(ProbeManager.Exists);
        Assert.Equal(1, first.OwnDestroyRuns);

        var next = new SceneObject("next").AddComponent<ProbeManager>();
        Assert.Same(next, ProbeManager.Instance);
        Assert.True(next.SawSelfRegistered);
    }

    [Fact]
    public void Each_subclass_has_its_own_registration()
    {
        using var h = EngineTestHost.Start();
        var obj = new SceneObject("both");
        var probe = obj.AddComponent<ProbeManager>();
        var other = obj.AddComponent<OtherManager>();
        h.Frame();
        Assert.Same(probe, ProbeManager.Instance);
        Assert.Same(other, OtherManager.Instance);
        // Destroys the component alone. The object lives on, so ProbeManager's registration on the
        // same object can be checked afterwards.
        EngineObject.DestroyImmediate(other);
        Assert.Null(OtherManager.Instance);
        Assert.Same(probe, ProbeManager.Instance);
    }

    [Fact]
    public void An_instance_left_by_a_world_reset_does_not_count()
    {
        var h = EngineTestHost.Start();
        new SceneObject("old").AddComponent<ProbeManager>();
        // Ends the world but not the process, so static fields keep their values. The old manager
        // was never destroyed by the test, yet it must read as null in the next world.
        h.Dispose();
        using var h2 = EngineTestHost.Start();
        Assert.Null(ProbeManager.Instance);
        Assert.False(ProbeManager.Exists);
        var fresh = new SceneObject("new").AddComponent<ProbeManager>();
        Assert.Same(fresh, ProbeManager.Instance);
    }

    [Fact]
    public void A_scene_switch_ends_the_registration_until_the_next_scenes_copy_wakes()
    {
        using var h = EngineTestHost.Start();
        ProbeManager? seenBetween = null;
        SceneManager.Register("Foundation.ManagerScene", -1, _ => new SceneObject("manager").AddComponent<ProbeManager>());
        // The builder reads Instance while the empty scene is being made, which shows that the
        // registration is gone by then and not just at the end of the frame.
        SceneManager.Register("Foundation.EmptyScene", -1, _ => seenBetween = ProbeManager.Instance);
        SceneManager.LoadScene("Foundation.ManagerScene");
        h.Frame();
        var first = ProbeManager.Instance;
        Assert.NotNull(first);
        SceneManager.LoadScene("Foundation.EmptyScene");
        h.Frame();
        Assert.Null(seenBetween);
        Assert.Null(ProbeManager.Instance);
        SceneManager.LoadScene("Foundation.ManagerScene");
        h.Frame();
        Assert.NotNull(ProbeManager.Instance);
        // The second visit builds a new manager; the one from the first visit is not brought back.
        Assert.NotSame(first, ProbeManager.Instance);
    }
}

[Collection(FoundationWorldCollection.Name)]
public class ListedComponentTests
{
    [Fact]
    public void All_lists_live_instances_in_creation_order()
    {
        using var h = EngineTestHost.Start();
        var a = new SceneObject("a").AddComponent<Label>();
        var b = new SceneObject("b").AddComponent<Label>();
        var c = new SceneObject("c").AddComponent<Label>();
        Assert.Equal(new[] { a, b, c }, Label.All);
        // Removing the middle entry shows that the rest keep their order. DestroyImmediate takes
        // effect without a frame.
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Equal(new[] { a, c }, Label.All);
        Assert.Equal(1, a.OwnAwakeRuns);
    }

    [Fact]
    public void The_list_is_replaced_when_its_last_instance_leaves()
    {
        using var h = EngineTestHost.Start();
        var a = new SceneObject("a").AddComponent<Label>();
        // Holds the list object itself, not a copy. Once the last instance leaves, All hands out a
        // different list and this one stays empty, so code must read All anew instead of keeping
        // it.
        var readBefore = Label.All;
        EngineObject.Destroy(a.SceneObject);
        h.Frame();
        Assert.Empty(Label.All);
        Assert.NotSame(readBefore, Label.All);
        Assert.Empty(readBefore);

        var later = new SceneObject("later").AddComponent<Label>();
        Assert.Equal(new[] { later }, Label.All);
        Assert.DoesNotContain(later, readBefore);
    }

    [Fact]
    public void An_inactive_object_joins_when_it_first_becomes_active()
    {
        using var h = EngineTestHost.Start();
        var obj = new SceneObject("hidden");
        // Switched off before the component is added, so Awake, and with it the joining of the
        // list, waits for the first activation.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        Assert.DoesNotContain(label, Label.All);
        obj.SetActive(true);
        Assert.Contains(label, Label.All);
    }

    [Fact]
    public void Instances_left_by_a_world_reset_are_not_listed()
    {
        var h = EngineTestHost.Start();
        new SceneObject("old").AddComponent<Label>();
        h.Dispose();
        using var h2 = EngineTestHost.Start();
        // The old label was never destroyed by the test; the change of world alone must drop it.
        Assert.Empty(Label.All);
        var fresh = new SceneObject("fresh").AddComponent<Label>();
        Assert.Equal(new[] { fresh }, Label.All);
    }
}

[Collection(FoundationWorldCollection.Name)]
public class SingletonSpawningComponentTests
{
    [Fact]
    public void Instance_read_twice_makes_one_kept_object_named_after_the_class()
    {
        using var h = EngineTestHost.Start();
        // Exists only looks. Reading Instance here would make the object and spoil the check.
        Assert.False(GameManager.Exists);
        var first = GameManager.Instance;
        var second = GameManager.Get();
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(GameManager.Exists);
        Assert.Single(SceneObject.FindAll("Singleton GameManager"));
        Assert.Equal("Singleton GameManager", first!.SceneObject.Name);
        // Being in the kept scene is what lets the object outlive the scene load below.
        Assert.Same(SceneManager.KeptScene, first.SceneObject.Scene);

        SceneManager.Register("Foundation.SpawnScene", -1, _ => new SceneObject("scene thing"));
        SceneManager.LoadScene("Foundation.SpawnScene");
        h.Frame();
        Assert.True(first.IsAlive);
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void Destroying_the_made_instance_lets_the_next_read_make_a_new_one()
    {
        using var h = EngineTestHost.Start();
        var first = GameManager.Instance!;
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(GameManager.Exists);
        // The replacement is made by this read, not by the destruction: Exists was still false
        // just before.
        var next = GameManager.Instance;
        Assert.NotNull(next);
        Assert.NotSame(first, next);
    }

    [Fact]
    public void After_the_application_began_to_quit_Instance_gives_none_and_makes_nothing()
    {
        var h = EngineTestHost.Start();
        var made = QuitProbe.Instance!;
        EngineLoop.Shutdown();                         // the quit step runs on the live instance
        // With the live instance gone, Instance has nothing to hand out and would have to make
        // one, which a seen quit forbids.
        EngineObject.DestroyImmediate(made.SceneObject);
        Assert.Null(QuitProbe.Instance);
        h.Dispose();

        using var h2 = EngineTestHost.Start();         // playing again, but the quit was seen
        Assert.Null(QuitProbe.Instance);
        Assert.Empty(SceneObject.FindAll("Singleton QuitProbe"));
    }

    [Fact]
    public void Outside_play_Instance_gives_none_and_makes_nothing()
    {
        var h = EngineTestHost.Start();
        // No OffPlayProbe exists at this point, so none sees the quit. The null below comes only
        // from the application not playing.
        EngineLoop.Shutdown();
        Assert.False(Application.IsPlaying);
        Assert.Null(OffPlayProbe.Instance);
        Assert.Empty(SceneObject.FindAll("Singleton OffPlayProbe"));
        h.Dispose();

        using var h2 = EngineTestHost.Start();         // no instance saw a quit: playing again makes one
        Assert.NotNull(OffPlayProbe.Instance);
    }

    [Fact]
    public void An_instance_placed_in_a_scene_is_handed_out_instead_of_making_a_second()
    {
        using var h = EngineTestHost.Start();
        var placed = new SceneObject("placed").AddComponent<PlacedProbe>();
        Assert.Same(placed, PlacedProbe.Instance);
        h.Frame();
        Assert.True(placed.IsAlive);
        Assert.Empty(SceneObject.FindAll("Singleton PlacedProbe"));
        // An instance that was placed by hand counts as the first, so the later copy loses its
        // object just as with the plain singleton.
        var copy = new SceneObject("copy").AddComponent<PlacedProbe>();
        h.Frame();
        Assert.False(copy.SceneObject.IsAlive);
        Assert.Same(placed, PlacedProbe.Instance);
    }
}

[Collection(FoundationWorldCollection.Name)]
public class KeptObjectTests
{
    [Theory]
    [InlineData(typeof(DontDestroy))]
    [InlineData(typeof(PersistAcrossScenes))]
    public void A_carrier_keeps_its_object_across_a_scene_load(Type carrier)
    {
        using var h = EngineTestHost.Start();
        SceneObject? kept = null, plain = null;
        // The builder runs during the frame after LoadScene, so both variables are null until
        // then.
        SceneManager.Register("Foundation.KeepA", -1, _ =>
        {
            kept = new SceneObject("kept", carrier);
            plain = new SceneObject("plain");
        });
        SceneManager.Register("Foundation.KeepB", -1, _ => new SceneObject("other"));
        SceneManager.LoadScene("Foundation.KeepA");
        h.Frame();
        SceneManager.LoadScene("Foundation.KeepB");
        h.Frame();
        Assert.True(kept!.IsAlive);
        Assert.False(plain!.IsAlive);
        Assert.Same(SceneManager.KeptScene, kept.Scene);
    }

    [Fact]
    public void A_second_copy_under_the_same_name_destroys_itself_at_its_start()
    {
        using var h = EngineTestHost.Start();
        // RemoveIfExist remembers names even after their object is gone, so a fixed name could
        // clash with one used by another test in the same process.
        string name = "Root " + Guid.NewGuid().ToString("N");
        var first = new SceneObject(name, typeof(RemoveIfExist));
        // Lets the first object start and claim the name before the second exists.
        h.Frame();
        var second = new SceneObject(name, typeof(RemoveIfExist), typeof(Marker));
        // Shares the beginning of the name only, which shows that the whole name is compared.
        var otherName = new SceneObject(name + " B", typeof(RemoveIfExist));
        h.Frame();
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.True(otherName.IsAlive);
    }

    [Fact]
    public void Entering_the_scene_again_drops_the_new_copy_and_keeps_the_first()
    {
        using var h = EngineTestHost.Start();
        string name = "SDK " + Guid.NewGuid().ToString("N");
        var made = new List<SceneObject>();
        SceneManager.Register("Foundation.Boot", -1, _ => made.Add(new SceneObject(name, typeof(DontDestroy), typeof(RemoveIfExist))));
        SceneManager.Register("Foundation.Menu", -1, _ => new SceneObject("menu"));
        SceneManager.LoadScene("Foundation.Boot");
        h.Frame();
        // The first frame carries out the load; the second leaves room for the start of what it
        // made, where a duplicate removes itself.
        h.Frame();
        SceneManager.LoadScene("Foundation.Menu");
        h.Frame();
        SceneManager.LoadScene("Foundation.Boot");
        h.Frame();
        h.Frame();
        // The builder ran on both visits, so a second copy was really made and then dropped, while
        // the first came through the menu scene alive.
        Assert.Equal(2, made.Count);
        Assert.True(made[0].IsAlive);
        Assert.False(made[1].IsAlive);
        Assert.Single(SceneObject.FindAll(name));
    }

    [Fact]
    public void A_copy_whose_first_copy_was_destroyed_destroys_itself_too()
    {
        using var h = EngineTestHost.Start();
        string name = "Once " + Guid.NewGuid().ToString("N");
        var first = new SceneObject(name, typeof(RemoveIfExist));
        h.Frame();
        // Frees the object but not the name: the later copy is removed although no other object
        // bears it.
        EngineObject.DestroyImmediate(first);
        var later = new SceneObject(name, typeof(RemoveIfExist));
        h.Frame();
        Assert.False(later.IsAlive);
    }

    [Fact]
    public void No_device_is_low_end()
    {
        Assert.False(DeviceInfoManager.IsLowDevice);
    }
}
