using Trakora.Engine;
using Trakora.Engine.UI;
using Trakora.Foundation.State;
using Trakora.Foundation.UI;
using Trakora.Services.Compliance;
using Trakora.World.Vehicle;

namespace Trakora.Career.Screens;

/// <summary>
/// The new player's company dialog: a company name, a number plate (province, letter, typed number) and a logo. It
/// opens on every visit to the menu until a company name has been accepted.
/// </summary>
public class RoleInfoPanel : Behaviour
{
    public const string IntroText = "给您的公司起个名字，顺便选一个车牌号吧。";
    public const string NoCompanyText = "请填写公司名称";
    public const string CompanySensitiveText = "公司名称包含敏感词‘{0}’,请重新输入";
    public const string NoNumberText = "请填写车牌号";
    public const string NumberSensitiveText = "车牌号包含敏感词‘{0}’,请重新输入";
    public const string WelcomeText = "开启您的卡车之旅吧！";
    public const string PlateFormat = "{0}{1}·{2}";

    /// <summary>The plate's province characters, in list order.</summary>
    public static readonly string[] Provinces =
        ["京", "津", "冀", "晋", "蒙", "辽", "吉", "黑", "沪", "苏", "浙", "皖", "闽", "赣", "鲁", "豫", "鄂", "湘", "粤", "桂", "琼", "渝", "川", "贵", "云", "藏", "陕", "甘", "青", "宁", "新"];

    /// <summary>The plate's letters (I and O are not used on plates).</summary>
    public static readonly string[] Letters =
        ["A", "B", "C", "D", "E", "F", "G", "H", "J", "K", "L", "M", "N", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z"];

    public InputField? companyInputField;
    public Dropdown? provinceDropdown, letterDropdown;
    public InputField? numberInputPane;
    public Image? logoImage;
    public Sprite[] logoSprites = [];
    public int logoID;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Opens the dialog, with a word of introduction, while no company name is stored.</summary>
    public void Show()
    {
        if (!string.IsNullOrEmpty(DataManager.CompanyName)) return;
        // Once the intro is read, the name field takes the keys, so a player can type at once.
        PopUpPanel.Show(IntroText, () => Focus(companyInputField), "确定");
        SceneObject.SetActive(true);
        logoID = logoSprites.Length == 0 ? 0 : Math.Clamp(DataManager.LogoID, 0, logoSprites.Length - 1);
        ShowLogo();
    }

    /// <summary>The first problem of the typed name and number (the message to show), or null when both may be stored.</summary>
    public static string? Problem(string company, string number)
    {
        if (string.IsNullOrWhiteSpace(company)) return NoCompanyText;
        if (FirstSensitiveWord(company) is { Length: > 0 } w1) return string.Format(CompanySensitiveText, w1);
        if (string.IsNullOrWhiteSpace(number)) return NoNumberText;
        if (FirstSensitiveWord(number) is { Length: > 0 } w2) return string.Format(NumberSensitiveText, w2);
        return null;
    }

    /// <summary>The first word of the sensitive-word list the text holds, or an empty text (no list loaded: every text passes).</summary>
    private static string FirstSensitiveWord(string text) => ShieldingWordsChecker.CheckShieldingWord(text);

    public static string Plate(string province, string letter, string number) => string.Format(PlateFormat, province, letter, number);

    /// <summary>Checks the typed name and number; stores them and closes when both pass. Every outcome is told in the message pop-up.</summary>
    public void SubmitButton()
    {
        string company = (companyInputField?.Text ?? "").Trim();
        string number = (numberInputPane?.Text ?? "").Trim().ToUpperInvariant();
        var problem = Problem(company, number);
        if (problem is not null)
        {
            // Read, the message hands the keys to the field it was about.
            var field = problem == NoCompanyText || problem.StartsWith("公司名称", StringComparison.Ordinal) ? companyInputField : numberInputPane;
            PopUpPanel.Show(problem, () => Focus(field), "确定");
            return;
        }
        string province = provinceDropdown is { } p && p.Options.Count > 0 ? p.Options[Math.Clamp(p.Value, 0, p.Options.Count - 1)].Text : Provinces[0];
        string letter = letterDropdown is { } l && l.Options.Count > 0 ? l.Options[Math.Clamp(l.Value, 0, l.Options.Count - 1)].Text : Letters[0];
        DataManager.PlayerLinenseNumber = Plate(province, letter, number);
        DataManager.CompanyName = company;
        LicenseNumberText.ReflashAll();
        CompanyLabel.ReflashAll();
        SceneObject.SetActive(false);
        PopUpPanel.Show(WelcomeText, null, "确定");
    }

    /// <summary>Gives the field the keys from the next frame on (the Enter that closed the message must not end its edit).</summary>
    private void Focus(InputField? field)
    {
        if (IsAlive && SceneObject.ActiveSelf && field is not null) StartCoroutine(FocusNextFrame(field));
    }

    private System.Collections.IEnumerator FocusNextFrame(InputField field)
    {
        yield return null;
        if (SceneObject.ActiveSelf && field.IsAlive && !PopUpOpen) field.ActivateInputField();
    }

    private static bool PopUpOpen => PublicCanvas.Instance?.popUpPanel is { } p && p.SceneObject.ActiveSelf;

    /// <summary>The logo arrows: steps through the logos, wrapping at both ends, and stores the choice.</summary>
    public void LogoButton(int step)
    {
        int n = logoSprites.Length;
        if (n == 0) return;
        logoID = ((logoID + step) % n + n) % n;
        ShowLogo();
        DataManager.LogoID = logoID;
        CompanyLabel.ReflashAll();
    }

    private void ShowLogo()
    {
        if (logoImage is not null && logoSprites.Length > 0) logoImage.Sprite = logoSprites[Math.Clamp(logoID, 0, logoSprites.Length - 1)];
    }
}
