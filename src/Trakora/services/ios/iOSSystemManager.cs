using System.Numerics;
using Trakora.Engine;
using Trakora.Platform.iOS;

namespace Trakora.Services.iOS;

/// <summary>
/// The app and device facts that the iOS side reports by message (app name and version, carrier, device id), kept for
/// the process; and the store ids of the app and of the currency packs. Nothing reports the facts in this build, so
/// they stay empty. The first manager is <see cref="instance"/>; it keeps itself across scene loads.
/// </summary>
public class iOSSystemManager : Behaviour
{
    /// <summary>Prefix of a currency pack's store product id (the pack's number follows).</summary>
    public const string ProductIdPrefix = "debug++++++";

    private static iOSSystemManager? _instance;
    public static iOSSystemManager? instance => _instance is not null && _instance.IsAlive ? _instance : null;

    /// <summary>The app's store id (a setting of the scene); read-only to others.</summary>
    public string appiTunesID { get; private set; } = "";
    public string appName = "", appVersion = "", carrierName = "", deviceID = "";
    public Vector2 uiScreenSize;

    /// <summary>The app's store id of the build.</summary>
    public const string AppStoreId = "";

    protected override void Awake()
    {
        base.Awake();
        if (instance is null) _instance = this;
        DontDestroyOnLoad(SceneObject);
        SceneObject.Name = nameof(iOSSystemManager);
        appName = appVersion = carrierName = "";
        uiScreenSize = Vector2.Zero;
        appiTunesID = AppStoreId;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The manager kept for the process (made when there is none).</summary>
    public static iOSSystemManager Ensure() => instance ?? new SceneObject(nameof(iOSSystemManager)).AddComponent<iOSSystemManager>();

    // ---- messages from the iOS side, by method name ----
    public void _OnCarrierGet(string name) => carrierName = name ?? "";
    public void _OnAppNameGet(string name) { appName = name ?? ""; Log.Info("_OnAppNameGet = " + appName); }
    public void _OnAppVersionGet(string version) { appVersion = version ?? ""; Log.Info("_OnAppVersionGet = " + appVersion); }
    public void _OnDeviceIDGet(string id) { deviceID = id ?? ""; Log.Info("_OnDeviceIDGet = " + deviceID); }

    public string GetProductId(int pack) => ProductIdPrefix + pack.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string GetAppID() => AppStoreId;
    public float GetScreenX() => 0f;
    public float GetScreenY() => 0f;
    public void GetAppInfo() { }
    public void GetCarrier() { }
    public void checkATT() { }
    public void ShakeLight() { }
}

/// <summary>
/// The currency packs' store glue: registers the three packs with the store plug-in once per process, grants a bought
/// pack through the currency shop (only for a product id of one of its packs) and hides the waiting overlay on every
/// answer. A purchase request shows the waiting overlay and starts no store purchase on this platform.
/// </summary>
public class AppStorePayManager : Veltra.Template.SingletonComponent<AppStorePayManager>
{
    public enum ProductType { Money = 0, Coin = 1, MoneyAndCoin = 2 }

    public const string NotBoughtText = "购买未完成，未扣费，也未发放任何奖励";

    private static bool isFirstLoad;

    /// <summary>The shop's grant, set by the currency shop (the game's own code is the only caller).</summary>
    public static Action<ProductType>? Grant;

    public static string GetProductID(ProductType pack) => iOSSystemManager.instance?.GetProductId((int)pack) ?? "";

    protected override void Start()
    {
        base.Start();
        Log.Info("iOSInit");
        if (!isFirstLoad)
        {
            Log.Info("add iap event");
            foreach (var pack in new[] { ProductType.Money, ProductType.Coin, ProductType.MoneyAndCoin })
                StoreKitPlugin.RegisterProduct(GetProductID(pack));
            StoreKitPlugin.AddListener(StoreKitPlugin.ProductBought, OnBought);
            StoreKitPlugin.AddListener(StoreKitPlugin.TransactionFailed, OnFailed);
            StoreKitPlugin.AddListener(StoreKitPlugin.RestoreTransactionFailed, OnFailed);
            StoreKitPlugin.AddListener(StoreKitPlugin.VerificationResponse, static _ => { });
            StoreKitPlugin.AddListener(StoreKitPlugin.StoreKitInitialized, OnInitialized);
            isFirstLoad = true;
        }
        StoreKitPlugin.LoadStore();
    }

    /// <summary>Asks the store for a pack: the waiting overlay shows; on this platform no purchase starts.</summary>
    public void PurchaseProduct(ProductType pack)
    {
        var id = GetProductID(pack);
        Log.Info("purchase :" + id);
        Trakora.Foundation.UI.RoundPopup.Show();
        StoreKitPlugin.RequestPurchase(id);
    }

    public void RestorePurchases() { }

    private static void OnBought(string productId)
    {
        Log.Info(productId);
        if (!string.IsNullOrEmpty(productId))
            foreach (var pack in new[] { ProductType.Money, ProductType.Coin, ProductType.MoneyAndCoin })
                if (GetProductID(pack) == productId) Grant?.Invoke(pack);
        Trakora.Foundation.UI.RoundPopup.Hide();
    }

    private static void OnFailed(string _)
    {
        Trakora.Foundation.UI.RoundPopup.Hide();
        Trakora.Foundation.UI.PublicCanvas.CreateTip(NotBoughtText);
    }

    private static void OnInitialized(string _) => StoreKitPlugin.RemoveListener(StoreKitPlugin.StoreKitInitialized, OnInitialized);

    /// <summary>Registers again on the next start (tests that reset the store plug-in).</summary>
    internal static void ForgetRegistration() => isFirstLoad = false;
}
