/*
 * Builds the deck select screen on its own GameHost and moves it on by hand through FrameDriver,
 * so what a slot shows is asserted after a known number of frames. The constructor loads the
 * master data, swaps the static MetaScreen hooks for recorders that write into events, and fills
 * the sprite pool. Screen tests call Decks first, which puts an avatar into Player.Instance, and
 * then Open, which builds the scene against it. The last two tests need no screen: they check the
 * quest-deck choice through Preferences in a temporary folder.
 */
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The deck select screen built from its scene on a host of its own: the slots for each number of decks, allowance and
/// kind, the faces, the taps and the way back; and the stored quest-deck choice. Switches and sounds are recorded.
/// </summary>
public sealed class DeckSelectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a store
    /// folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-deck-select-").FullName;
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly List<string> events = [];
    /// <summary>
    /// Kept in a field because the layout test compares each slot's window image with this very
    /// sprite.
    /// </summary>
    private readonly Sprite questFrame = Sprite.Create(new Texture(4, 4), DeckSelectDeck.QuestFrame);

    public DeckSelectTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        LoadMasterData();
        // Sounds and switches go into one list, so a test can also assert the order between them.
        MetaScreen.PlaySe = se => events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => events.Add($"switch {s} {fade}");
        var pool = new SceneObject("sprites").AddComponent<SpriteManager>();
        // 042 is left out of the pool on purpose: the face test needs a card whose character has
        // no sprite.
        pool.SetSpriteAll([Sprite.Create(new Texture(4, 4), "041"), Sprite.Create(new Texture(4, 4), "043"), questFrame]);
        driver.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    // An avatar with only these decks: n of the kind, with the battle allowance; its deck editor kind set.
    private Avatar Decks(int n, int allowance, int kind, int[]? cards = null)
    {
        // The allowance goes onto the record before the avatar is built from it.
        var record = Record();
        record.deckInvMax = allowance;
        var avatar = new Avatar(record);
        // The fixture's own decks 11 and 12 would add to the counter and take slots, so they go
        // first.
        avatar.DeleteSupplyCardDeckComplete(11);
        avatar.DeleteSupplyCardDeckComplete(12);
        // Deck IDs start at 100, which the last test relies on. The default list is three cards
        // padded with zeros to 24, and the 1 and 2 put those three cards into separate segments,
        // one face each.
        for (var i = 0; i < n; i++)
            avatar.AddSupplyCardDeck(100 + i, "deck" + i, true, 1, 2, cards ?? [SwordCard, GearCard, LeafCard, .. new int[21]], kind);
        avatar.SetDeckEditorKind(kind);
        Player.Instance.Avatar = avatar;
        return avatar;
    }

    /// <summary>
    /// Needs an avatar from Decks beforehand. The two frames let the new scene's components start
    /// and fill the slots before anything is asserted.
    /// </summary>
    private DeckSelectController Open()
    {
        var screen = DeckSelectScene.Build();
        driver.Frames(2);
        return screen;
    }

    /// <summary>
    /// Gives one word per slot: hidden is "-", a shown deck is "d" with its index, and shown
    /// without a deck is "new". Visibility is tested first because ExistDeck means nothing on a
    /// hidden slot.
    /// </summary>
    private static string Layout(DeckSelectController screen) => string.Join(" ", screen.DeckSelectDecks.Select(s =>
        !s!.SceneObject.ActiveSelf ? "-" : s.ExistDeck!.ActiveSelf ? "d" + s.idx : "new"));

    /// <summary>
    /// Nine slots exist. With kind 0 the limit is the allowance: 3 of 6 puts the new-deck slot at
    /// index 3 and hides the rest. With kind 1 the limit is 8 even though the allowance is 3. Ten
    /// decks of 12 fill all nine slots, leaving no new-deck slot, while the counter still shows 10.
    /// </summary>
    public static TheoryData<int, int, int, string, string> Layouts => new()
    {
        { 0, 6, 0, "new - - - - - - - -", "0/6" },
        { 3, 6, 0, "d0 d1 d2 new - - - - -", "3/6" },
        { 6, 6, 0, "d0 d1 d2 d3 d4 d5 - - -", "6/6" },
        { 10, 12, 0, "d0 d1 d2 d3 d4 d5 d6 d7 d8", "10/12" },
        { 7, 3, 1, "d0 d1 d2 d3 d4 d5 d6 new -", "7/8" },
        { 8, 3, 1, "d0 d1 d2 d3 d4 d5 d6 d7 -", "8/8" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_slots_follow_the_decks_of_the_kind_and_the_allowance(int decks, int allowance, int kind, string layout, string counter)
    {
        Decks(decks, allowance, kind);
        var screen = Open();
        Assert.Equal(layout, Layout(screen));
        Assert.Equal(counter, screen.DecksNum!.Text);
        var quest = kind == Const.DeckKindQuest;
        // The frame goes by kind alone, so a visible new-deck slot carries the quest frame too.
        Assert.All(screen.DeckSelectDecks.Where(s => s!.SceneObject.ActiveSelf), s => Assert.Equal(quest, s!.WindowImage!.Sprite == questFrame));
    }

    [Fact]
    public void A_segment_without_a_character_or_without_a_face_sprite_leaves_that_face_off()
    {
        // Segments: sword (041, pooled), none, leaf (043, pooled); then gear (042, not pooled) in the middle.
        Decks(1, 6, 0, [SwordCard, PlainCard, LeafCard, .. new int[21]]);
        var screen = Open();
        Assert.Equal([true, false, true], screen.DeckSelectDecks[0]!.CharaImgs.Select(f => f!.Enabled));
        Assert.Equal(DeckSlotFaces.FaceMaterial, screen.DeckSelectDecks[0]!.CharaImgs[0]!.Material!.Name);

        Decks(1, 6, 0, [SwordCard, GearCard, LeafCard, .. new int[21]]);
        screen = Open();
        // The same picture for another reason: the middle card now has a character, but the pool
        // holds no sprite for it.
        Assert.Equal([true, false, true], screen.DeckSelectDecks[0]!.CharaImgs.Select(f => f!.Enabled));
    }

    [Fact]
    public void A_slot_opens_the_editor_on_its_deck_the_new_deck_slot_on_a_new_one_and_a_slot_without_callback_is_inert()
    {
        var avatar = Decks(2, 6, 0);
        var screen = Open();
        // Slot 1 holds a deck and slot 2 is the new-deck slot. Both switch to the same state, so
        // only the static SelectedDeckIndex tells the editor which was tapped, with -1 for a new
        // deck.
        screen.DeckSelectDecks[1]!.OnSelectDeck();
        Assert.Equal(1, DeckSelectController.SelectedDeckIndex);
        screen.DeckSelectDecks[2]!.OnSelectDeck();
        Assert.Equal(-1, DeckSelectController.SelectedDeckIndex);
        Assert.Equal(["se Select1", "switch DeckEdit True", "se Select1", "switch DeckEdit True"], events);

        events.Clear();
        var inert = screen.DeckSelectDecks[0]!;
        inert.SetDeck(0, avatar.SupplyCardDecks[0], null);
        Assert.True(inert.SceneObject.ActiveSelf);
        Assert.False(inert.DeckButton!.Interactable);
        // Calling the handler directly goes past the disabled button, so the handler itself must
        // cope with the null callback.
        inert.OnSelectDeck();
        Assert.Empty(events);
    }

    /// <summary>
    /// The kind comes from SetDeckEditorKind in Decks; the screen calls GoToLobby in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, "switch Lobby True")]
    [InlineData(1, "switch QuestChara True")]
    public void Back_goes_by_the_deck_kind(int kind, string expected)
    {
        Decks(1, 6, kind);
        Open().GoToLobby();
        Assert.Equal(["se Button1", expected], events);
    }

    // The stored choice: what the store holds before, what Init reads, and the store's text afterwards.
    [Theory]
    [InlineData(null, 0, "{\"DeckID\":0}")]
    [InlineData("{\"DeckID\":104}", 104, "{\"DeckID\":104}")]
    [InlineData("{}", 0, "{\"DeckID\":0}")]
    [InlineData("not a record", 0, "{\"DeckID\":0}")]
    public void The_quest_deck_choice_reads_what_is_stored_and_writes_the_record_back(string? stored, int read, string after)
    {
        var store = new Preferences(folder);
        CurrentSelectDeck.Store = () => store;
        if (stored is not null) store.SetString(CurrentSelectDeck.Key, stored);
        var choice = new CurrentSelectDeck().Init();
        Assert.Equal(read, choice.DeckID);
        // A second Preferences on the same folder sees only what reached the disk, so this proves
        // Init wrote the record even when nothing readable was stored. Removing spaces keeps the
        // check independent of JSON layout.
        Assert.Equal(after, new Preferences(folder).GetString(CurrentSelectDeck.Key).Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_quest_deck_twice_writes_once()
    {
        var avatar = Decks(1, 6, 1);
        var store = new Preferences(folder);
        CurrentSelectDeck.Store = () => store;
        var choice = new CurrentSelectDeck().Init();
        var file = Path.Combine(folder, Preferences.FileName);
        choice.SetDeck(avatar.SupplyCardDecks[0]);
        var written = File.GetLastWriteTimeUtc(file);
        // Moving the file time back five minutes makes a second write visible even if both calls
        // fall within one tick of the file clock.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        choice.SetDeck(avatar.SupplyCardDecks[0]);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
        Assert.Equal(100, new Preferences(folder).GetJson<CurrentSelectDeck>(CurrentSelectDeck.Key)!.DeckID);
    }
}
