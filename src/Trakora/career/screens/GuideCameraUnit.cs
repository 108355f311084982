using Trakora.Engine;
using Trakora.Engine.Rendering;
using Trakora.World.Chunks;
using Veltra.Template;

namespace Trakora.Career.Screens;

/// <summary>
/// One camera of the first-job tutorial's fly-over, placed in a road chunk. The fly-over shows the units one after
/// the other in the order they were placed, and streams the chunk world around the shown unit's chunk.
/// </summary>
public class GuideCameraUnit : ListedComponent<GuideCameraUnit>
{
    public SceneObject? guideCamera;
    public Chunck? chunck;
    /// <summary>The next camera to show.</summary>
    public static int currentID;

    protected override void Awake()
    {
        base.Awake();
        chunck ??= GetComponentInParent<Chunck>(true);
        guideCamera?.SetActive(false);
    }

    /// <summary>Shows the next camera (wrapping to the first), streams the world around its chunk and hides the rest.</summary>
    public static void ShowNext()
    {
        var all = All;
        if (all.Count == 0) return;
        if (currentID >= all.Count || currentID < 0) currentID = 0;
        var shown = all[currentID];
        for (int i = 0; i < all.Count; i++)
            if (i != currentID) all[i].guideCamera?.SetActive(false);
        shown.guideCamera?.SetActive(true);
        if (BuildingManager.Instance is { } world && shown.chunck is not null) world.UpdateChunck(shown.chunck);
        currentID++;
    }

    public static void HideAll()
    {
        foreach (var unit in All) unit.guideCamera?.SetActive(false);
    }

    /// <summary>Places a unit with its camera under a chunk at the pose of <paramref name="pose"/>.</summary>
    public static GuideCameraUnit Create(Transform chunk, GuideCameraData pose)
    {
        var o = new SceneObject("GuideCameraUnit");
        o.Transform.SetParent(chunk, false);
        o.Transform.LocalPosition = pose.position;
        o.Transform.LocalRotation = Space3.Euler(pose.euler);
        // Tagged like the driving camera: while it shows the world, the world's distances are measured from it.
        var camObj = new SceneObject("guideCamera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(o.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = pose.fieldOfView;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 1400f;
        // Drawn after the driving camera, over the whole screen.
        cam.Depth = 5f;
        // Route lines and map labels are for the minimap only, as for the driving camera.
        cam.CullingMask = ~(1 << Trakora.World.Chunks.RoadSkeletonDB.MinimapLayer);
        Trakora.Career.Settings.CameraEffectController.AddTo(cam);
        camObj.SetActive(false);
        var unit = o.AddComponent<GuideCameraUnit>();
        unit.guideCamera = camObj;
        return unit;
    }
}
