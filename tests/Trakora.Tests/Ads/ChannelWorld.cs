using Trakora.Ads.Channels;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Platform.Channels;
using Trakora.Platform.Java;
using Trakora.Services.Bridge;
using Trakora.Services.Channel;
using ChannelType = Trakora.Services.Config.BVIDManager.ChannelType;

namespace Trakora.Tests.Ads;

/// <summary>
/// The ad layer's SDK root built for one channel build, over the simulated channel SDKs (their scripts set before the
/// root starts), with the privacy consent as a switch.
/// </summary>
public sealed class ChannelWorld : IDisposable
{
    private static readonly Func<bool> StoredConsent = ChannelConsent.HaveAgree;
    public readonly AdWorld W;

    /// <summary>Whether the privacy consent is stored.</summary>
    public bool Consent;

    public ChannelWorld(ChannelType channel, bool consent = true, Action? script = null)
    {
        ChannelSim.Reset();
        ChannelTemplates.ResetState();
        ChannelSettings.Channel = channel;
        Consent = consent;
        ChannelConsent.HaveAgree = () => Consent;
        script?.Invoke();
        W = new AdWorld();
    }

    public EngineTestHost Host => W.Host;

    /// <summary>
    /// One frame, after the Java threads have run what was handed to them (so the Android UI thread never lags
    /// behind the stepped clock).
    /// </summary>
    public void Frame()
    {
        JavaThreads.WaitIdle();
        W.Host.Frame();
        JavaThreads.WaitIdle();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Seconds(double s) => Frames((int)Math.Round(s / W.Host.FrameSeconds));

    public bool Until(Func<bool> condition, double maxSeconds)
    {
        double end = Time.RealtimeSinceStartup + maxSeconds;
        while (Time.RealtimeSinceStartup < end)
        {
            JavaThreads.WaitIdle();
            if (condition()) return true;
            Frame();
        }
        JavaThreads.WaitIdle();
        return condition();
    }
    public SceneObject? Channel => SDKManager.Instance?.CreatedChannel;

    public void Dispose()
    {
        W.Dispose();
        ChannelSettings.Channel = ChannelType.HaoYouKuaiBao;
        ChannelConsent.HaveAgree = StoredConsent;
        ChannelTemplates.ResetState();
        ChannelSim.Reset();
        JavaThreads.ClearUncaught();
    }

    /// <summary>Calls a listener method from a vendor thread, as the SDK would.</summary>
    public static void FromVendor(JavaInstance? listener, string method, params object?[] args)
        => JavaThreads.Get("vendor-test").Run(() => ChannelSim.Notify(listener, method, args));
}
