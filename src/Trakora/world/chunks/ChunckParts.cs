using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.World.Chunks;

/// <summary>A one-way route-graph link from the portal it sits on to another portal of the same chunk.</summary>
public class NodeLink : Behaviour
{
    /// <summary>The portal the link leads to.</summary>
    public Transform? end;
    public bool oneWay = true;
    /// <summary>Whether the link draws its line (debug).</summary>
    public bool drawLine;

    public Vector3 StartPosition => Transform.Position;
    public Vector3 EndPosition => end ? end!.Position : Transform.Position;
}

/// <summary>A minimap route line: a curved ribbon through points local to its chunk's "minimap" object.</summary>
public class CurvedLine : Behaviour
{
    public Vector3[] points = [];
    public float width = RoadSkeletonDB.MinimapLineWidth;
    public Color color = new(0.2f, 0.85f, 1f);
    private LineRenderer? _line;

    protected override void Awake() => Refresh();

    /// <summary>Redraws the line where its chunk now stands (after an origin shift).</summary>
    public void Refresh()
    {
        _line ??= SceneObject.GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        _line.UseWorldSpace = false;
        _line.Alignment = LineAlignment.Flat;
        _line.Width = width;
        _line.LineColor = color;
        _line.CurveSubdivisions = 0;
        _line.SetPositions(points);
    }
}

/// <summary>The city label of a chunk's minimap (a flat text on the minimap layer).</summary>
public class MinimapCityLabel : Behaviour
{
    public string title = "";
    public int fontSize = 180;

    public void Apply()
    {
        var holder = Transform.Find("text");
        if (holder is null)
        {
            var o = new SceneObject("text") { Layer = SceneObject.Layer };
            o.Transform.SetParent(Transform, false);
            // Flat on the ground, read from above.
            o.Transform.LocalRotation = Space3.Euler(90, 0, 0);
            holder = o.Transform;
        }
        var text = holder.GetComponent<TextMesh>() ?? holder.SceneObject.AddComponent<TextMesh>();
        text.Text = title;
        text.CharacterSize = fontSize * 0.5f;
        text.Color = Color.White;
    }
}

/// <summary>Code templates the chunk builder instantiates beside the skeletons.</summary>
public static class ChunkTemplates
{
    public const string MinimapCityTextPath = "Building/MinimapCityText";
    public const string CurvedLinePath = "EditorRes/CurvedLine";

    public static void Register()
    {
        if (!Resources.IsRegistered(MinimapCityTextPath))
            Resources.Register(MinimapCityTextPath, () =>
            {
                var o = new SceneObject("MinimapCityText") { Layer = RoadSkeletonDB.MinimapLayer };
                o.AddComponent<MinimapCityLabel>();
                return o;
            });
    }
}
