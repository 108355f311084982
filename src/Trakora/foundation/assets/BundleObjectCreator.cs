/*
 * Requests the template from the registered BundleObjectManager and instantiates it in the
 * callback, so repeated successful calls add further copies.
 */
using System.Numerics;
using Trakora.Engine;

namespace Trakora.Foundation.Assets;

/// <summary>Places a bundle template under its own object when asked.</summary>
public class BundleObjectCreator : Behaviour
{
    public string bundleName = "";
    public string path = "";

    public void CreateObject()
    {
        var manager = BundleObjectManager.Instance;
        if (manager is null)
        {
            Log.Warning($"No BundleObjectManager to create '{bundleName}/{path}'.");
            return;
        }
        manager.LoadTemplateAsync(bundleName, path, template =>
        {
            // The callback may run frames later: the load may have failed, or this object been
            // destroyed meanwhile.
            if (template is null || !this) return;
            var o = Instantiate(template, Transform);
            o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        });
    }
}
