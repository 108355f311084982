/*
 * Pins down the configuration record BrimvaleInterface and the static helpers of InterfaceManager
 * that parse it and compare versions. The record's fields are found by reflection, and the same
 * list serves the count, the defaults and the comparison with the shipped text. Parsing cases then
 * cover exact key names, numbers given as text and input that cannot be read. No manager object or
 * running engine is involved.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Trakora.Engine;
using Trakora.Services.Config;

namespace Trakora.Tests.Config;

public class BrimvaleInterfaceTests
{
    /// <summary>
    /// Public instance fields only, so a property or static member added to the record would escape
    /// these tests.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(BrimvaleInterface).GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Fact]
    public void The_record_has_75_whole_numbers_and_41_texts()
    {
        // Since 75 + 41 = 116, no field may have a third type. Adding a field means changing two
        // of these numbers and the shipped text.
        Assert.Equal(116, Fields.Length);
        Assert.Equal(75, Fields.Count(f => f.FieldType == typeof(int)));
        Assert.Equal(41, Fields.Count(f => f.FieldType == typeof(string)));
    }

    [Fact]
    public void A_new_record_has_the_documented_defaults()
    {
        var r = new BrimvaleInterface();
        // ctrl_ad_percent is the one number that does not start at 0, so a missing key must leave
        // it at 300.
        foreach (var f in Fields.Where(f => f.FieldType == typeof(int)))
            Assert.Equal(f.Name == "ctrl_ad_percent" ? 300 : 0, (int)f.GetValue(r)!);
        Assert.Equal(ServiceConfig.UmengID, r.umeng_code);
        Assert.Equal(ServiceConfig.UmengChannel, r.umeng_Channel);
        Assert.Equal(ServiceConfig.VideoNetAppID, r.unityad_code);
        Assert.Equal(ServiceConfig.AdMobBannerID, r.ctrl_admob_banner_id);
        Assert.Equal(ServiceConfig.FacebookInterstitialID, r.ctrl_fb_pop_id);
        // Texts have no common default: some start empty and others null, and the two are kept
        // apart here.
        Assert.Equal("", r.tencent_app_key);
        Assert.Null(r.errMsg);
        Assert.Null(r.ctrl_bu_appid);
        Assert.Null(r.flurry_key);
    }

    [Fact]
    public void The_shipped_text_names_every_field_once_is_released_and_carries_no_secret()
    {
        var text = File.ReadAllText(Resources.AssetPath(InterfaceManager.ShippedConfigPath));
        var node = (JsonObject)JsonNode.Parse(text)!;
        // Both lists are sorted the same way, so the order of keys in the text is free, but a
        // missing, extra or differently cased name fails.
        Assert.Equal(Fields.Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal),
                     node.Select(p => p.Key).OrderBy(n => n, StringComparer.Ordinal));

        var r = InterfaceManager.Parse(text);
        // A status of 1 marks the record as released; other values would put the game into review
        // mode.
        Assert.Equal(1, r.market_reviwed_status);
        Assert.True(string.IsNullOrEmpty(r.errMsg));
        // The payment keys must be present, as the comparison of names demands, yet blank, and
        // payment itself must be off.
        Assert.Equal("", r.MXWechatPartnerKey);
        Assert.Equal("", r.MXWechatAPPID);
        Assert.Equal(0, r.weixin_pay);
        // The ad networks that the simulated channel serves are switched on, with their ids.
        Assert.Equal(1, r.ctrl_pop_switch);
        Assert.Equal(1, r.ctrl_bu_banner_switch);
        Assert.Equal(1, r.encouraged_ad_strategy_buad_switch);
        Assert.False(string.IsNullOrEmpty(r.ctrl_bu_appid));
        Assert.False(string.IsNullOrEmpty(r.ctrl_bu_rewardad_id));
        Assert.Equal(new[] { "sim-gdt-app", "sim-gdt-banner", "sim-gdt-inter" }, new[] { r.tencent_app_key, r.ctrl_tencent_banner_id, r.ctrl_tencent_pop_id });
    }

    /// <summary>
    /// Each row gives the text, the field to read and the expected value. The reader is a function,
    /// so int and string fields fit in one table.
    /// </summary>
    public static TheoryData<string, Func<BrimvaleInterface, object?>, object?> ReadCases => new()
    {
        // numbers written as text are numbers
        { """{"market_reviwed_status":"1"}""", r => r.market_reviwed_status, 1 },
        { """{"ctrl_bu_pop_time":"45"}""", r => r.ctrl_bu_pop_time, 45 },
        { """{"ctrl_ad_percent":"-20"}""", r => r.ctrl_ad_percent, -20 },
        // a missing key keeps the default
        { """{"market_reviwed_status":1}""", r => r.ctrl_ad_percent, 300 },
        { """{"market_reviwed_status":1}""", r => r.umeng_code, ServiceConfig.UmengID },
        // keys are matched exactly, case included
        { """{"Market_reviwed_status":1}""", r => r.market_reviwed_status, 0 },
        { """{"market_reviewed_status":1}""", r => r.market_reviwed_status, 0 },
        // texts: null stays null, an id written as a number is kept as its text
        { """{"ctrl_bu_appid":null}""", r => r.ctrl_bu_appid, null },
        { """{"unityad_code":12345}""", r => r.unityad_code, "12345" },
        { """{"comment_content":"给个好评"}""", r => r.comment_content, "给个好评" },
        // unknown keys are ignored
        { """{"something_new":5,"ctrl_pop_switch":1}""", r => r.ctrl_pop_switch, 1 },
    };

    /// <summary>
    /// Parsing must not depend on the machine's culture, so German is set for the call and the old
    /// culture is restored even when an assertion fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Fields_are_read_by_their_exact_names_under_a_comma_culture(string json, Func<BrimvaleInterface, object?> field, object? expected)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var log = Log.Capture();
            var r = InterfaceManager.Parse(json);
            Assert.Equal(expected, field(r));
            // Guards against a value that is right only because parsing failed and the default
            // happened to match.
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Empty, blank and null texts count as no data and stay silent, whereas broken JSON, an array
    /// or an unusable number is logged as an error. 1.5 is not whole, and 99999999999 exceeds the
    /// int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("null", false)]
    [InlineData("{", true)]
    [InlineData("not json", true)]
    [InlineData("[1,2]", true)]
    [InlineData("""{"market_reviwed_status":"one"}""", true)]
    [InlineData("""{"market_reviwed_status":1.5}""", true)]
    [InlineData("""{"market_reviwed_status":99999999999}""", true)]
    public void Empty_or_unreadable_text_gives_a_record_with_all_defaults(string text, bool logged)
    {
        using var log = Log.Capture();
        var r = InterfaceManager.Parse(text);
        // Comparing the serialised forms covers the whole record at once, so a half-filled record
        // would show.
        Assert.Equal(new BrimvaleInterface().ToJson(), r.ToJson());
        Assert.Equal(logged, log.Contains("ex = ", LogLevel.Error));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is above 1.9.9 because 10 &gt; 9, though as text it
    /// would sort below. Missing parts count 0, which makes 1 equal to 1.0.0 and null equal to 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.2.4", "1.2.3", 1)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("2", "1.9.9", 1)]
    [InlineData("1", "1.0.0", 0)]
    [InlineData("1.x.3", "1.0.3", 0)]     // an unreadable part counts 0
    [InlineData("", "0.0.1", -1)]
    [InlineData(null, "0", 0)]
    [InlineData("1.2.3.9", "1.2.3", 0)]   // a fourth part is not compared
    public void Versions_compare_major_then_minor_then_patch(string? a, string b, int sign)
    {
        // Only the sign is promised, not the size of the difference.
        Assert.Equal(sign, Math.Sign(InterfaceManager.CompareVersions(a, b)));
        // Swapping the arguments must flip the sign, which also tries the null and unreadable
        // versions on the other side.
        Assert.Equal(-sign, Math.Sign(InterfaceManager.CompareVersions(b, a)));
    }
}
