/*
 * Utils.Shuffle reorders a list in place and returns the permutation, which ReapplyShuffle can use
 * to repeat the same order on another copy. For each position j, p[j] is the index the element had
 * before.
 */
using Huebook.Catalogue;

namespace Huebook.Tests.Catalogue;

public sealed class ShuffleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(600)] // past 256: every position can move
    public void ThePermutationRecordsWhereEachElementCameFrom(int count)
    {
        var original = Enumerable.Range(100, count).ToList();
        var list = original.ToList();
        var p = Utils.Shuffle(list);
        Assert.Equal(count, p.Count);
        for (var j = 0; j < count; j++) Assert.Equal(original[p[j]], list[j]);
        Assert.Equal(original, list.Order());
        Assert.Equal(list, Utils.ReapplyShuffle(original, p));
    }

    /// <summary>
    /// The result is random, but the chance that the first 256 places of 600 receive no value from
    /// 256 up is negligible.
    /// </summary>
    [Fact]
    public void LongListsAreShuffledBeyondTheFirst256()
    {
        var list = Enumerable.Range(0, 600).ToList();
        Utils.Shuffle(list);
        Assert.Contains(list.Take(256), v => v >= 256);
    }
}
