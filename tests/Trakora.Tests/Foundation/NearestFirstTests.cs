/*
 * Checks two MathUtil helpers on real scene objects: one drains a list of markers into a
 * nearest-first line, the other puts a copy of a template at another object's pose. Each test
 * starts its own engine host before it creates an object, and the using declaration ends that host
 * when the test returns. The markers carry their expected rank in their names, so the order of the
 * result can be read from the names alone.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Veltra.Utility;

namespace Trakora.Tests.Foundation;

[Collection(FoundationWorldCollection.Name)]
public class NearestFirstTests
{
    private static Marker At(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<Marker>();
    }

    [Fact]
    public void GetMovingLine_orders_by_distance_from_the_start_with_ties_in_input_order()
    {
        using var h = EngineTestHost.Start();
        var start = new Vector3(10f, 0f, 10f);
        // Distances from start are 3, 1, 2 and 1. The two markers at distance 1 tie, so they must
        // keep their order in this list.
        var points = new List<Marker>
        {
            At("at3", start + new Vector3(3f, 0f, 0f)),
            At("at1 first", start + new Vector3(0f, 0f, -1f)),
            At("at2", start + new Vector3(0f, 2f, 0f)),
            At("at1 second", start + new Vector3(1f, 0f, 0f)),
        };
        var line = MathUtil.GetMovingLine(points, start);
        Assert.Equal(new[] { "at1 first", "at1 second", "at2", "at3" }, line.Select(m => m.SceneObject.Name));
        // The call empties the list it is given, so a caller that still needs the markers must
        // pass a copy.
        Assert.Empty(points);
        Assert.Empty(MathUtil.GetMovingLine(new List<Marker>(), start));
    }

    [Fact]
    public void InstantiateAtGob_places_a_copy_at_the_destination()
    {
        using var h = EngineTestHost.Start();
        var template = new SceneObject("template");
        var destination = new SceneObject("spawn point");
        destination.Transform.Position = new Vector3(4f, 5f, 6f);
        destination.Transform.Rotation = Space3.Euler(0f, 90f, 0f);
        var copy = MathUtil.InstantiateAtGob(template, destination);
        Assert.NotSame(template, copy);
        Assert.Equal(new Vector3(4f, 5f, 6f), copy.Transform.Position);
        Assert.True(Space3.Angle(destination.Transform.Rotation, copy.Transform.Rotation) < 0.01f);
    }
}
