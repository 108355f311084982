/*
 * Tests ShieldingWordsChecker in two steps: splitting its text into wordList when the component
 * wakes, and the static CheckShieldingWord, which searches a text with the list of the living
 * checker. The check returns the word found, or an empty string when the text passes. Because it
 * reaches the checker through static state, a test only has to create one and may drop the
 * reference.
 */
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Services.Compliance;

namespace Trakora.Tests.Publisher;

/// <summary>The sensitive-word list: how it is read, and which word a text is refused for.</summary>
[Collection("Engine")]
public sealed class SensitiveWordTests : IDisposable
{
    private readonly EngineTestHost _h = EngineTestHost.Start();
    public void Dispose() => _h.Dispose();

    private static ShieldingWordsChecker Checker(string list)
    {
        var o = new SceneObject("Words");
        // The object stays inactive while the component is added, so the list is in place before
        // activation makes the checker read it. On an active object the text would arrive too
        // late.
        o.SetActive(false);
        var c = o.AddComponent<ShieldingWordsChecker>();
        c.data = list;
        o.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData("坏词\r\n脏话\r\nbad", new[] { "坏词", "脏话", "bad" })]
    [InlineData("坏词\n脏话\nbad\n", new[] { "坏词", "脏话", "bad" })]
    [InlineData("坏词\r脏话\rbad", new[] { "坏词", "脏话", "bad" })]
    [InlineData("坏词\n\n\n脏话\r\n\r\nbad", new[] { "坏词", "脏话", "bad" })]
    [InlineData("坏词\n   \n脏话", new[] { "坏词", "脏话" })]          // a line of only spaces would match every spaced text
    [InlineData("\r\n\r\n", new string[0])]
    public void The_list_reads_one_word_a_line_whatever_the_line_ends(string list, string[] words)
        => Assert.Equal(words, Checker(list).wordList);

    [Theory]
    [InlineData("好运物流", "")]
    [InlineData("脏话坏词公司", "坏词")]       // the word listed first wins, though the other comes first in the text
    [InlineData("Bad Trucks", "")]            // case-sensitive
    [InlineData("bad trucks", "bad")]
    [InlineData("my company", "")]            // the rejected blank line matches nothing
    [InlineData("", "")]
    public void A_text_is_refused_for_the_first_listed_word_it_holds(string text, string word)
    {
        Checker("坏词\r\n\r\n脏话\n   \nbad");
        Assert.Equal(word, ShieldingWordsChecker.CheckShieldingWord(text));
    }

    [Fact]
    public void Before_a_checker_exists_every_text_passes_and_the_shipped_list_refuses_its_words()
    {
        // Needs a state in which no earlier test has left a checker alive.
        Assert.Equal("", ShieldingWordsChecker.CheckShieldingWord("傻逼物流"));
        // Added to an active object with no text assigned, so it wakes with the shipped list.
        var shipped = new SceneObject("Shipped").AddComponent<ShieldingWordsChecker>();
        Assert.NotEmpty(shipped.wordList);
        Assert.Equal("傻逼", ShieldingWordsChecker.CheckShieldingWord("傻逼物流"));
        Assert.Equal("", ShieldingWordsChecker.CheckShieldingWord("顺风物流"));
        EngineObject.Destroy(shipped.SceneObject);
        // The destruction takes effect in this frame, after which the static check passes every
        // text again.
        _h.Frame();
        Assert.Equal("", ShieldingWordsChecker.CheckShieldingWord("傻逼物流"));
    }
}
