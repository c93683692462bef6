using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Tests.Lobby;

/// <summary>The stand-in lobby's answers to notices and episode purchases, on the shipped sample player.</summary>
public class PanelServingTests
{
    private static int Id(ServerMessage m) => (m.ToArray()[0] << 8) | m.ToArray()[1];

    // Library entry, episode, and what comes back: the messages, or the error number.
    public static TheoryData<int, int, string> Purchases => new()
    {
        // Milfa (character 15, no episode yet): the first episode for 20 red gems.
        { 3, 1, $"{ScUpdateRGem},{ScUpdateStoryNum}" },
        // Not the next episode.
        { 3, 2, $"{ScErrorNo}" },
        // Lisette has two: the third costs 60 red gems of the 40 held.
        { 1, 3, $"{ScErrorNo}" },
        // Bolt's second: 30 red chaosium.
        { 2, 2, $"{ScUpdateRGem},{ScUpdateStoryNum}" },
        { 9, 1, $"{ScErrorNo}" },
        { 1, 4, $"{ScErrorNo}" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Only_the_next_episode_is_sold_for_its_price_in_its_currency(int libId, int num, string answers)
    {
        var p = LobbyFixture.Default().Player;
        var (redGems, chaosium) = (p.RedGems, p.Chaosium.ToArray());
        var sent = PanelServing.BuyStory(p, libId, num);
        Assert.Equal(answers, string.Join(",", sent.Select(Id)));
        var sold = sent.Count == 2;
        Assert.Equal(sold && libId == 3 ? redGems - 20 : redGems, p.RedGems);
        Assert.Equal(sold && libId == 2 ? chaosium[3] - 30 : chaosium[3], p.Chaosium[3]);
        if (sold) Assert.Equal(num, p.Characters.Single(c => c.CharaId == (libId == 3 ? 15 : 11)).StoryNum);
    }

    private static readonly Dictionary<int, int> rarities = ReadRarities();

    private static Dictionary<int, int> ReadRarities()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(Orvalen.StandIn.Assets.SampleMasterData.ReadTable("", "card"));
        return doc.RootElement.GetProperty("Array").EnumerateArray().ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("rarity").GetInt32());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(99, 3)]
    public void A_ranking_reward_draws_its_count_of_cards_of_the_rarity_or_the_nearest_lower(int rarity, int count)
    {
        var p = LobbyFixture.Default().Player;
        var serving = new PanelServing { RandomCardsCount = count };
        var owned = p.Cards.Count;
        var sent = serving.ReadNotice(p, 5005, rarity, card =>
        {
            p.Cards.Add(new PlayerData.OwnedCard(p.TakeId(), card));
            return p.NextId;
        });
        Assert.Equal([.. Enumerable.Repeat(ScGetCard, count), ScGetRandomCardsResult], sent.Select(Id));
        Assert.Equal(owned + count, p.Cards.Count);
        // No card has rarity 99: the draw falls back to the highest rarity below it that has cards.
        var expected = rarities.Values.Where(r => r <= rarity).Max();
        Assert.All(p.Cards.Skip(owned), c => Assert.Equal(expected, rarities[c.CardId]));
        Assert.DoesNotContain(p.Notices, n => n.InvId == 5005);
    }

    [Fact]
    public void Reading_news_marks_it_read_and_a_fixed_present_grants_its_gems_and_leaves_the_list()
    {
        var p = LobbyFixture.Default().Player;
        var gems = p.Gems;
        var serving = new PanelServing();
        Assert.Equal([ScUpdateNoticeData], serving.ReadNotice(p, 5001, 0, _ => 0).Select(Id));
        Assert.Equal(1, p.Notices.Single(n => n.InvId == 5001).Read);
        Assert.Equal([ScUpdateGem, ScUpdateNoticeData], serving.ReadNotice(p, 5002, 0, _ => 0).Select(Id));
        Assert.Equal(gems + 100, p.Gems);
        Assert.DoesNotContain(p.Notices, n => n.InvId == 5002);
        Assert.Empty(serving.ReadNotice(p, 5002, 0, _ => 0));
    }
}
