namespace Trakora.Career.Economy;

/// <summary>The texts of the money and coin labels.</summary>
public static class CurrencyLabels
{
    /// <summary>Opens the currency shop (the shop sets it); the labels' buttons call it.</summary>
    public static Action? OpenShop;

    /// <summary>The whole part of the money, truncated toward zero ("{0}").</summary>
    public static string MoneyText(float money)
    {
        double whole = Math.Truncate((double)money);
        if (double.IsNaN(whole)) whole = 0;
        whole = Math.Clamp(whole, long.MinValue, long.MaxValue);
        return string.Format(CareerFormats.Ui, "{0}", (long)whole);
    }

    public static string CoinText(int coins) => string.Format(CareerFormats.Ui, "{0}", coins);
}
