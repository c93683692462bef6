using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using CardRecord = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The pile views in the duel screen's world (<see cref="CardWorld"/>, 0.05 s a frame): a running duel of 3 or 4
/// seats whose table holds a monster (10 hit points) on frame 0 and an artifact (price 5, bonus 3) on frame 1; the
/// table view and the pile views built by their parts of the duel scene; the seat area's HUD on "EntrantUI" with a
/// composed face per seat. Pile events reach the table model through the duel queue, as the session hands them on.
/// </summary>
internal sealed class PileWorld : IDisposable
{
    public const int Monster = 301;
    public const int Relic = 302;
    public const int Blade = 311;    // speed 3
    public const int Arrow = 312;    // speed 1
    public const int Coin = 313;
    public const int MonsterHP = 10;
    public const int RelicPrice = 5;
    public const int RelicBonus = 3;

    private readonly CardWorld cards = new(loadCards: false);
    private readonly DuelScope duel = new();

    public PileWorld(int seats = 3, int myIndex = 0)
    {
        cards.Driver.FrameSeconds = 0.05;
        CardRecord.InitData(
        [
            new CardParam { id = Monster, name = "Ogre", kind = 4, hp = MonsterHP, point = 4, color = 4, base_size = 1, card_image = "ogre", card_material = "monster_card_1" },
            new CardParam { id = Relic, name = "Chalice", kind = 2, price = RelicPrice, point = RelicBonus, color = 3, card_image = "chalice", card_material = "artifact_card_1" },
            new CardParam { id = Blade, name = "Blade", kind = 1, speed = 3, bp = 6, color = 1, card_image = "blade" },
            new CardParam { id = Arrow, name = "Arrow", kind = 1, speed = 1, bp = 2, color = 2, card_image = "arrow" },
            new CardParam { id = Coin, name = "Coin", kind = 1, speed = 0, gp = 2, color = 5, card_image = "coin" },
        ]);
        string names = string.Join(",", Enumerable.Range(0, seats).Select(i => "Seat" + i));
        int[] ids = [.. Enumerable.Range(501, seats)];
        int[] hp = [.. Enumerable.Range(20, seats)];
        Game.Instance.initialize(seats, ids, names, hp, hp, myIndex, 3, 15, 6, [Monster, Relic], 20,
            [31, 32, 33], [41, 42], 7, [1, 2], [3], [4, 5, 6], []);

        Hud = BuildHud(seats);
        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        var layout = new BattleLayout { Controller = cards.Controller, UICanvas = canvas.Transform, MainCamera = cards.Camera };
        TablePart.Build(layout);
        PilesPart.Build(layout);
        Table = layout.Table!;
        Window = (BattlePileSolution)Table.battlePileSolution!;
        Driver.Until("the table is set up", () => Table.IsSetUp, maxFrames: 100);
        Settle("the table's opening has played");
    }

    public FrameDriver Driver => cards.Driver;

    public GameHost Host => cards.Host;

    public BattleController Controller => cards.Controller;

    public BattleTable Table { get; }

    public BattlePileSolution Window { get; }

    public EntrantUI Hud { get; }

    public Table Model => Game.Instance.Table!;

    public Pile Marker(int frame) => (Pile)Table.pileList[frame];

    /// <summary>The face picture each seat's panel shows: a texture filled with the seat's own colour.</summary>
    public static Color FaceColour(int seat) => new(0.2f + 0.2f * seat, 0.9f - 0.2f * seat, 0.5f, 1f);

    /// <summary>Hands a table-model update to the duel queue, as the battle session does for each server event.</summary>
    public void Queue(Action<Table> update) => Controller.Commands += () => update(Model);

    /// <summary>Runs frames until everything queued so far has run and played: a last action of its own has run.</summary>
    public void Settle(string what)
    {
        bool reached = false;
        Controller.Commands += () => reached = true;
        Driver.Until(what, () => reached, maxFrames: 1200);
    }

    public void Dispose()
    {
        duel.Dispose();
        cards.Dispose();
    }

    private static EntrantUI BuildHud(int seats)
    {
        var hud = new SceneObject(EntrantUI.ObjectName).AddComponent<EntrantUI>();
        var slots = new EntrantUI.EntrantAvatar[seats];
        for (int i = 0; i < seats; i++)
        {
            var panel = new SceneObject("AvatarInfo" + i);
            panel.Transform.SetParent(hud.Transform);
            var info = panel.AddComponent<AvatarInfo>();
            var face = new SceneObject("Face").AddComponent<AvatarImage>();
            face.Transform.SetParent(panel.Transform);
            face.avatarMergeImage = new SceneObject("Merged").AddComponent<Image>();
            face.avatarMergeImage.Transform.SetParent(face.Transform);
            var texture = new Texture(400, 480) { Name = "face " + i };
            texture.Fill(FaceColour(i).ToColor32());
            texture.Apply();
            face.SetAvatar(Sprite.Create(texture, "face " + i));
            info.avatarFace = face;
            slots[i] = new EntrantUI.EntrantAvatar { AvataInfoUI = info, entrantIndex = i };
        }
        hud.entrantsAvatar = slots;
        return hud;
    }
}

/// <summary>The HUD's faces as the pile views ask for them, recording each ask; a seat's face can be withheld.</summary>
internal sealed class RecordingEntrantUI(EntrantUI real) : IEntrantUI
{
    public List<int> Asked { get; } = [];

    public HashSet<int> Withheld { get; } = [];

    public Action? SelectEndButtonAction { get; set; }

    public EntrantUI.EntrantAvatar? GetEntrantAvatar(int idx)
    {
        Asked.Add(idx);
        return Withheld.Contains(idx) ? null : real.GetEntrantAvatar(idx);
    }

    public void ResetHandoffTime() { }

    public Orvalen.Engine.Tweening.Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum) => new();

    public Orvalen.Engine.Tweening.Sequence EndSelectCardTween() => new();

    public Orvalen.Engine.Tweening.Sequence EndSelectChoiceTween() => new();

    public void EnableButton() { }

    public void DisableButton() { }

    public Orvalen.Engine.Tweening.Sequence GetHideTween(int idx, float time) => new();

    public Orvalen.Engine.Tweening.Sequence GetShowTween(int idx, float time) => new();

    public Vector3 GetTurnEndButtonPos() => Vector3.Zero;

    public void OnPlayerTurnEnd() { }
}
