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
    /// <summary>Length of the way the link stands for, in metres (0: the straight distance between its portals).</summary>
    public float cost;

    public Vector3 StartPosition => Transform.Position;
    public Vector3 EndPosition => end ? end!.Position : Transform.Position;
}

/// <summary>A minimap route line: a curved ribbon through points local to its chunk's "minimap" object.</summary>
public class CurvedLine : Behaviour
{
    public Vector3[] points = [];
    public float width = RoadSkeletonDB.MinimapLineWidth;
    public Color color = new(0.2f, 0.85f, 1f);
    /// <summary>The narrowest any line draws (the minimap widens the lines as it zooms out, to stay visible).</summary>
    public static float MinimumWidth;
    private LineRenderer? _line;

    protected override void Awake() => Refresh();

    /// <summary>Redraws the line where its chunk now stands (after an origin shift).</summary>
    public void Refresh()
    {
        _line ??= SceneObject.GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        _line.UseWorldSpace = false;
        _line.Alignment = LineAlignment.Flat;
        _line.Width = MathF.Max(width, MinimumWidth);
        _line.LineColor = color;
        _line.CurveSubdivisions = 0;
        _line.SetPositions(points);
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
            Resources.Register(MinimapCityTextPath, Trakora.World.Navigation.MinimapCity.CreateTemplate);
    }
}
