using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Deck;

/// <summary>
/// A client world of its own for the deck editor: a host on the manual clock with the shared driver, the sample master
/// data (cards and characters), an avatar without decks or copies until a test gives it some, the seen flags in a
/// folder of the test's own, and recorded sounds, switches, notices and questions (each answer kept to press later).
/// </summary>
internal sealed class DeckEditWorld : IDisposable
{
    // Sample cards: Lisette (3) 301-306 (306 the gold 301, both unique id 301), Bolt (11) 1101-1105, Milfa (15) 1501-1505,
    // without a character 9001, 9002 (monsters of price 1 and 3), 1, 5, 6.
    public const int Ash = 301, Shield = 302, Wolf = 303, Oath = 304, Dragon = 305, GoldAsh = 306;
    public const int Doll = 1101, Cannon = 1102, Tools = 1103, Gear = 1104, Sprite = 1501, Potion = 1502;
    public const int Bat = 9001, Knife = 5;

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-deck-edit-").FullName;
    private int nextInv = 70001;

    public DeckEditWorld()
    {
        // The host first: its context is the world the seams below belong to.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock);
        LoadSample();
        ErrorMessages.InitializeLocalization();
        ConstPhrase.InitializeLocalization();
        var record = Record();
        var avatar = new Avatar(record);
        avatar.DeleteSupplyCardDeckComplete(11);
        avatar.DeleteSupplyCardDeckComplete(12);
        CardInventory.Clear();
        Player.Instance.Avatar = avatar;
        Avatar = avatar;
        FlagManager.Instance = new FlagManager(() => Store);
        MetaScreen.PlaySe = se => Events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => Events.Add($"switch {s}");
        MetaScreen.Alert = (text, ok) =>
        {
            Events.Add("notice " + text);
            Ok = ok;
        };
        DeckEditController.Ask = (text, yes, no) =>
        {
            Events.Add("ask " + text);
            Yes = yes;
            No = no;
        };
        Driver.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public Avatar Avatar { get; }

    public Preferences Store => field ??= new Preferences(folder);

    public List<string> Events { get; } = [];

    public Action? Ok { get; private set; }

    public Action? Yes { get; private set; }

    public Action? No { get; private set; }

    public static void LoadSample()
    {
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        Library.InitData(EngineJson.Deserialize<LibraryParamSet>(SampleMasterData.ReadTable("", "library"))!.Array);
    }

    /// <summary>Registers <paramref name="n"/> copies of the card; returns them.</summary>
    public List<CardInventory> Own(int cardId, int n = 1)
    {
        var made = new List<CardInventory>();
        for (var i = 0; i < n; i++)
            made.Add(new CardInventory(new CardInventoryParam(nextInv++, Card.ID(cardId)!)));
        return made;
    }

    /// <summary>A battle deck of the avatar with these cards (zeros after them) and segment starts; its index.</summary>
    public int Deck(int id, int two, int three, params int[] cards)
    {
        Avatar.AddSupplyCardDeck(id, "deck" + id, cards.Length == 24, two, three, [.. cards, .. new int[24 - cards.Length]], Const.DeckKindBattle);
        return Avatar.SupplyCardDecks.FindIndex(d => d.ID == id);
    }

    /// <summary>Opens the editor's scene on deck <paramref name="index"/> (−1 for a new deck) and runs its start.</summary>
    public DeckEditController Open(int index = -1)
    {
        DeckSelectController.SelectedDeckIndex = index;
        var editor = DeckEditScene.Build();
        Driver.Frames(2);
        return editor;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(folder, true);
    }
}
