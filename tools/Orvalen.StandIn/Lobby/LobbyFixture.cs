using System.Globalization;
using System.Text.Json;
using Orvalen.StandIn.Players;

namespace Orvalen.StandIn.Lobby;

/// <summary>
/// The stand-ins' one fixture, Players/sample-player.json (or a test's own copy): the sample player, the
/// starter set a new avatar gets, and what the lobby offers and charges.
/// </summary>
public sealed class LobbyFixture
{
    public sealed record CraftRule(int CardId, int Colour, int ComposeCost, int DecomposeYield, bool Gold = false);

    /// <summary>A shop entry as the master data has it; currency 0 is red gems, 1 to 5 a chaosium colour.</summary>
    public sealed record ShopEntry(int ShopItemId, int Price, int PartId, int Currency = 0);

    /// <summary>A lottery entry: its price, how many packs of five it draws, and the cards it draws from.</summary>
    public sealed record CardPack(int ItemId, int Price, int[] Cards, int Packs = 1);

    public sealed record TransferAccount(string Name, string Password);

    /// <summary>What every new avatar starts with, besides its name, its outfit and its starter deck.</summary>
    public sealed class StarterSet
    {
        public int Gems { get; set; }
        public int RedGems { get; set; }
        public int[] Chaosium { get; set; } = new int[5];
        public List<PlayerData.CharacterLevel> Characters { get; set; } = [];

        /// <summary>The starter decks the registration chooses from, 24 card ids each in three segments of 8.</summary>
        public List<int[]> Decks { get; set; } = [];

        public List<PlayerData.Notice> Notices { get; set; } = [];
        public List<PlayerData.Mission> Missions { get; set; } = [];
        public List<PlayerData.OwnedItem> Items { get; set; } = [];
    }

    public const string ResourceName = "Orvalen.StandIn.Players.sample-player.json";

    private static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The sample player: a returning player's avatar, and the account of a connection that has none.</summary>
    public PlayerData Player { get; set; } = new();

    public StarterSet Starter { get; set; } = new();
    public string[][] RegistrationOutfits { get; set; } = [];
    public int MaxDeckNameChars { get; set; } = 12;
    public int CopyLimit { get; set; } = 3;
    public List<CraftRule> Crafting { get; set; } = [];
    public int SurplusPartRedGems { get; set; }
    public List<ShopEntry> Shop { get; set; } = [];
    public List<CardPack> CardPacks { get; set; } = [];
    public int StoryPrice { get; set; }
    public List<string> PromoCodes { get; set; } = [];
    public string InviteCode { get; set; } = "";
    public Dictionary<string, string> Inviters { get; set; } = [];
    public Dictionary<string, TransferAccount> TransferCodes { get; set; } = [];
    public string NewTransferCode { get; set; } = "";
    public string TransferExpires { get; set; } = "";

    /// <summary>The fixture that ships with the stand-in.</summary>
    public static LobbyFixture Default()
    {
        using var stream = OpenDefault();
        return Parse(stream);
    }

    /// <summary>The shipped fixture's text, for a test that plants a fault in it.</summary>
    public static string DefaultText()
    {
        using var reader = new StreamReader(OpenDefault());
        return reader.ReadToEnd();
    }

    public static LobbyFixture Parse(Stream json)
    {
        var f = JsonSerializer.Deserialize<LobbyFixture>(json, options) ?? throw new InvalidDataException("empty lobby fixture");
        if (f.Player.Chaosium.Length != 5 || f.Starter.Chaosium.Length != 5)
            throw new InvalidDataException("the fixture needs five chaosium counts for the player and the starter set");
        return f;
    }

    public static LobbyFixture Parse(string json)
    {
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
        return Parse(stream);
    }

    /// <summary>
    /// A new avatar: the starter set, <paramref name="name"/>, the parts of <paramref name="outfit"/> (ids joined by
    /// ",") worn, and starter deck <paramref name="deck"/> named <paramref name="deckName"/> with a copy of each of
    /// its cards. A deck number outside the starter decks gives no deck.
    /// </summary>
    public PlayerData NewAvatar(string name, string outfit, int deck, string deckName)
    {
        var s = Starter;
        var p = new PlayerData
        {
            Name = name,
            Level = 1,
            Gems = s.Gems,
            RedGems = s.RedGems,
            Chaosium = [.. s.Chaosium],
            Energy = Player.EnergyMax,
            EnergyMax = Player.EnergyMax,
            PartMax = Player.PartMax,
            DeckMax = Player.DeckMax,
            CardMax = Player.CardMax,
            Characters = [.. s.Characters],
            Notices = [.. s.Notices],
            Missions = [.. s.Missions],
            Items = [.. s.Items],
        };
        foreach (var piece in outfit.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var partId))
                p.Parts.Add(new PlayerData.OwnedPart(p.TakeId(), partId, Worn: true));
        if (deck >= 0 && deck < s.Decks.Count)
        {
            var cards = s.Decks[deck];
            foreach (var card in cards.Where(c => c != 0))
                p.Cards.Add(new PlayerData.OwnedCard(p.TakeId(), card));
            p.Decks.Add(new PlayerData.Deck(p.TakeId(), deckName, Verified: true, Kind: 0, NextIdxTwo: 8, NextIdxThree: 16, [.. cards]));
        }
        return p;
    }

    private static Stream OpenDefault() =>
        typeof(LobbyFixture).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the sample player fixture is not embedded");
}
