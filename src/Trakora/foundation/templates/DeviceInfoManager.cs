using Trakora.Engine;

namespace Veltra.Template;

/// <summary>The device-class test. No device counts as low-end.</summary>
public class DeviceInfoManager : Behaviour
{
    public static bool IsLowDevice => false;
}
