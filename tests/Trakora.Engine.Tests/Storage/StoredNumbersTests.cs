/*
 * Checks the guard on stored numbers twice: directly through StoredNumbers, and through the ranged
 * getters of SaveStore and Prefs. The theory rows carry a delegate instead of a result, so the
 * read runs inside the test, after log capture has begun, and both the value and the log entry can
 * be checked. Names and values already reported are remembered in static state, so each test calls
 * ForgetReported before its first read. The ranged reads also replace the static backends with a
 * memory store and put the old ones back afterwards.
 */
using Trakora.Engine.Storage;

namespace Trakora.Engine.Tests.Storage;

/// <summary>The guard every stored number is read through, and the ranged reads of both stores that use it.</summary>
[Collection(StorageCollection.Name)]
public class StoredNumbersTests
{
    /// <summary>A guarded read, what it must give, and the text a report must quote (null: no report).</summary>
    public sealed record Guarded(string Name, Func<float> Read, float Expected, string? Reported)
    {
        /// <summary>
        /// A record's generated text would list its properties, delegate included; the name alone
        /// keeps the test case readable.
        /// </summary>
        public override string ToString() => Name;
    }

    // Float: [0, 100], fallback 50. Int: [0, 10]. OneOf: 1 or 2, fallback 1.
    public static TheoryData<Guarded> Guards => new()
    {
        new("float NaN", () => StoredNumbers.Float("油量", float.NaN, 0, 100, 50), 50, "NaN"),
        new("float +inf", () => StoredNumbers.Float("油量", float.PositiveInfinity, 0, 100, 50), 50, "Infinity"),
        new("float -inf", () => StoredNumbers.Float("油量", float.NegativeInfinity, 0, 100, 50), 50, "-Infinity"),
        new("float far below", () => StoredNumbers.Float("油量", -1e30f, 0, 100, 50), 0, "-1E+30"),
        new("float just below", () => StoredNumbers.Float("油量", -0.25f, 0, 100, 50), 0, "-0.25"),
        new("float just above", () => StoredNumbers.Float("油量", 100.5f, 0, 100, 50), 100, "100.5"),
        new("float at the lower bound", () => StoredNumbers.Float("油量", 0, 0, 100, 50), 0, null),
        new("float at the upper bound", () => StoredNumbers.Float("油量", 100, 0, 100, 50), 100, null),
        new("float inside", () => StoredNumbers.Float("油量", 42.5f, 0, 100, 50), 42.5f, null),
        new("int below", () => StoredNumbers.Int("罚款", -1, 0, 10), 0, "-1"),
        new("int above", () => StoredNumbers.Int("罚款", 11, 0, 10), 10, "11"),
        new("int at the lower bound", () => StoredNumbers.Int("罚款", 0, 0, 10), 0, null),
        new("int at the upper bound", () => StoredNumbers.Int("罚款", 10, 0, 10), 10, null),
        new("one of: known", () => StoredNumbers.OneOf("模式", 2, [1, 2], 1), 2, null),
        new("one of: unknown", () => StoredNumbers.OneOf("模式", 99, [1, 2], 1), 1, "99"),
        new("one of: negative", () => StoredNumbers.OneOf("模式", -1, [1, 2], 1), 1, "-1"),
        new("unreadable", () => StoredNumbers.Unreadable("金币", "十块", 7, "not a number"), 7, "十块"),
    };

    /// <summary>
    /// Out of range gives the nearer bound (100.5 gives 100), while NaN, either infinity, an
    /// unknown choice or unreadable text gives the fallback. Infinity therefore gives 50 here, not
    /// 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guards))]
    public void A_stored_number_out_of_its_range_gives_the_bound_or_the_fallback_and_is_reported_once(Guarded g)
    {
        // Must come before the first read: a pair reported by an earlier test would stay silent
        // and the expected warning would be missing.
        StoredNumbers.ForgetReported();
        using var log = Log.Capture();
        Assert.Equal(g.Expected, g.Read());
        Assert.Equal(g.Expected, g.Read());       // read again: the same value, no second report
        var warnings = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        // A good value must leave no entry of any level, not merely no warning.
        if (g.Reported is null) { Assert.Empty(log.Entries); return; }
        var w = Assert.Single(warnings);
        // The quotes are part of the match, so an expected -1 cannot be satisfied by a longer
        // number such as -1E+30.
        Assert.Contains($"\"{g.Reported}\"", w.Message);
        Assert.Contains(g.Expected.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used", w.Message);
        StoredNumbers.ForgetReported();           // a new run reports it again
        g.Read();
        // ForgetReported clears the memory of reports but not the captured log, so the count goes
        // from 1 to 2.
        Assert.Equal(2, log.Entries.Count(e => e.Level >= LogLevel.Warning));
    }

    [Fact]
    public void Each_stored_name_and_value_is_reported_once_and_only_finite_numbers_are_saved()
    {
        StoredNumbers.ForgetReported();
        using var log = Log.Capture();
        for (int i = 0; i < 100; i++) StoredNumbers.Float("能量", float.NaN, 0, 100, 100);
        StoredNumbers.Float("能量", 1e9f, 0, 100, 100);        // another value of the same name
        StoredNumbers.Float("金币", float.NaN, 0, 100, 100);   // the same value of another name
        // The name and the value together decide what counts as already reported: 102 bad reads
        // make three pairs, hence three warnings.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));

        Assert.True(StoredNumbers.Savable("能量", 12.5f));
        // Savable takes no range, so even the largest finite float passes; the unchanged total of
        // 3 shows that passing logs nothing.
        Assert.True(StoredNumbers.Savable("能量", float.MaxValue));
        Assert.Equal(3, log.Entries.Count);
        for (int i = 0; i < 100; i++) Assert.False(StoredNumbers.Savable("能量", float.NaN));
        Assert.False(StoredNumbers.Savable("能量", float.NegativeInfinity));
        // Three from the reads, one for NaN and one for negative infinity. The NaN of 能量 was
        // already reported as a read, yet its refused save is reported once more, so the two kinds
        // of report are remembered apart.
        Assert.Equal(5, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Contains(log.Entries, e => e.Message.Contains("能量 NaN") && e.Message.Contains("not saved"));
    }

    /// <summary>What is kept under a key, the ranged read of it, and what it must give; reported when the kept text is quoted.</summary>
    public sealed record RangedRead(string Name, string? Kind, string Value, Func<float> Read, float Expected, bool Reported)
    {
        public override string ToString() => Name;
    }

    // SaveStore.GetInt("k", 3, 0, 10), SaveStore.GetFloat("k", 5, 0, 100); Prefs the same
    public static TheoryData<RangedRead> RangedReads => new()
    {
        new("absent int", null, "", () => SaveStore.GetInt("k", 3, 0, 10), 3, false),
        new("absent float", null, "", () => SaveStore.GetFloat("k", 5, 0, 100), 5, false),
        new("int inside", "int", "7", () => SaveStore.GetInt("k", 3, 0, 10), 7, false),
        new("int above", "int", "99", () => SaveStore.GetInt("k", 3, 0, 10), 10, true),
        new("int of unreadable text", "int", "abc", () => SaveStore.GetInt("k", 3, 0, 10), 3, true),
        new("int kept as text", "string", "5", () => SaveStore.GetInt("k", 3, 0, 10), 3, true),
        new("float inside", "float", "2.5", () => SaveStore.GetFloat("k", 5, 0, 100), 2.5f, false),
        new("float NaN", "float", "NaN", () => SaveStore.GetFloat("k", 5, 0, 100), 5, true),
        new("float below", "float", "-1E+30", () => SaveStore.GetFloat("k", 5, 0, 100), 0, true),
        new("float of unreadable text", "float", "1,5", () => SaveStore.GetFloat("k", 5, 0, 100), 5, true),
        new("float kept as int", "int", "3", () => SaveStore.GetFloat("k", 5, 0, 100), 5, true),
        new("prefs int above", "int", "11", () => Prefs.GetInt("k", 3, 0, 10), 10, true),
        new("prefs float kept as text", "string", "1", () => Prefs.GetFloat("k", 5, 0, 100), 5, true),
    };

    /// <summary>
    /// The kind is checked as well as the text: "5" kept as a string gives GetInt its fallback 3
    /// although 5 is in range, and "3" kept as an int gives GetFloat its fallback 5. A comma is no
    /// decimal point, so "1,5" is unreadable and also gives 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(RangedReads))]
    public void A_ranged_read_gives_the_kept_number_only_when_it_is_of_its_kind_readable_and_in_range(RangedRead r)
    {
        // Both backends are static, so they are remembered here and restored in the finally block
        // even when an assertion fails.
        var (oldSave, oldPrefs) = (SaveStore.Backend, Prefs.Backend);
        var backend = new MemoryStoreBackend();
        // One memory store serves both, so a row needs no mark saying which of the two it reads.
        SaveStore.Backend = Prefs.Backend = backend;
        try
        {
            // Writing kind and text directly allows rows such as an int of "abc". A null kind
            // leaves the key absent, which gives the fallback without a report.
            if (r.Kind is not null) backend.Set("k", r.Kind, r.Value);
            StoredNumbers.ForgetReported();
            using var log = Log.Capture();
            Assert.Equal(r.Expected, r.Read());
            if (r.Reported) Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"saved k \"{r.Value}\""));
            else Assert.Empty(log.Entries);
        }
        finally { (SaveStore.Backend, Prefs.Backend) = (oldSave, oldPrefs); }
    }
}
