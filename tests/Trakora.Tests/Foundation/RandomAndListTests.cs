/*
 * Tests the random helpers and list extensions without fixing a seed, so each check must hold for
 * whatever numbers are drawn. Some properties are exact, such as a shuffle keeping its elements,
 * and are checked by sorting the result. Others depend on chance and use enough draws and wide
 * enough limits to make a false failure very unlikely. Errors for empty or negative input are
 * checked by exception type, and for the list picks by message as well.
 */
using System.Numerics;
using Trakora.Engine;
using Veltra.Utility;
using static Veltra.Utility.MathUtil;

namespace Trakora.Tests.Foundation;

public class RandomAndListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(50)]
    public void GetRandomSequence_is_an_order_of_every_index(int length)
    {
        var sequence = GetRandomSequence(length);
        // Sorting must give exactly 0 to length - 1, which rules out gaps and repeats at once.
        // Length 0 must give an empty sequence.
        Assert.Equal(Enumerable.Range(0, length), sequence.OrderBy(i => i));
    }

    [Fact]
    public void GetRandomSequence_of_a_negative_length_is_a_range_error()
        => Assert.Throws<ArgumentOutOfRangeException>(() => GetRandomSequence(-1));

    [Fact]
    public void RandomChoice_of_an_empty_list_is_a_range_error()
        => Assert.Throws<ArgumentOutOfRangeException>(() => RandomChoice(new List<float>()));

    [Theory]
    [InlineData(new[] { 0f, 0f, 5f, 0f }, 2)]
    [InlineData(new[] { 3f }, 0)]
    public void RandomChoice_picks_only_weighted_indexes(float[] weights, int only)
    {
        // Repeated draws are needed because a zero-weight index that is chosen only now and then
        // could slip through a single one.
        for (int i = 0; i < 200; i++) Assert.Equal(only, RandomChoice(weights));
    }

    [Fact]
    public void RandomChoice_follows_the_weights()
    {
        var counts = new int[3];
        float[] weights = { 1f, 0f, 3f };
        for (int i = 0; i < 4000; i++) counts[RandomChoice(weights)]++;
        Assert.Equal(0, counts[1]);
        // Weights 1 and 3 give about 1000 and 3000 hits in 4000 draws, a ratio near 3. The limits
        // leave room for chance.
        Assert.InRange(counts[2] / (double)counts[0], 2.4, 3.7);
    }

    [Fact]
    public void Random_points_stay_in_their_bounds()
    {
        // The size along Y is 0, so each point must have exactly the centre's Y, while X ranges
        // from 9 to 11 and Z from -9 to -1.
        var bounds = new Bounds(new Vector3(10f, 0f, -5f), new Vector3(2f, 0f, 8f));
        for (int i = 0; i < 500; i++)
        {
            var p = randomPointInBounds(bounds);
            Assert.True(bounds.Contains(p));
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void Shuffle_keeps_every_element_and_returns_the_same_list()
    {
        var list = Enumerable.Range(0, 30).ToList();
        var same = list.Shuffle();
        Assert.Same(list, same);
        Assert.Equal(Enumerable.Range(0, 30), list.OrderBy(i => i));
        int[] array = { 1, 2, 3 };
        // Shuffling works in place on arrays as well as lists, and returns the object it was given
        // so that calls can be chained.
        Assert.Same(array, array.Shuffle());
        var empty = new List<int>();
        Assert.Same(empty, empty.Shuffle());
        Assert.Empty(empty);
    }

    [Fact]
    public void Shuffle_reaches_every_order_of_three()
    {
        var seen = new HashSet<string>();
        // Three elements have 3 * 2 * 1 = 6 orders. The loop stops once all are seen, and with a
        // fair shuffle 600 tries make missing one practically impossible.
        for (int i = 0; i < 600 && seen.Count < 6; i++)
            seen.Add(string.Concat(new List<int> { 1, 2, 3 }.Shuffle()));
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Random_picks_of_an_empty_list_are_index_errors()
    {
        var empty = new List<string>();
        Assert.Equal("Cannot select a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RandomItem()).Message);
        Assert.Equal("Cannot remove a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RemoveRandom()).Message);
    }

    [Fact]
    public void RemoveRandom_takes_each_element_once()
    {
        var list = new List<int> { 4, 5, 6 };
        Assert.Contains(list.RandomItem(), list);
        // The initialiser calls RemoveRandom three times in turn, each on a list one element
        // shorter, so the last call draws from a single element.
        var taken = new List<int> { list.RemoveRandom(), list.RemoveRandom(), list.RemoveRandom() };
        Assert.Empty(list);
        Assert.Equal(new[] { 4, 5, 6 }, taken.OrderBy(i => i));
    }
}
