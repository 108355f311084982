namespace Trakora.World.Vehicle;

/// <summary>Developer keys of the driving scene (teleports, time skip, origin shift, rescue) work only while this is set.</summary>
public static class DriveDevKeys
{
    public static bool Enabled;
}
