using System.Text.Json;

namespace Orvalen.StandIn.Lobby;

/// <summary>The stand-in lobby's account and price list, read from Fixtures/lobby-account.json (or a test's own copy).</summary>
public sealed class LobbyFixture
{
    public sealed record OwnedCard(int InvId, int CardId);

    public sealed record CraftRule(int CardId, int Colour, int ComposeCost, int DecomposeYield);

    public sealed record OwnedPart(int InvId, int PartId, bool Worn);

    public sealed record ShopEntry(int ShopItemId, int Price, int PartId);

    public sealed record CardPack(int ItemId, int Price, int[] Cards);

    public sealed record NoticeEntry(int InvId, int NoticeId, int Read, string Expires, int[] RewardCards);

    public sealed record TransferAccount(string Name, string Password);

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public int Gems { get; set; }
    public int RedGems { get; set; }
    public int[] Chaosium { get; set; } = new int[5];
    public string[][] RegistrationOutfits { get; set; } = [];
    public int MaxDeckNameBytes { get; set; } = 30;
    public List<OwnedCard> Cards { get; set; } = [];
    public int CopyLimit { get; set; } = 3;
    public List<CraftRule> Crafting { get; set; } = [];
    public List<OwnedPart> Parts { get; set; } = [];
    public int SurplusPartRedGems { get; set; }
    public List<ShopEntry> Shop { get; set; } = [];
    public List<CardPack> CardPacks { get; set; } = [];
    public int StoryPrice { get; set; }
    public List<NoticeEntry> Notices { get; set; } = [];
    public List<string> PromoCodes { get; set; } = [];
    public string InviteCode { get; set; } = "";
    public Dictionary<string, string> Inviters { get; set; } = [];
    public Dictionary<string, TransferAccount> TransferCodes { get; set; } = [];
    public string NewTransferCode { get; set; } = "";
    public string TransferExpires { get; set; } = "";

    /// <summary>The fixture that ships with the stand-in.</summary>
    public static LobbyFixture Default()
    {
        using var stream = typeof(LobbyFixture).Assembly.GetManifestResourceStream("Orvalen.StandIn.Lobby.lobby-account.json")
            ?? throw new InvalidOperationException("the lobby fixture is not embedded");
        return Parse(stream);
    }

    public static LobbyFixture Parse(Stream json)
    {
        var f = JsonSerializer.Deserialize<LobbyFixture>(json, Options) ?? throw new InvalidDataException("empty lobby fixture");
        if (f.Chaosium.Length != 5)
            throw new InvalidDataException("the lobby fixture needs five chaosium counts");
        return f;
    }
}
