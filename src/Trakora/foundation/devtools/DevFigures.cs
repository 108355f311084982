/*
 * Builds the "Female" figure from coloured boxes, a wedge and a cylinder, and offers it as a
 * resource under the name held by UnitManager. Register hands BuildFemale over as the factory, so
 * no geometry is made until the resource is asked for. Each build returns a new scene object,
 * while the mesh is made once and shared by them all.
 */
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Rendering;

namespace Trakora.Foundation.DevTools;

/// <summary>The resource "Female": a simple low-poly standing figure (about 1.65 m), built in code.</summary>
public static class DevFigures
{
    public static void Register()
    {
        // The check makes repeated calls harmless: a name already registered keeps its factory.
        if (!Resources.IsRegistered(UnitManager.FemaleResource)) Resources.Register(UnitManager.FemaleResource, BuildFemale);
    }

    /// <summary>
    /// Filled by the first BuildFemale and shared by later figures, so changing this mesh changes
    /// every figure that uses it.
    /// </summary>
    private static Mesh? _mesh;

    public static SceneObject BuildFemale()
    {
        var root = new SceneObject(UnitManager.FemaleResource);
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = _mesh ??= FemaleMesh();
        mr.BatchingStatic = false;
        return root;
    }

    private static Mesh FemaleMesh()
    {
        var skin = new Color(0.93f, 0.78f, 0.66f);
        var hair = new Color(0.12f, 0.09f, 0.08f);
        var coat = new Color(0.78f, 0.22f, 0.3f);
        var skirt = new Color(0.2f, 0.24f, 0.38f);
        var shoe = new Color(0.15f, 0.13f, 0.12f);
        var b = new MeshBuilder();
        // Legs and shoes.
        foreach (float s in new[] { -0.09f, 0.09f })
        {
            // The origin lies on the ground between the feet, and the toes reach further towards
            // +Z, so the figure faces +Z.
            b.AddBox(new Vector3(s, 0.36f, 0), new Vector3(0.11f, 0.62f, 0.12f), skin);
            b.AddBox(new Vector3(s, 0.04f, 0.03f), new Vector3(0.12f, 0.08f, 0.22f), shoe);
        }
        // Skirt (a short flared wedge pair), body and arms.
        b.AddWedge(new Vector3(0, 0.78f, 0), new Vector3(0.46f, 0.3f, 0.34f), skirt);
        b.AddBox(new Vector3(0, 1.12f, 0), new Vector3(0.36f, 0.42f, 0.22f), coat);
        foreach (float s in new[] { -0.23f, 0.23f })
        {
            // The angle's sign follows the side, so the arms tilt as mirror images.
            b.AddBox(new Vector3(s, 1.08f, 0), new Vector3(0.09f, 0.46f, 0.1f), coat, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s > 0 ? -0.08f : 0.08f));
            b.AddBox(new Vector3(s * 1.05f, 0.8f, 0), new Vector3(0.08f, 0.12f, 0.09f), skin);
        }
        // Neck, head and hair with a ponytail.
        b.AddCylinder(new Vector3(0, 1.38f, 0), 0.05f, 0.08f, skin, 8);
        b.AddBox(new Vector3(0, 1.5f, 0), new Vector3(0.2f, 0.22f, 0.21f), skin);
        b.AddBox(new Vector3(0, 1.6f, -0.02f), new Vector3(0.22f, 0.07f, 0.23f), hair);
        b.AddBox(new Vector3(0, 1.5f, -0.1f), new Vector3(0.22f, 0.2f, 0.05f), hair);
        b.AddBox(new Vector3(0, 1.36f, -0.15f), new Vector3(0.07f, 0.22f, 0.07f), hair);
        return b.ToMesh("female");
    }
}
