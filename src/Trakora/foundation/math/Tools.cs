using Trakora.Engine;

namespace Veltra.Utility;

/// <summary>Whole-file byte load and save, in the persistent data folder or at a full path.</summary>
public static class Tools
{
    public static bool fileAccess => true;

    /// <summary>The bytes of the file in the persistent data folder, or null when it does not exist or cannot be read.</summary>
    public static byte[]? Load(string fileName) => Load2(PathOf(fileName));

    /// <summary>Writes the bytes to the file in the persistent data folder; null bytes delete it. False on failure.</summary>
    public static bool Save(string fileName, byte[]? bytes)
    {
        string path = PathOf(fileName);
        Log.Info("path = " + path);
        return Save2(path, bytes);
    }

    public static byte[]? Load2(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static bool Save2(string path, byte[]? bytes)
    {
        try
        {
            if (bytes is null)
            {
                if (File.Exists(path)) File.Delete(path);
                return true;
            }
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static string PathOf(string fileName) => Application.PersistentDataPath + "/" + fileName;
}
