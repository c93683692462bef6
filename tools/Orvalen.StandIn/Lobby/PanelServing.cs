using System.Globalization;
using System.Text.Json;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// What the stand-in lobby answers to the lobby panels and the story screen: reading a notice grants its
/// treasures, a ranking reward draws cards of the chosen rarity, and an episode is sold in its slot's currency.
/// The sample master data (Japanese tables) says what each notice gives and what each slot costs.
/// </summary>
public sealed class PanelServing
{
    private const int TrCard = 1, TrGem = 4, TrRGem = 10;
    private const int KindNews = 0, KindSelectable = 2;

    private sealed record NoticeRecord(int Kind, (int Type, int Id, int Num)[] Treasures);

    private sealed record LibraryRecord(int CharaId, int[] StoryIds, string[] Prices);

    private static readonly Lazy<Dictionary<int, NoticeRecord>> notices = new(ReadNotices);
    private static readonly Lazy<Dictionary<int, LibraryRecord>> library = new(ReadLibrary);
    private static readonly Lazy<Dictionary<int, int>> rarities = new(ReadRarities);

    /// <summary>How many cards a ranking reward answers with: 3, or another number to play a server that sends fewer or more.</summary>
    public int RandomCardsCount { get; set; } = 3;

    /// <summary>The seed of the ranking reward's draw, with the notice's inventory id, so a run draws the same cards.</summary>
    public int RandomCardsSeed { get; set; } = 39;

    /// <summary>The answers to reading notice <paramref name="invId"/>; none when the avatar has no such notice.</summary>
    public List<ServerMessage> ReadNotice(PlayerData p, int invId, int selectIndex, Func<int, int> own)
    {
        var at = p.Notices.FindIndex(n => n.InvId == invId);
        if (at < 0) return [];
        var notice = p.Notices[at];
        var record = notices.Value.GetValueOrDefault(notice.NoticeId) ?? new NoticeRecord(KindNews, []);
        if (record.Kind == KindNews)
        {
            p.Notices[at] = notice with { Read = 1 };
            return [Notices(p)];
        }
        p.Notices.RemoveAt(at);
        var answers = new List<ServerMessage>();
        if (record.Kind == KindSelectable)
        {
            var drawn = Draw(selectIndex, invId);
            answers.AddRange(drawn.Select(card => new ServerMessage(ScGetCard).Int(own(card)).Int(card)));
            answers.Add(new ServerMessage(ScGetRandomCardsResult).Ints(drawn));
            return answers;
        }
        var gems = 0;
        var redGems = 0;
        var cards = new List<int>(notice.RewardCards);
        foreach (var (type, id, num) in record.Treasures)
            switch (type)
            {
                case TrGem:
                    gems += num;
                    break;
                case TrRGem:
                    redGems += num;
                    break;
                case TrCard when !notice.RewardCards.Contains(id):
                    cards.AddRange(Enumerable.Repeat(id, Math.Max(1, num)));
                    break;
            }
        if (gems != 0)
        {
            p.Gems += gems;
            answers.Add(new ServerMessage(ScUpdateGem).Int(p.Gems));
        }
        if (redGems != 0)
        {
            p.RedGems += redGems;
            answers.Add(new ServerMessage(ScUpdateRGem).Int(p.RedGems));
        }
        answers.AddRange(cards.Select(card => new ServerMessage(ScGetCard).Int(own(card)).Int(card)));
        answers.Add(Notices(p));
        return answers;
    }

    /// <summary>The notice lists as the lobby sends them.</summary>
    public static ServerMessage Notices(PlayerData p)
    {
        var n = p.Notices;
        return new ServerMessage(ScUpdateNoticeData).Ints([.. n.Select(x => x.InvId)]).Ints([.. n.Select(x => x.NoticeId)])
            .Ints([.. n.Select(x => x.Read)]).Text(string.Join("|", n.Select(x => x.Expires)));
    }

    // Cards of the rarity asked for, else of the nearest lower rarity that has any.
    private int[] Draw(int rarity, int invId)
    {
        var random = new Random(RandomCardsSeed + invId);
        for (var r = rarity; r >= 1; r--)
        {
            var pool = rarities.Value.Where(kv => kv.Value == r).Select(kv => kv.Key).Order().ToArray();
            if (pool.Length > 0)
                return [.. Enumerable.Range(0, Math.Max(0, RandomCardsCount)).Select(_ => pool[random.Next(pool.Length)])];
        }
        return [];
    }

    /// <summary>
    /// The answers to buying episode <paramref name="num"/> of library entry <paramref name="libId"/>: only the next
    /// episode, for its price in its currency; an error number otherwise.
    /// </summary>
    public static List<ServerMessage> BuyStory(PlayerData p, int libId, int num)
    {
        if (!library.Value.TryGetValue(libId, out var entry) || num is < 1 or > 5 || entry.StoryIds[num - 1] == 0)
            return [Error(ErrorDeck)];
        var at = p.Characters.FindIndex(c => c.CharaId == entry.CharaId);
        var owned = at < 0 ? 0 : p.Characters[at].StoryNum;
        if (num != owned + 1 || Price(entry.Prices[num - 1]) is not var (currency, amount))
            return [Error(ErrorDeck)];
        var holding = currency == 0 ? p.RedGems : p.Chaosium[currency - 1];
        if (holding < amount)
            return [Error(ErrorNotEnoughGem)];
        if (currency == 0)
            p.RedGems -= amount;
        else
            p.Chaosium[currency - 1] -= amount;
        if (at < 0)
            p.Characters.Add(new PlayerData.CharacterLevel(entry.CharaId, 1, 0, num));
        else
            p.Characters[at] = p.Characters[at] with { StoryNum = num };
        return [new ServerMessage(ScUpdateRGem).Int(p.RedGems), new ServerMessage(ScUpdateStoryNum).Int(entry.CharaId).Byte(num)];
    }

    private static readonly string[] currencies = ["TR_R_GEM", "TR_TIP_WHITE", "TR_TIP_GREEN", "TR_TIP_BLUE", "TR_TIP_RED", "TR_TIP_YELLOW"];

    /// <summary>A slot's price text read as (currency: 0 red gems, 1 to 5 chaosium white to yellow; amount).</summary>
    public static (int Currency, int Amount)? Price(string text)
    {
        for (var i = 0; i < currencies.Length; i++)
            if (text.StartsWith(currencies[i] + "=>", StringComparison.Ordinal)
                && int.TryParse(text.AsSpan(currencies[i].Length + 2), NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
                return (i, amount);
        return null;
    }

    private static ServerMessage Error(int number) => new ServerMessage(ScErrorNo).Int(number);

    private static IEnumerable<JsonElement> Rows(string table)
    {
        using var doc = JsonDocument.Parse(SampleMasterData.ReadTable("", table));
        return [.. doc.RootElement.GetProperty("Array").EnumerateArray().Select(r => r.Clone())];
    }

    private static Dictionary<int, NoticeRecord> ReadNotices() => Rows("notice").ToDictionary(
        r => r.GetProperty("id").GetInt32(),
        r => new NoticeRecord(r.GetProperty("kind").GetInt32(), [.. Treasures(r.GetProperty("args").GetString() ?? "")]));

    private static IEnumerable<(int, int, int)> Treasures(string code)
    {
        foreach (var piece in code.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = piece.Split('+');
            if (f.Length == 3 && int.TryParse(f[0], CultureInfo.InvariantCulture, out var type) && int.TryParse(f[1], CultureInfo.InvariantCulture, out var id)
                && int.TryParse(f[2], CultureInfo.InvariantCulture, out var num))
                yield return (type, id, num);
        }
    }

    private static Dictionary<int, LibraryRecord> ReadLibrary() => Rows("library").ToDictionary(
        r => r.GetProperty("id").GetInt32(),
        r => new LibraryRecord(r.GetProperty("charactor_id").GetInt32(),
            [.. Enumerable.Range(1, 5).Select(k => r.GetProperty($"story_{k}_id").GetInt32())],
            [.. Enumerable.Range(1, 5).Select(k => r.GetProperty($"story_{k}_cond").GetString() ?? "")]));

    private static Dictionary<int, int> ReadRarities() => Rows("card").Where(r => r.GetProperty("rarity").GetInt32() > 0)
        .ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("rarity").GetInt32());
}
