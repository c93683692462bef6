using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The lobby screen built from its scene on a host of its own: the top characters and their captions, the header,
/// the badge, the deck kind and the buttons, live or dimmed by what the screen registry holds. Switches and sounds
/// are recorded.
/// </summary>
public sealed class LobbyScreenTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly List<string> events = [];

    public LobbyScreenTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        LoadMasterData();
        // Character 43 has no library entry.
        Library.InitData([
            new LibraryParam { id = 1, charactor_id = 41, name = "Aria" },
            new LibraryParam { id = 2, charactor_id = 42, name = "Bram" },
            new LibraryParam { id = 3, charactor_id = 44, name = "Dell" },
        ]);
        MetaScreen.PlaySe = se => events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => events.Add($"switch {s} {fade}");
    }

    public void Dispose() => host.Dispose();

    private LobbyController Open(int[]? ids = null, int[]? levels = null, int[]? points = null)
    {
        var record = Record();
        if (ids is not null)
        {
            record.clCharaIDSet = ids;
            record.clLevelSet = levels!;
            record.clPointSet = points!;
            record.clStoryNum = new int[ids.Length];
        }
        var avatar = new Avatar(record);
        avatar.SetDeckEditorKind(Const.DeckKindQuest);
        Player.Instance.Avatar = avatar;
        var lobby = LobbyScene.Build();
        driver.Frames(2);
        return lobby;
    }

    private static string Figures(LobbyController lobby) => string.Join(" | ", lobby.figures.Select((f, k) => f!.ActiveSelf ? lobby.charaLevels[k]!.Text : "-"));

    public static TheoryData<int[], int[], int[], string> TopCharacters => new()
    {
        { [], [], [], "- | - | -" },
        { [41], [2], [0], "Aria   Lv.2 | - | -" },
        // A tie on level goes by points; the fourth is left out; 43 has no library entry and is named by its id.
        { [41, 42, 43, 44], [3, 3, 5, 1], [5, 9, 0, 0], "43   Lv.5 | Bram   Lv.3 | Aria   Lv.3" },
        { [1001, 41], [9, 2], [0, 0], "Aria   Lv.2 | - | -" },
    };

    [Theory]
    [MemberData(nameof(TopCharacters))]
    public void The_figures_show_the_top_three_characters_with_their_captions(int[] ids, int[] levels, int[] points, string shown)
    {
        var lobby = Open(ids, levels, points);
        Assert.Equal(shown, Figures(lobby));
    }

    [Fact]
    public void The_start_fills_the_header_hides_an_empty_badge_and_puts_deck_select_back_on_battle_decks()
    {
        var lobby = Open();
        var info = lobby.avatarInfo!;
        Assert.Equal(("Ren", "4", "10", "20"), (info.Name!.Text, info.RankNum!.Text, info.Gems!.Text, info.Rgems!.Text));
        Assert.False(lobby.badge!.ActiveSelf);
        Assert.Equal(Const.DeckKindBattle, Player.Instance.Avatar!.DeckEditorKind);

        Player.Instance.Avatar.SetGems(33);
        driver.Frames(2);
        Assert.Equal("33", info.Gems.Text);
    }

    [Fact]
    public void A_language_without_a_rules_picture_keeps_the_scene_s()
    {
        var lobby = Open();
        var scene = Sprite.Create(new Texture(2, 2), "scene");
        lobby.RuleImage = new SceneObject("rules").AddComponent<Image>();
        lobby.RuleImage.Sprite = scene;
        lobby.RuleImageSprites = [];
        lobby.SceneObject.SetActive(false);
        lobby.SceneObject.SetActive(true);
        Assert.Same(scene, lobby.RuleImage.Sprite);

        var own = Sprite.Create(new Texture(2, 2), "own");
        lobby.RuleImageSprites = [.. Enumerable.Repeat(own, Player.Instance.Lang + 1)];
        lobby.SceneObject.SetActive(false);
        lobby.SceneObject.SetActive(true);
        Assert.Same(own, lobby.RuleImage.Sprite);
    }

    // Each button: its sound, the state it switches to and whether the switch uncovers the screen.
    public static TheoryData<string, MainController.SceneState, string> Buttons => new()
    {
        { "BattleButton", MainController.SceneState.Match, "se Button2|switch Match False" },
        { "DeckButton", MainController.SceneState.DeckSelect, "se Button1|switch DeckSelect True" },
        { "QuestButton", MainController.SceneState.Quest, "se Button1|switch Quest True" },
        { "DarkroomButton", MainController.SceneState.Darkroom, "se Button2|switch Darkroom False" },
        { "ClosetButton", MainController.SceneState.AvatarCloset, "se Button2|switch AvatarCloset True" },
        { "LibraryButton", MainController.SceneState.CharaLibrary, "se Button2|switch CharaLibrary True" },
        { "ShopButton", MainController.SceneState.Shop, "se Button2|switch Shop True" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_is_dimmed_until_its_screen_is_registered_and_then_switches_there(string name, MainController.SceneState state, string expected)
    {
        var dimmed = Open();
        var button = dimmed.screenButtons[state];
        Assert.Equal(name, button.SceneObject.Name);
        Assert.False(button.Interactable);
        SceneObject.Destroy(dimmed.SceneObject);
        driver.RunFrame();

        ScreenRegistry.Register(host, state, static () => { });
        var live = Open();
        button = live.screenButtons[state];
        Assert.True(button.Interactable);
        events.Clear();
        button.OnClick.Invoke();
        Assert.Equal(expected, string.Join("|", events));
    }
}
