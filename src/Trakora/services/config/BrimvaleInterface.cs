using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trakora.Services.Config;

/// <summary>
/// The publisher's remote configuration record: ad switches, ids, priorities and minimum intervals, the
/// analytics key, the rate and update prompts, the WeChat switches and the store-review status. Read from
/// JSON whose keys are exactly the field names (misspellings included); a key missing from the text leaves
/// its field at the default. Texts may be null: every reader treats null and empty alike.
/// </summary>
public sealed class BrimvaleInterface
{
    /// <summary>1: AdMob is the banner network.</summary>
    public int ctrl_admob_banner_switch;
    /// <summary>1: Facebook is the banner network (overseas build).</summary>
    public int ctrl_fb_banner_switch;
    public int ctrl_tencent_banner_switch;
    /// <summary>AdMob banner unit.</summary>
    public string? ctrl_admob_banner_id = ServiceConfig.AdMobBannerID;
    /// <summary>Tencent GDT application key.</summary>
    public string? tencent_app_key = "";
    /// <summary>Tencent GDT banner position.</summary>
    public string? ctrl_tencent_banner_id = "";
    /// <summary>Tencent GDT interstitial position.</summary>
    public string? ctrl_tencent_pop_id = "";
    /// <summary>AdMob interstitial unit.</summary>
    public string? ctrl_admob_pop_id = ServiceConfig.AdMobInterstitialID;
    /// <summary>Facebook banner placement.</summary>
    public string? ctrl_fb_banner_id = ServiceConfig.FacebookBannerID;
    /// <summary>Facebook interstitial placement.</summary>
    public string? ctrl_fb_pop_id = ServiceConfig.FacebookInterstitialID;
    /// <summary>1: the no-op banner when no network's banner switch is on.</summary>
    public int ctrl_banner_switch;
    /// <summary>Ad-mediation id, iPhone.</summary>
    public string? ctrl_banner_iphone_id = ServiceConfig.MogoIDiPhone;
    /// <summary>Ad-mediation id, iPad.</summary>
    public string? ctrl_banner_ipad_id = ServiceConfig.MogoIDiPad;
    /// <summary>Game id of the video-ad network.</summary>
    public string? unityad_code = ServiceConfig.VideoNetAppID;
    /// <summary>Vungle application id.</summary>
    public string? vungle_code = "";
    /// <summary>1: interstitials are on at all.</summary>
    public int ctrl_pop_switch;
    /// <summary>1: AdMob may serve interstitials.</summary>
    public int ctrl_admob_pop_switch;
    /// <summary>1: Facebook may serve interstitials (overseas build).</summary>
    public int ctrl_fb_pop_switch;
    /// <summary>1: the video network may serve interstitials.</summary>
    public int ctrl_unityad_pop_switch;
    public int ctrl_mango_pop_switch;
    /// <summary>1: Vungle may serve interstitials.</summary>
    public int ctrl_vungle_pop_switch;
    public int ctrl_tencent_pop_switch;
    /// <summary>The same for the unsafe choice of the overseas build.</summary>
    public int ctrl_unsafe_admob_pop_switch;
    /// <summary>The same for the unsafe choice of the overseas build.</summary>
    public int ctrl_unsafe_fb_pop_switch;
    /// <summary>The same for the unsafe choice of the overseas build.</summary>
    public int ctrl_unsafe_unityad_pop_switch;
    public int ctrl_unsafe_mango_pop_switch;
    /// <summary>The same for the unsafe choice of the overseas build.</summary>
    public int ctrl_unsafe_vungle_pop_switch;
    public int ctrl_unsafe_tencent_pop_switch;
    /// <summary>AdMob's place in the interstitial order (0 first).</summary>
    public int admob_pop_level;
    public int tencent_pop_level;
    public int mango_pop_level;
    /// <summary>Video network's place in the order.</summary>
    public int unityad_pop_level;
    /// <summary>Vungle's place in the order.</summary>
    public int vungle_pop_level;
    /// <summary>Facebook's place in the order.</summary>
    public int fb_pop_level;
    /// <summary>The publisher's house ads' place in the order.</summary>
    public int left_pop_level;
    /// <summary>Least seconds between two AdMob interstitials.</summary>
    public int ctrl_admob_pop_time;
    /// <summary>Least seconds between two video-network interstitials.</summary>
    public int ctrl_unityad_pop_time;
    /// <summary>Least seconds between two Facebook interstitials.</summary>
    public int ctrl_fb_pop_time;
    public int ctrl_mango_pop_time;
    /// <summary>Least seconds between two Vungle interstitials.</summary>
    public int ctrl_vungle_pop_time;
    public int ctrl_tencent_pop_time;
    public int encouraged_ad_strategy;
    /// <summary>1: the video network may serve rewarded videos.</summary>
    public int encouraged_ad_strategy_unityad_switch;
    public int encouraged_ad_strategy_vungle_switch;
    /// <summary>Analytics application key.</summary>
    public string? umeng_code = ServiceConfig.UmengID;
    public string? umeng_Channel = ServiceConfig.UmengChannel;
    public string? flurry_key;
    /// <summary>Review status: 1 released, 0 under review with ads off, any other value under review.</summary>
    public int market_reviwed_status;
    /// <summary>1: rate prompt and rate button on.</summary>
    public int comment_ctrl_switch;
    /// <summary>Rate prompt text.</summary>
    public string? comment_content = "";
    /// <summary>Rate prompt accept label.</summary>
    public string? comment_btnok = "";
    /// <summary>Rate prompt decline label.</summary>
    public string? comment_btncancel = "";
    /// <summary>Store page opened to rate.</summary>
    public string? comment_download_link = "";
    /// <summary>1: the update is forced.</summary>
    public int itunes_is_forced;
    /// <summary>1: update prompt on.</summary>
    public int itunes_update_ctrl_switch;
    /// <summary>Update prompt text.</summary>
    public string? itunes_update_content = "";
    /// <summary>Update accept label.</summary>
    public string? itunes_update_btnok = "";
    /// <summary>Update decline label.</summary>
    public string? itunes_update_btncancel = "";
    /// <summary>Link opened to update.</summary>
    public string? itunes_updated_url = "";
    public int ctrl_internal_01;
    /// <summary>0 allows the WeChat features.</summary>
    public int ctrl_internal_02;
    public int ctrl_internal_03;
    public int ctrl_internal_04;
    public int ctrl_internal_05;
    public int girl_start;
    public int ctrl_unlock_img_switch;
    public int ctrl_left_banner_switch;
    /// <summary>1: the house ads may serve interstitials.</summary>
    public int ctrl_left_pop_switch;
    /// <summary>The same for the unsafe choice of the overseas build.</summary>
    public int ctrl_unsafe_left_pop_switch;
    public string? girl_img_url = "";
    /// <summary>House banner id.</summary>
    public string? ctrl_left_banner_id = "";
    /// <summary>House interstitial id.</summary>
    public string? ctrl_left_pop_id = "";
    /// <summary>House button and splash interstitial id.</summary>
    public string? ctrl_fixed_pop_id = "";
    public string? ctrl_btn_img_url_01 = "";
    public string? ctrl_btn_img_url_02 = "";
    public string? ctrl_btn_img_url_03 = "";
    public string? ctrl_btn_img_url_04 = "";
    public int loading_left_pop_switch;
    public int loading_admob_pop_switch;
    public int loading_mango_pop_switch;
    /// <summary>1: Facebook splash (overseas build).</summary>
    public int loading_fb_pop_switch;
    public int loading_tencent_pop_switch;
    /// <summary>1: house interstitial on buttons.</summary>
    public int button_left_pop_switch;
    /// <summary>1: video-network interstitial on buttons.</summary>
    public int button_unityad_pop_switch;
    public int button_vungle_pop_switch;
    /// <summary>1: WeChat features on.</summary>
    public int weixin_pay;
    /// <summary>WeChat pay application id.</summary>
    public string? MXWechatAPPID = "";
    /// <summary>WeChat pay merchant id.</summary>
    public string? MXWechatMCHID = "";
    /// <summary>WeChat pay partner key.</summary>
    public string? MXWechatPartnerKey = "";
    public int ctrl_ad_percent = 300;
    /// <summary>Error text of the configuration service; non-empty means the record is invalid.</summary>
    public string? errMsg;
    /// <summary>Pangle application id.</summary>
    public string? ctrl_bu_appid;
    /// <summary>Pangle banner position.</summary>
    public string? ctrl_bu_banner_id;
    /// <summary>Pangle interstitial position.</summary>
    public string? ctrl_bu_pop_id;
    /// <summary>Pangle splash position.</summary>
    public string? ctrl_bu_splash_id;
    /// <summary>Pangle full-screen video position.</summary>
    public string? ctrl_bu_videoad_id;
    /// <summary>Pangle rewarded-video position.</summary>
    public string? ctrl_bu_rewardad_id;
    public string? ctrl_bu_nativead_id;
    public int ctrl_bu_nativead_switch;
    /// <summary>1: Pangle is the banner network.</summary>
    public int ctrl_bu_banner_switch;
    /// <summary>1: Pangle may serve interstitials.</summary>
    public int ctrl_bu_pop_switch;
    /// <summary>1: the Pangle splash may serve interstitials.</summary>
    public int ctrl_bu_splash_switch;
    /// <summary>1: the Pangle full-screen video may serve interstitials.</summary>
    public int ctrl_bu_videoad_switch;
    public int ctrl_unsafe_bu_pop_switch;
    public int ctrl_unsafe_bu_splash_switch;
    public int ctrl_unsafe_bu_videoad_switch;
    /// <summary>Least seconds between two Pangle interstitials.</summary>
    public int ctrl_bu_pop_time;
    /// <summary>Least seconds between two Pangle splash interstitials.</summary>
    public int ctrl_bu_splash_time;
    /// <summary>Least seconds between two Pangle videos.</summary>
    public int ctrl_bu_videoad_time;
    /// <summary>Pangle interstitial's place in the domestic order.</summary>
    public int bu_pop_level;
    /// <summary>Pangle splash's place in the domestic order.</summary>
    public int bu_splash_level;
    /// <summary>Pangle video's place in the domestic order.</summary>
    public int bu_videoad_level;
    /// <summary>1: Pangle serves rewarded videos first.</summary>
    public int encouraged_ad_strategy_buad_switch;
    /// <summary>1: the Pangle splash is shown.</summary>
    public int loading_bu_pop_switch;
    public int ctrl_areas_strategy;
    public int subscription_switcher;

    /// <summary>How the record is read: field names as keys (case as written), numbers also when written as text.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new LenientTextConverter() },
    };

    /// <summary>
    /// Reads a record from JSON text. Returns null for empty text (or the JSON literal null); throws
    /// <see cref="JsonException"/> when the text is not a record.
    /// </summary>
    public static BrimvaleInterface? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return JsonSerializer.Deserialize<BrimvaleInterface>(text, JsonOptions);
    }

    /// <summary>The record as JSON with every field.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>
    /// A text field also accepts a number or a true/false written without quotes (kept as its JSON text),
    /// so a publisher's id typed as a number does not make the whole record unreadable.
    /// </summary>
    private sealed class LenientTextConverter : JsonConverter<string?>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null: return null;
                case JsonTokenType.String: return reader.GetString();
                case JsonTokenType.Number:
                    return System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
                case JsonTokenType.True: return "true";
                case JsonTokenType.False: return "false";
                default: throw new JsonException($"Expected text, found {reader.TokenType}.");
            }
        }

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue(); else writer.WriteStringValue(value);
        }
    }
}
