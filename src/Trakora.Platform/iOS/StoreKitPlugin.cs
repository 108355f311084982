using Trakora.Engine;

namespace Trakora.Platform.iOS;

/// <summary>
/// Stand-in for the iOS store plug-in. It keeps the registered product ids and the event listeners; a purchase request
/// reaches no store and starts nothing, and no store ever answers: only tests raise the store's events (through the
/// internal <c>Raise</c> methods), so nothing outside the game's own code can report a bought product. Never on the network.
/// </summary>
public static class StoreKitPlugin
{
    public const string ProductBought = "product_bought";
    public const string TransactionFailed = "transaction_failed";
    public const string RestoreTransactionFailed = "restore_transaction_failed";
    public const string VerificationResponse = "verification_response";
    public const string StoreKitInitialized = "store_kit_initialized";

    private static readonly List<string> _products = new();
    private static readonly Dictionary<string, List<Action<string>>> _listeners = new(StringComparer.Ordinal);

    /// <summary>The product ids registered so far, in order.</summary>
    public static IReadOnlyList<string> Products => _products;

    /// <summary>How many times the store was asked to load.</summary>
    public static int Loads { get; private set; }

    /// <summary>The purchase requests made (product ids), none of which starts a purchase.</summary>
    public static IReadOnlyList<string> Requests => _requests;
    private static readonly List<string> _requests = new();

    public static void RegisterProduct(string productId) => _products.Add(productId ?? "");

    public static void AddListener(string storeEvent, Action<string> listener)
    {
        if (!_listeners.TryGetValue(storeEvent, out var list)) _listeners[storeEvent] = list = new();
        list.Add(listener);
    }

    public static void RemoveListener(string storeEvent, Action<string> listener)
    {
        if (_listeners.TryGetValue(storeEvent, out var list)) list.Remove(listener);
    }

    /// <summary>Number of listeners of an event.</summary>
    public static int ListenerCount(string storeEvent) => _listeners.TryGetValue(storeEvent, out var l) ? l.Count : 0;

    public static void LoadStore() => Loads++;

    /// <summary>A purchase request: recorded and logged; on this platform it starts no purchase.</summary>
    public static void RequestPurchase(string productId)
    {
        _requests.Add(productId ?? "");
        Log.Info($"store: no store on this platform; purchase of '{productId}' not started");
    }

    /// <summary>Raises a store event with its argument (tests only).</summary>
    internal static void Raise(string storeEvent, string argument)
    {
        if (!_listeners.TryGetValue(storeEvent, out var list)) return;
        foreach (var l in list.ToArray()) l(argument);
    }

    /// <summary>Forgets products, listeners, loads and requests (tests).</summary>
    internal static void Reset()
    {
        _products.Clear();
        _listeners.Clear();
        _requests.Clear();
        Loads = 0;
    }
}
