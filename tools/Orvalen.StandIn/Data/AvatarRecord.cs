/*
 * Holds one avatar as immutable properties and turns it into the avatar message. Fields pairs each
 * wire field's name with a writer, and Message runs those writers in list order into one
 * compressed body, so the position in that list decides the layout and the names are not written
 * by it. Per-item lists are split into columns: entry i of every column of a group describes the
 * same item. From builds the record out of a player's stored data, while Newcomer and Veteran
 * build it from fixed values.
 */
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;

namespace Orvalen.StandIn.Data;

/// <summary>
/// One avatar's record in readable form: what the stand-in's data server keeps per account and encodes as the
/// 68 fields of the avatar message, each per-item list written as parallel lists in wire order.
/// </summary>
public sealed record AvatarRecord
{
    /// <summary>
    /// Used goes out as 1 or 0 and EndAt as a plain int, which stays 0 unless given.
    /// </summary>
    public sealed record Part(int InvId, int PartId, bool Used, int EndAt = 0);

    /// <summary>
    /// A card's index in Cards is its slot in the deck, and Fields writes 24 slots whatever the
    /// array's length. Record equality compares the array by reference, so two decks with equal but
    /// separate card arrays are not equal.
    /// </summary>
    public sealed record Deck(int Id, string Name, bool Verified, int[] Cards, int NextIdxTwo, int NextIdxThree, int Kind = 0);

    /// <summary>
    /// InvId tells copies apart where CardId repeats: in Veteran, 9001 and 9002 are both card 1.
    /// </summary>
    public sealed record OwnedCard(int InvId, int CardId);

    /// <summary>
    /// Read goes out as 1 or 0; From sets it for any stored value other than 0.
    /// </summary>
    public sealed record Notice(int InvId, int NoticeId, bool Read, string ExpireDate);

    public sealed record OwnedItem(int InvId, int ItemId);

    /// <summary>
    /// StoryNum is sent as clStoryNum, which comes after the achievement fields and not beside the
    /// other three columns, yet must keep the same character order.
    /// </summary>
    public sealed record CharacterLevel(int CharaId, int Level, int Point, int StoryNum);

    /// <summary>
    /// An empty EndAt still takes its place in the joined text, so later missions keep their index.
    /// </summary>
    public sealed record Mission(int InvId, int AchievementId, int Progress, string EndAt = "");

    public int Id { get; init; }
    public string Name { get; init; } = "";
    public int Gems { get; init; }
    public int RGems { get; init; }
    /// <summary>
    /// Five amounts in the order white, green, blue, red, yellow. Fields reads indexes 0 to 4, so a
    /// shorter array fails when the writers run, not when the record is built.
    /// </summary>
    public int[] Chaosium { get; init; } = [0, 0, 0, 0, 0];
    public int Exp { get; init; }
    public int Level { get; init; }
    /// <summary>
    /// The part count is sent as its own field, partNum, taken from this list when the message is
    /// written; no other list here has such a field.
    /// </summary>
    public IReadOnlyList<Part> Parts { get; init; } = [];
    public int PartMax { get; init; }
    public int DeckMax { get; init; }
    public IReadOnlyList<Deck> Decks { get; init; } = [];
    public int CardMax { get; init; }
    public IReadOnlyList<OwnedCard> Cards { get; init; } = [];
    public IReadOnlyList<Notice> Notices { get; init; } = [];
    public IReadOnlyList<OwnedItem> Items { get; init; } = [];
    public IReadOnlyList<CharacterLevel> Characters { get; init; } = [];
    public IReadOnlyList<Mission> Missions { get; init; } = [];
    public int Energy { get; init; }
    public int EnergyMax { get; init; }
    public bool HasInvited { get; init; }

    /// <summary>The 68 fields in wire order, each with its name, so a test can drop, cut or replace one.</summary>
    public IReadOnlyList<(string Name, Action<ServerMessage> Write)> Fields()
    {
        // Nothing is encoded yet: each lambda reads this record when Message calls it. Reordering
        // entries changes the wire layout even though every name stays the same. There are 21
        // fields here, 24 card slots from the loop and 23 after it, which makes 68.
        List<(string, Action<ServerMessage>)> f =
        [
            ("id", m => m.Int(Id)),
            ("name", m => m.Text(Name)),
            ("gems", m => m.Int(Gems)),
            ("rGems", m => m.Int(RGems)),
            ("chaosiumWhite", m => m.Int(Chaosium[0])),
            ("chaosiumGreen", m => m.Int(Chaosium[1])),
            ("chaosiumBlue", m => m.Int(Chaosium[2])),
            ("chaosiumRed", m => m.Int(Chaosium[3])),
            ("chaosiumYellow", m => m.Int(Chaosium[4])),
            ("exp", m => m.Int(Exp)),
            ("level", m => m.Int(Level)),
            ("partNum", m => m.Int(Parts.Count)),
            ("partInvId", m => m.Ints(Parts.Select(p => p.InvId).ToArray())),
            ("partArray", m => m.Ints(Parts.Select(p => p.PartId).ToArray())),
            ("partUsed", m => m.Ints(Parts.Select(p => p.Used ? 1 : 0).ToArray())),
            ("partEndAt", m => m.Ints(Parts.Select(p => p.EndAt).ToArray())),
            ("partMax", m => m.Int(PartMax)),
            ("deckMax", m => m.Int(DeckMax)),
            ("deckId", m => m.Ints(Decks.Select(d => d.Id).ToArray())),
            ("deckName", m => m.Text(string.Join(",", Decks.Select(d => d.Name)))),
            ("deckVerified", m => m.Text(string.Join(",", Decks.Select(d => d.Verified ? "True" : "False")))),
        ];
        // One field per card slot, not per deck: deckCard01Id lists the first card of every deck.
        // Veteran's three decks give [1,11,21] there and [8,18,28] in deckCard08Id.
        for (var k = 0; k < 24; k++)
        {
            // A for loop's variable is shared by all lambdas made in it, and they run after the
            // loop has ended. Without this copy every writer would see k as 24 and read the same
            // index.
            var position = k;
            // A deck with fewer cards sends 0 for the missing slots, so each column keeps one
            // entry per deck; cards past the 24th are not sent.
            f.Add(($"deckCard{k + 1:00}Id", m => m.Ints(Decks.Select(d => position < d.Cards.Length ? d.Cards[position] : 0).ToArray())));
        }
        // These fields are not grouped strictly by item: clStoryNum and deckCardKind stand apart
        // from the other character and deck columns and must stay where they are. Dates are joined
        // by "|" with empty ones kept, so Veteran's two notices give "2030-01-01 00:00:00 UTC|",
        // whose second entry is empty.
        f.AddRange(
        [
            ("nextIdxTwo", m => m.Ints(Decks.Select(d => d.NextIdxTwo).ToArray())),
            ("nextIdxThree", m => m.Ints(Decks.Select(d => d.NextIdxThree).ToArray())),
            ("cardMax", m => m.Int(CardMax)),
            ("cardInvId", m => m.Ints(Cards.Select(c => c.InvId).ToArray())),
            ("cardInvCcId", m => m.Ints(Cards.Select(c => c.CardId).ToArray())),
            ("noticeInvId", m => m.Ints(Notices.Select(n => n.InvId).ToArray())),
            ("noticeId", m => m.Ints(Notices.Select(n => n.NoticeId).ToArray())),
            ("noticeReaded", m => m.Ints(Notices.Select(n => n.Read ? 1 : 0).ToArray())),
            ("noticeExpireDate", m => m.Text(string.Join("|", Notices.Select(n => n.ExpireDate)))),
            ("itemInvId", m => m.Ints(Items.Select(i => i.InvId).ToArray())),
            ("itemId", m => m.Ints(Items.Select(i => i.ItemId).ToArray())),
            ("clCharaId", m => m.Ints(Characters.Select(c => c.CharaId).ToArray())),
            ("clLevel", m => m.Ints(Characters.Select(c => c.Level).ToArray())),
            ("clPoint", m => m.Ints(Characters.Select(c => c.Point).ToArray())),
            ("achievementInvId", m => m.Ints(Missions.Select(a => a.InvId).ToArray())),
            ("achievementId", m => m.Ints(Missions.Select(a => a.AchievementId).ToArray())),
            ("achievementProgress", m => m.Ints(Missions.Select(a => a.Progress).ToArray())),
            ("achievementEndAt", m => m.Text(string.Join("|", Missions.Select(a => a.EndAt)))),
            ("clStoryNum", m => m.Ints(Characters.Select(c => c.StoryNum).ToArray())),
            ("energy", m => m.Int(Energy)),
            ("energyMax", m => m.Int(EnergyMax)),
            ("deckCardKind", m => m.Ints(Decks.Select(d => d.Kind).ToArray())),
            ("hasInvited", m => m.Bool(HasInvited)),
        ]);
        return f;
    }

    /// <summary>The avatar message: the given fields (all 68 unless a test changed them) as one zlib body.</summary>
    public static byte[] Message(IEnumerable<(string Name, Action<ServerMessage> Write)> fields) =>
        new ServerMessage(DataHandler.ScAvatarInfo).Compressed(m =>
        {
            // The names are ignored here, so a list with a field dropped or replaced is written
            // just as it stands, with no check of its count or order.
            foreach (var (_, write) in fields)
                write(m);
        }).ToArray();

    /// <summary>
    /// The Fields list is built anew on each call, so a caller that alters a list it got from
    /// Fields does not affect this message.
    /// </summary>
    public byte[] Message() => Message(Fields());

    /// <summary>The record of avatar <paramref name="id"/> as the stand-ins keep it; the caller holds the accounts' gate.</summary>
    public static AvatarRecord From(int id, PlayerData p) => new()
    {
        Id = id,
        Name = p.Name,
        Gems = p.Gems,
        RGems = p.RedGems,
        Chaosium = [.. p.Chaosium],
        Exp = p.Exp,
        Level = p.Level,
        Parts = [.. p.Parts.Select(x => new Part(x.InvId, x.PartId, x.Worn, x.EndAt))],
        PartMax = p.PartMax,
        DeckMax = p.DeckMax,
        Decks = [.. p.Decks.Select(d => new Deck(d.Id, d.Name, d.Verified, [.. d.Cards], d.NextIdxTwo, d.NextIdxThree, d.Kind))],
        CardMax = p.CardMax,
        Cards = [.. p.Cards.Select(c => new OwnedCard(c.InvId, c.CardId))],
        Notices = [.. p.Notices.Select(n => new Notice(n.InvId, n.NoticeId, n.Read != 0, n.Expires))],
        Items = [.. p.Items.Select(i => new OwnedItem(i.InvId, i.ItemId))],
        Characters = [.. p.Characters.Select(c => new CharacterLevel(c.CharaId, c.Level, c.Point, c.StoryNum))],
        Missions = [.. p.Missions.Select(m => new Mission(m.InvId, m.AchievementId, m.Progress, m.EndAt))],
        Energy = p.Energy,
        EnergyMax = p.EnergyMax,
        HasInvited = p.HasInvited,
    };

    /// <summary>A new avatar: no parts, decks, cards, notices, items, characters or missions.</summary>
    public static AvatarRecord Newcomer(int id, string name) => new() { Id = id, Name = name, Level = 1, DeckMax = 3 };

    /// <summary>
    /// A veteran for codec tests: worn and spare parts, three decks (the last a quest deck), cards, characters, notices,
    /// items and missions, with bare ids that are not the sample master data's. The servers describe <see cref="From"/> avatars.
    /// </summary>
    public static AvatarRecord Veteran(int id, string name)
    {
        // Fills 22 slots by cycling through eight ids and leaves the last two 0: Cards(11) is 11
        // to 18 twice, then 11 to 16, then 0, 0.
        static int[] Cards(int first) => Enumerable.Range(0, 24).Select(i => i < 22 ? first + i % 8 : 0).ToArray();
        // The entries differ on purpose-bearing fields, so swapped columns show up: partUsed
        // becomes [1,1,0], deckVerified "True,False,True" and deckCardKind [0,0,1].
        return new AvatarRecord
        {
            Id = id,
            Name = name,
            Gems = 1250,
            RGems = 40,
            Chaosium = [11, 22, 33, 44, 55],
            Exp = 7300,
            Level = 27,
            Parts =
            [
                new Part(501, 1, Used: true),
                new Part(502, 2, Used: true),
                new Part(503, 3, Used: false, EndAt: 1700000000),
            ],
            PartMax = 120,
            DeckMax = 4,
            Decks =
            [
                new Deck(71, "Storm", Verified: true, Cards(1), NextIdxTwo: 8, NextIdxThree: 16),
                new Deck(72, "Ember", Verified: false, Cards(11), NextIdxTwo: 8, NextIdxThree: 16),
                new Deck(73, "Long road", Verified: true, Cards(21), NextIdxTwo: 7, NextIdxThree: 15, Kind: 1),
            ],
            CardMax = 999,
            Cards = [new OwnedCard(9001, 1), new OwnedCard(9002, 1), new OwnedCard(9003, 2), new OwnedCard(9004, 11)],
            Notices =
            [
                new Notice(301, 1, Read: false, "2030-01-01 00:00:00 UTC"),
                new Notice(302, 2, Read: false, ""),
            ],
            Items = [new OwnedItem(601, 5), new OwnedItem(602, 6)],
            Characters =
            [
                new CharacterLevel(1, 4, 120, 3),
                new CharacterLevel(2, 2, 10, 1),
                new CharacterLevel(1001, 1, 0, 0),
            ],
            Missions = [new Mission(801, 10, 3, "2030-06-01 00:00:00 UTC"), new Mission(802, 11, 0)],
            Energy = 5,
            EnergyMax = 10,
            HasInvited = true,
        };
    }
}
