/*
 * Pins the lengths and some values of the tables in Const, so that an edit that drops a row,
 * shortens one or changes a checked number fails here.
 */
namespace Orvalen.Tests.Models;

public class ConstTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BestRanksCannotRise(int rank) => Assert.True(Const.RankPointTable[rank] >= 999999999);

    [Fact]
    public void TablesHaveTheirShapes()
    {
        Assert.Equal(Const.RankSize + 1, Const.RankPointTable.Length);
        Assert.Equal(3, Const.RankPointTable[Const.RankSize]);
        Assert.Equal(11, Const.CharaLevelExpTable.Length);
        Assert.All(Const.RarityToChaosiums, row => Assert.Equal(2, row.Length));
        Assert.Equal(9, Const.RarityToChaosiums.Length);
        Assert.All(Const.RankToRewardRarity, row => Assert.Equal(4, row.Length));
        Assert.Equal(11, Const.RankToRewardRarity.Length);
    }

    [Fact]
    public void RareRarityFiveCardCrafting()
    {
        // The two constants pick the columns of a rarity's row, and the gold rate multiplies the
        // first of them to reach 450.
        Assert.Equal(450, Const.RarityToChaosiums[5][Const.Decomposition] * Const.GoldCardChaosiumRate);
        Assert.Equal(750, Const.RarityToChaosiums[5][Const.Composition]);
    }

    /// <summary>
    /// Rows are four wide with zeros after the last reward, so reading stops at the first zero:
    /// rank 7 leaves just 3.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 7, 6, 5, 3 })]
    [InlineData(2, new[] { 6, 5, 3 })]
    [InlineData(4, new[] { 5, 3 })]
    [InlineData(7, new[] { 3 })]
    [InlineData(10, new[] { 3 })]
    public void RankingRewardRarities(int rank, int[] rarities) =>
        Assert.Equal(rarities, Const.RankToRewardRarity[rank].TakeWhile(r => r != 0));
}
