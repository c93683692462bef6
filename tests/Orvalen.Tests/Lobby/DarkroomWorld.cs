using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;
using Orvalen.TestSupport;
using Orvalen.Tests.Models;
using CardData = Orvalen.Models.Card;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The card-pack screen built from its scene on a host of its own, with small cards and a catalogue, the seen flags
/// in a folder of its own, and sounds, switches, purchases, pages and alerts recorded. The show's tap comes from
/// <see cref="Touch"/>.
/// </summary>
internal sealed class DarkroomWorld : IDisposable
{
    // Action, artifact and monster cards of every rarity the grades look at; 9680 and up are rare.
    public const int Plain = 9601, PlainArtifact = 9602, PlainMonster = 9603, Six = 9606, SevenPlain = 9607, EightPlain = 9608;
    public const int RareThree = 9683, RareSeven = 9687, RareEight = 9688;
    public const int Unknown = 555555;

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-darkroom-").FullName;
    private bool touch;

    /// <param name="sampleTables">The stand-in's sample card and lottery tables instead of the small ones.</param>
    public DarkroomWorld(int gems = 1000, bool sampleTables = false)
    {
        // The host first: the seams below belong to its context.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock, frameSeconds: 0.05);
        AvatarFixture.LoadMasterData();
        CardData.InitData([
            Row(Plain, 1, 1), Row(PlainArtifact, 2, 2), Row(PlainMonster, 4, 3), Row(Six, 4, 6), Row(SevenPlain, 2, 7), Row(EightPlain, 1, 8),
            Row(RareThree, 1, 3, rare: true), Row(RareSeven, 2, 7, rare: true), Row(RareEight, 4, 8, rare: true),
        ]);
        if (sampleTables)
        {
            CardData.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
            Orvalen.Models.RealMoneyItem.InitData(EngineJson.Deserialize<RealMoneyItemParamSet>(SampleMasterData.ReadTable("", "real_money_item"))!.Array);
        }
        else Orvalen.Models.RealMoneyItem.InitData([
            new RealMoneyItemParam { id = 1, name = "スターターパック", price = 100, rm_item_type = 2, tab = 0, order = 0 },
            new RealMoneyItemParam { id = 2, name = "スターターパック×10", price = 900, rm_item_type = 2, tab = 0, order = 1 },
            new RealMoneyItemParam { id = 3, name = "10連パック2026", price = 150, rm_item_type = 2, tab = 1, order = 0 },
            new RealMoneyItemParam { id = 4, name = "<color=#ffcc00>黄金</color>パック", price = 500, rm_item_type = 1, tab = 2, order = 0 },
        ]);
        var record = AvatarFixture.Record();
        record.gems = gems;
        Player.Instance.Avatar = new Avatar(record);
        Flags = new FlagManager(() => new Preferences(folder));
        Flags.Init();
        DarkroomController.Flags = () => Flags;
        DarkroomController.Buy = id => Events.Add("buy " + id);
        DarkroomController.OpenPage = url =>
        {
            Events.Add("page " + url);
            return true;
        };
        DarkroomController.Touched = () =>
        {
            var pressed = touch;
            touch = false;
            return pressed;
        };
        MetaScreen.PlaySe = se => Events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => Events.Add($"switch {s} {fade}");
        MetaScreen.FadeOut = _ => { };
        BaseController.ShowAlert = text => Events.Add("alert " + text);
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public FlagManager Flags { get; }

    public List<string> Events { get; } = [];

    public DarkroomController Screen { get; private set; } = null!;

    private static CardParam Row(int id, int kind, int rarity, bool rare = false) =>
        new() { id = id, name = "c" + id, kind = kind, rarity = rarity, is_rare = rare, color = 1 };

    public static CardData[] Cards(params int[] ids) => [.. ids.Select(id => CardData.ID(id)!)];

    /// <summary>The sample cards that draw no grade: a filler for a draw of some packs.</summary>
    public static int[] Filler(int count) => [.. Enumerable.Range(0, count).Select(i => (i % 3) switch { 0 => Plain, 1 => PlainArtifact, _ => PlainMonster })];

    public DarkroomController Open()
    {
        Screen = DarkroomScene.Build();
        Driver.Frames(2);
        return Screen;
    }

    /// <summary>The pointer pressed in the next frame.</summary>
    public void Touch() => touch = true;

    /// <summary>The result arrives as the lobby session hands it over: on the action list.</summary>
    public void Deliver(params int[] ids)
    {
        var cards = Cards(ids);
        Screen.Queue(() => Screen.OnPackOpenButton(cards));
    }

    public bool OkShown => Screen.LotOkButton!.SceneObject.ActiveSelf;

    /// <summary>Runs a delivered draw up to its first pack shown: the fade, the tap, the case, the camera, the deal.</summary>
    public void UntilFirstPack()
    {
        Driver.Until("the show starts", () => Screen.Staging, 10);
        Driver.Until("the controls have faded", () => !Screen.uiCanvasGroup!.SceneObject.ActiveSelf, 40);
        Touch();
        Driver.Until("the first pack is shown", () => OkShown, 200);
    }

    /// <summary>OK on the pack shown, then the next pack shown.</summary>
    public void NextPack()
    {
        Screen.ClickLotOkButton();
        Driver.Until("the next pack is shown", () => OkShown, 200);
    }

    /// <summary>OK on the last pack, then the show's end.</summary>
    public void EndShow()
    {
        Screen.ClickLotOkButton();
        Driver.Until("the show ends", () => !Screen.Staging, 100);
    }

    /// <summary>The ids the five views show, "-" for a hidden one.</summary>
    public string Dealt() => string.Join(" ", Screen.GachaCards.Select(v => v!.SceneObject.ActiveSelf ? v.ID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

    public string Marks() => string.Join("", Screen.GachaCards.Select(v => v!.SceneObject.ActiveSelf && v.NewMarkDR!.SceneObject.ActiveSelf ? "N" : "."));

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(folder, true);
    }
}
