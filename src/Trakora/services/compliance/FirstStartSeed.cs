using Trakora.Engine.Storage;

namespace Trakora.Services.Compliance;

/// <summary>
/// The developer option that seeds a data folder for automation: it stores the privacy consent and a test
/// identity (a birth date; no name or number), so headless runs, tests and tools start past the first-start screens.
/// A player's normal first start never has it, and always sees both screens.
/// </summary>
public static class FirstStartSeed
{
    public const string Option = "--seed-player";
    /// <summary>The test identity's birth date: an adult.</summary>
    public const string AdultBirth = "1990-01-01";

    /// <summary>Null for a birth date the option takes (yyyy-MM-dd, not in the future), else what it takes.</summary>
    public static string? CheckBirth(string value)
        => AuthUtils.ParseBirth(value) is { } d && d <= DateTime.Today && d.Year >= 1900 ? null : "a birth date yyyy-MM-dd";

    /// <summary>Stores consent and the identity in the open store (the birth date: <paramref name="birth"/>, else an adult's).</summary>
    public static void Apply(string? birth = null)
    {
        PrivacyPopUp.HaveAgree = true;
        Prefs.SetString(AuthMgr.BirthKey, string.IsNullOrEmpty(birth) ? AdultBirth : birth);
        if (Prefs.GetString(AuthMgr.PiKey, "").Length != 32) Prefs.SetString(AuthMgr.PiKey, AuthUtils.NewKey());
    }

    /// <summary>Applies the option when the command line's game options hold it; false otherwise.</summary>
    public static bool ApplyFrom(IReadOnlyList<string> extra)
    {
        int i = -1;
        for (int k = 0; k < extra.Count; k++) if (extra[k] == Option) i = k;
        if (i < 0) return false;
        string? birth = i + 1 < extra.Count && !extra[i + 1].StartsWith("--", StringComparison.Ordinal) ? extra[i + 1] : null;
        Apply(birth);
        return true;
    }
}
