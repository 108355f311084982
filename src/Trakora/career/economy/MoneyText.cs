using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Veltra.Template;

namespace Trakora.Career.Economy;

/// <summary>
/// A label showing the whole part of the player's money; every live one is refreshed when the money changes.
/// Its button opens the currency shop.
/// </summary>
public class MoneyText : ListedComponent<MoneyText>
{
    /// <summary>The label on this object, taken at start.</summary>
    public Text? text;

    static MoneyText() => DataManager.MoneyChanged += ReflashAll;

    /// <summary>Every live money label shows the saved money.</summary>
    public static void ReflashAll()
    {
        foreach (var label in All.ToArray())
            if (label) label.Reflash();
    }

    public void Reflash()
    {
        if (text) text!.Value = CurrencyLabels.MoneyText(DataManager.PlayerMoney);
    }

    protected override void Start()
    {
        base.Start();
        text ??= GetComponent<Text>();
        Reflash();
    }

    /// <summary>Opens the currency shop.</summary>
    public void ShopButton() => CurrencyLabels.OpenShop?.Invoke();
}

/// <summary>A label showing the player's truck coins; every live one is refreshed when the coins change.</summary>
public class CoinText : ListedComponent<CoinText>
{
    public Text? text;

    static CoinText() => DataManager.CoinsChanged += ReflashAll;

    public static void ReflashAll()
    {
        foreach (var label in All.ToArray())
            if (label) label.Reflash();
    }

    public void Reflash()
    {
        if (text) text!.Value = CurrencyLabels.CoinText(DataManager.PlayerCoins);
    }

    protected override void Start()
    {
        base.Start();
        text ??= GetComponent<Text>();
        Reflash();
    }

    public void ShopButton() => CurrencyLabels.OpenShop?.Invoke();
}
