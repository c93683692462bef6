using System.Text.Json;

namespace Orvalen.StandIn.Players;

/// <summary>
/// What one avatar owns, as the lobby and data servers keep it between them: the counters, characters, card
/// copies, decks, parts, notices, missions and items. The lobby changes it in place; the data server writes its
/// avatar record from it. Callers hold <see cref="StandInAccounts.Gate"/> while they read or change one.
/// </summary>
public sealed class PlayerData
{
    public sealed record CharacterLevel(int CharaId, int Level, int Point, int StoryNum);

    public sealed record OwnedCard(int InvId, int CardId);

    public sealed record Deck(int Id, string Name, bool Verified, int Kind, int NextIdxTwo, int NextIdxThree, int[] Cards);

    public sealed record OwnedPart(int InvId, int PartId, bool Worn, int EndAt = 0);

    public sealed record Notice(int InvId, int NoticeId, int Read, string Expires, int[] RewardCards);

    public sealed record Mission(int InvId, int AchievementId, int Progress, string EndAt = "");

    public sealed record OwnedItem(int InvId, int ItemId);

    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public string Name { get; set; } = "";
    public int Level { get; set; } = 1;
    public int Exp { get; set; }
    public int Gems { get; set; }
    public int RedGems { get; set; }
    public int[] Chaosium { get; set; } = new int[5];
    public int Energy { get; set; }
    public int EnergyMax { get; set; }
    public int PartMax { get; set; } = 120;
    public int DeckMax { get; set; } = 5;
    public int CardMax { get; set; } = 999;
    public bool HasInvited { get; set; }
    public List<CharacterLevel> Characters { get; set; } = [];
    public List<OwnedCard> Cards { get; set; } = [];
    public List<Deck> Decks { get; set; } = [];
    public List<OwnedPart> Parts { get; set; } = [];
    public List<Notice> Notices { get; set; } = [];
    public List<Mission> Missions { get; set; } = [];
    public List<OwnedItem> Items { get; set; } = [];

    /// <summary>The next inventory or deck id this avatar is given; above every id it already holds.</summary>
    public int NextId { get; set; } = 20001;

    /// <summary>A new id for a deck or an inventory entry.</summary>
    public int TakeId() => NextId++;

    /// <summary>A copy that shares nothing with this one.</summary>
    public PlayerData Copy() => JsonSerializer.Deserialize<PlayerData>(JsonSerializer.Serialize(this, Json), Json)!;

    /// <summary>The worn part ids joined by ",", as another player's profile shows them.</summary>
    public string WornParts() => string.Join(",", Parts.Where(p => p.Worn).Select(p => p.PartId));
}
