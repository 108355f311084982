using System.Text;

namespace Trakora.Foundation.Assets;

/// <summary>The base record of the legacy city asset.</summary>
public class AssetBase
{
    public byte id;
    public string assetName = "";
}

/// <summary>The text encoding of the bundle cipher's texts.</summary>
public static class XXTEABridge
{
    public static readonly Encoding utf8 = new UTF8Encoding(false);
}
