using System.Text;
using Trakora.Engine.Assets;
using Trakora.Foundation.Assets;
using Trakora.World.Chunks;

namespace Trakora.World.Environment;

/// <summary>Writes the environments as data templates and packs them into the "prefabs/envs" bundle.</summary>
public static class EnvBundle
{
    /// <summary>Writes every environment of the skeletons' themes below <paramref name="sourceFolder"/> ("Envs/env_x.template.json").</summary>
    public static IReadOnlyList<string> WriteSources(RoadSkeletonDB skeletons, string sourceFolder)
    {
        var written = new List<string>();
        foreach (var (path, root) in EnvLayouts.BuildAll(skeletons))
        {
            var file = Path.Combine(sourceFolder, path + DataTemplate.Extension);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, DataTemplate.Write(root, indented: false) + "\n", new UTF8Encoding(false));
            written.Add(file);
        }
        return written;
    }

    /// <summary>Triangles of each environment's merged dressing and of its separately drawn pieces, and its solid parts.</summary>
    public static IEnumerable<(string Path, int Merged, int Separate, int Props, int Solids)> Triangles(RoadSkeletonDB skeletons)
    {
        foreach (var (path, root) in EnvLayouts.BuildAll(skeletons))
        {
            var separate = new Trakora.Engine.Rendering.MeshBuilder();
            var props = root.GetComponentsInChildren<EnvProp>(true);
            var toRoot = root.Transform.WorldToLocalMatrix;
            foreach (var p in props) if (!p.merge) PropMeshes.Add(separate, p, p.Transform.LocalToWorldMatrix * toRoot);
            int merged = EnvDresser.Prebuild(root).Sum(m => m.TriangleCount);
            int pieces = props.Count + (root.GetComponent<EnvPropSet>()?.Count ?? 0);
            int solids = EnvDresser.Solids(root).Length + props.Where(p => !p.merge).Sum(p => PropSolids.Of(p.kind, p.size, p.variant).Length);
            yield return (path, merged, separate.TriangleCount, pieces, solids);
        }
    }

    /// <summary>Generates the sources into a scratch folder and packs them into <paramref name="bundlesFolder"/>.</summary>
    public static BundlePacking.Result Pack(RoadSkeletonDB skeletons, string bundlesFolder, BundleCipher cipher, bool checkOnly = false)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "trakora-envs-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteSources(skeletons, scratch);
            return BundlePacking.Pack(BundleObjectManager.EnvsBundle, scratch, bundlesFolder, cipher, checkOnly);
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }
}
