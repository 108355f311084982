/*
 * Hooks analytics start-up to the configuration event: Start subscribes, the handler picks an app
 * key from the record's status, and OnDestroy unsubscribes.
 */
using Trakora.Engine;
using Trakora.Platform.Analytics;
using Trakora.Services.Config;

namespace Trakora.Services.Analytics;

public partial class BVAnalyst
{
    /// <summary>
    /// Stays false when Start returns early, so OnDestroy then skips the removal.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        if (InterfaceManager.Instance is null) return;
        InterfaceManager.onInterfaceFinish += HandleInterfaceFinish;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) InterfaceManager.onInterfaceFinish -= HandleInterfaceFinish;
        _subscribed = false;
    }

    /// <summary>Starts the analytics SDK when the remote configuration record is published.</summary>
    internal static void HandleInterfaceFinish(BrimvaleInterface record)
    {
        if (record.market_reviwed_status == 0)
        {
            UmengSdk.Start(BVIDManager.UmengID, BVIDManager.ChannelID);
            Log.Info("****UM: ChannelID:" + BVIDManager.ChannelID);
            return;
        }
        // Tested after the status 0 branch, so an overseas build still starts the SDK at status 0
        // but not at 1.
        if (ServiceConfig.IsOverSea) return;
        // The record's key needs both the flag and a non-empty umeng_code; otherwise UmengID is
        // used.
        var key = InterfaceManager.isUseBVService && !string.IsNullOrEmpty(record.umeng_code) ? record.umeng_code : BVIDManager.UmengID;
        UmengSdk.Start(key, BVIDManager.ChannelID);
        Log.Info("****UMOL: ChannelID:" + BVIDManager.ChannelID);
    }
}
