using Trakora.Engine;

namespace Trakora.Services.Compliance;

/// <summary>
/// The sensitive-word list and its check. Texts the player types and the game shows again (the company name and
/// the number plate) are refused when they contain a listed word.
/// </summary>
public class ShieldingWordsChecker : Behaviour
{
    /// <summary>The word list shipped with the game, under the assets folder: one word per line.</summary>
    public const string WordListPath = "config/shieldingwords.txt";

    private static ShieldingWordsChecker? _instance;
    public static ShieldingWordsChecker? Instance => _instance ? _instance : null;

    /// <summary>The list's text, set by the scene (by default the shipped list).</summary>
    public string data = "";
    /// <summary>The words, in file order.</summary>
    public readonly List<string> wordList = new();

    protected override void Awake()
    {
        _instance = this;
        if (data.Length == 0) data = Resources.LoadText(WordListPath) ?? "";
        if (data.Length == 0) Log.Warning("****ShieldingWordsChecker: no word list (" + WordListPath + "); every text passes");
        wordList.Clear();
        wordList.AddRange(ReadList(data, out int rejected));
        if (rejected > 0) Log.Warning("****ShieldingWordsChecker: " + rejected + " line(s) of only spaces left out of the word list");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// The words of a list text: carriage returns read as line feeds, one word per line, blank lines dropped. A line
    /// of only white space would match every text with a space in it: it is left out and counted in <paramref name="rejected"/>.
    /// </summary>
    public static List<string> ReadList(string text, out int rejected)
    {
        rejected = 0;
        var words = new List<string>();
        foreach (var line in text.Replace('\r', '\n').Split('\n'))
        {
            if (line.Length == 0) continue;
            if (string.IsNullOrWhiteSpace(line)) { rejected++; continue; }
            words.Add(line);
        }
        return words;
    }

    /// <summary>The first listed word, in list order, that the text contains (case-sensitive); empty when none does or no checker exists.</summary>
    public static string CheckShieldingWord(string? text)
    {
        var checker = Instance;
        if (checker is null || string.IsNullOrEmpty(text)) return "";
        foreach (var word in checker.wordList)
            if (text.Contains(word, StringComparison.Ordinal)) return word;
        return "";
    }

    /// <summary>The message a refused text shows the player.</summary>
    public static string RefusalMessage(string word) => "输入的内容包含敏感词“" + word + "”，请修改后重试";
}
