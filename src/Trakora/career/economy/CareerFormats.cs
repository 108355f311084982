using System.Globalization;

namespace Trakora.Career.Economy;

/// <summary>The culture of the career's on-screen numbers (data stays invariant).</summary>
public static class CareerFormats
{
    public static readonly CultureInfo Ui = CultureInfo.GetCultureInfo("zh-CN");
}
