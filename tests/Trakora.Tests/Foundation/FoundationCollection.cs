using System.Globalization;

namespace Trakora.Tests.Foundation;

/// <summary>
/// Tests that drive the engine world or the process-wide tables (event bus, builder pool, data folder) run alone,
/// after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FoundationWorldCollection
{
    public const string Name = "Foundation world";
}

/// <summary>Runs a body under another current culture and puts the old one back.</summary>
internal static class Cultures
{
    public static void Under(string culture, Action body)
    {
        var old = CultureInfo.CurrentCulture;
        var oldUi = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try { body(); }
        finally
        {
            CultureInfo.CurrentCulture = old;
            CultureInfo.CurrentUICulture = oldUi;
        }
    }
}
