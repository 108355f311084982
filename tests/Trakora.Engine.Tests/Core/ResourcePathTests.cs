/*
 * Points Resources.AssetsRoot at a unique temporary path and checks which relative paths resolve
 * beneath it and which are refused. The root is static state, so each case puts the saved value
 * back in a finally block, even when an assertion fails.
 */
namespace Trakora.Engine.Tests.Core;

[Collection("Engine")]
public class ResourcePathTests
{
    /// <summary>
    /// The assetsX case matters because its full path also begins with the text of the root; only a
    /// comparison that includes the separator tells the sibling folder apart.
    /// </summary>
    [Theory]
    [InlineData("config/interface.json", true)]
    [InlineData("a/../config/interface.json", true)]
    [InlineData("../assetsX/secret.txt", false)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("..", false)]
    public void AssetPathsStayInsideTheAssetsFolder(string relative, bool allowed)
    {
        var root = Path.Combine(Path.GetTempPath(), "trakora-assets-" + Guid.NewGuid().ToString("N"), "assets");
        var saved = Resources.AssetsRoot;
        Resources.AssetsRoot = root;
        try
        {
            if (allowed) Assert.StartsWith(root + Path.DirectorySeparatorChar, Resources.AssetPath(relative));
            else
            {
                // One refusal shows in three ways: AssetPath throws, while LoadText gives null and
                // AssetExists gives false for the same path.
                Assert.Throws<ArgumentException>(() => Resources.AssetPath(relative));
                Assert.Null(Resources.LoadText(relative));
                Assert.False(Resources.AssetExists(relative));
            }
        }
        finally { Resources.AssetsRoot = saved; }
    }
}
