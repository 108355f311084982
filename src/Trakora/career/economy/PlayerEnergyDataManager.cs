using Trakora.Engine;
using Trakora.Engine.Storage;
using Trakora.Foundation.UI;
using Trakora.Services.Analytics;

namespace Trakora.Career.Economy;

/// <summary>
/// Fuel tickets ("燃油"), the price of a free-drive car run: the count lives in the preference store, is
/// topped up once per calendar day (by the day of the year of the device's local date), is charged by a run
/// and can be raised by a rewarded video. Every change is clamped to 0 and the maximum of that moment.
/// The component runs the daily top-up when it starts; everything else is static.
/// </summary>
public class PlayerEnergyDataManager : Behaviour
{
    public const string PlayerEnergyKey = "PlayerEnergy";
    public const string LastAddEnergyDayKey = "LastAddEnergyDay";
    public const string PlayerEnergyMaxParam = "PlayerEnergyMax";
    public const string DayAddEnergyCountParam = "DayAddEnergyCount";
    public const string VideoAddEnergyCountParam = "VideoAddEnergyCount";

    public const string NotEnoughText = "抱歉，您的燃油不足，是否前往商店获得";
    public const string GoButtonText = "前往";
    public const string GiveUpButtonText = "放弃";

    /// <summary>The device's local date (replaced in tests).</summary>
    public static Func<DateTime> Today = static () => DateTime.Now;

    public static int PlayerEnergyMax => BVAnalyst.GetIntValue(PlayerEnergyMaxParam, 10);
    public static int DayAddEnergyCount => BVAnalyst.GetIntValue(DayAddEnergyCountParam, 5);
    public static int VideoAddEnergyCount => BVAnalyst.GetIntValue(VideoAddEnergyCountParam, 1);

    /// <summary>The ticket count (default: the maximum); a write stores and saves at once.</summary>
    public static int PlayerEnergy
    {
        get => Prefs.GetInt(PlayerEnergyKey, PlayerEnergyMax, 0, int.MaxValue);
        set
        {
            Prefs.SetInt(PlayerEnergyKey, value);
            Prefs.Save();
        }
    }

    public static bool EnergyIsMax => PlayerEnergy >= PlayerEnergyMax;

    /// <summary>Adds (or with a negative count takes) tickets, clamped to 0 and the maximum; returns the change made.</summary>
    public static int AddPlayerEnergy(int count)
    {
        int before = PlayerEnergy;
        int max = PlayerEnergyMax;
        long sum = (long)count + before;
        int now = (int)Math.Min(Math.Max(sum, 0L), Math.Max(max, 0));
        PlayerEnergy = now;
        return now - before;
    }

    /// <summary>
    /// Charges <paramref name="needCount"/> tickets when the player has them; otherwise offers the way to more
    /// through the two-button pop-up and returns false.
    /// </summary>
    public static bool CheckAndPayEnergy(int needCount)
    {
        if (PlayerEnergy >= needCount)
        {
            AddPlayerEnergy(-needCount);
            return true;
        }
        PopUpTwoButtonPanel.Show(NotEnoughText, BuyEnergyPopUp.Show, GoButtonText, GiveUpButtonText);
        return false;
    }

    /// <summary>The daily top-up: once per day of the year of the local date.</summary>
    public static void CheckEnergyAdd()
    {
        int today = Today().DayOfYear;
        if (today != Prefs.GetInt(LastAddEnergyDayKey, -1)) AddPlayerEnergy(DayAddEnergyCount);
        Prefs.SetInt(LastAddEnergyDayKey, today);
        Prefs.Save();
    }

    /// <summary>How many tickets a video would add now: the video amount, cut to the room left below the maximum.</summary>
    public static int VideoAddRoom => Math.Max(0, Math.Min(VideoAddEnergyCount, PlayerEnergyMax - PlayerEnergy));

    /// <summary>The ticket pane's text "{count}/{max}".</summary>
    public static string CountText() => string.Format(CareerFormats.Ui, "{0}/{1}", PlayerEnergy, PlayerEnergyMax);

    /// <summary>The video offer: "燃油+N" while there is room for N, "燃油已满" when the tickets are full.</summary>
    public static string VideoOfferText()
    {
        int room = VideoAddRoom;
        return room > 0 ? string.Format(CareerFormats.Ui, "燃油+{0}", room) : "燃油已满";
    }

    /// <summary>The line under the offer: "每天登陆可以补充{0}个燃油".</summary>
    public static string DailyText() => string.Format(CareerFormats.Ui, "每天登陆可以补充{0}个燃油", DayAddEnergyCount);

    /// <summary>Pays a completed video: adds the video amount and returns the message of what was added.</summary>
    public static string PayVideoReward()
    {
        int added = AddPlayerEnergy(VideoAddEnergyCount);
        return added > 0 ? string.Format(CareerFormats.Ui, "恭喜，获得'燃油'+{0}", added) : "燃油已满";
    }

    protected override void Start()
    {
        base.Start();
        CheckEnergyAdd();
    }
}
