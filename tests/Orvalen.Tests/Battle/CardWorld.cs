using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.TestSupport;
using Card = Orvalen.Battle.Card;
using CardRecord = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A card screen in the duel screen's world (<see cref="DuelScreenWorld"/>, 0.1 s a frame unless told): the sample
/// cards below, the pool, its main camera looking straight down at the table from 10 units, the real gesture
/// dispatcher fed <see cref="InputFrame"/> samples and switched on, the duel controller with recording viewers and a
/// recording battle server. The screen state is the duel unless a test says otherwise.
/// </summary>
internal sealed class CardWorld : IDisposable
{
    public const int Action = 101;       // action, attack card, price 3, point 2, bp 1, gp 2, speed 2, white
    public const int Monster = 102;      // monster, price 4, point 3, red
    public const int Artifact = 103;     // artifact, purchase card, price 5
    public const int Both = 104;         // action, attack and purchase card
    public const int Rare = 105;         // rare temporary card
    public const int Temporary = 106;    // temporary action
    public const int ThreeIcons = 107;   // colour condition 3, rarity 2
    public const int OneIcon = 108;      // colour condition 1, rarity 0
    public const int NegativePoints = 109; // bp −2, red

    private readonly InputState input = new();
    private readonly DuelScreenWorld screen;
    private readonly Func<MainController.SceneState?> previousScreen;

    public CardWorld(bool loadCards = true)
    {
        // The duel screen's world first: its host's client context takes the seams set below.
        screen = new DuelScreenWorld(frameSeconds: 0.1);
        previousScreen = Card.ScreenState;
        Card.ScreenState = () => Screen;
        if (loadCards) LoadCards();

        Camera = screen.MainCamera;
        Camera.Transform.Position = new Vector3(0, 10, 0);
        Camera.Transform.Rotation = Rotation.Euler(90, 0, 0);
        Camera.FieldOfView = 60;
        Gestures = screen.Gestures;
        Gestures.InputSource = () => input;
        Gestures.CurrentCamera = Camera;

        Controller = screen.Controller;
        Controller.piledCardWatcher = Watcher;
        Controller.cardListWatcher = Lists;
        Controller.battleUICardText = Child<Label>(screen.Screen, "card text");
        Controller.battleUICardName = Child<Label>(screen.Screen, "card name");
        var panel = Child<AlphaFader>(screen.Screen, "card panel");
        panel.duration = 0.1f;
        Panel = panel.SceneObject.AddComponent<CanvasGroup>();
        Panel.Alpha = 0;
        Controller.battleUICardPanel = panel;
        Server = screen.Battle;
        Sample(Vector2.Zero, false);
        Driver.RunFrame();
        // The duel screen's start step switches gestures off until its play phase; the cards' tests touch at once.
        Gestures.AllOn("test");
    }

    public ManualClock Clock => screen.Clock;

    public GameHost Host => screen.Host;

    public FrameDriver Driver => screen.Driver;

    public Camera Camera { get; }

    public InputGestureManager Gestures { get; }

    public BattleController Controller { get; }

    public CanvasGroup Panel { get; }

    public RecordingViewers Watcher { get; } = new();

    public RecordingViewers Lists => Watcher;

    public RecordingBattleServer Server { get; }

    public MainController.SceneState? Screen { get; set; } = MainController.SceneState.Battle;

    public CardPoolManager Pool => CardPoolManager.Instance;

    public static void LoadCards() => CardRecord.InitData(
    [
        new CardParam { id = Action, name = "Lancer", caption = "Deals 1", kind = 1, price = 3, point = 2, bp = 1, gp = 2, speed = 2, drop_type = 1, color = 1, max = 3, card_uid = 11, card_image = "act", card_material = "action_card_1" },
        new CardParam { id = Monster, name = "Wolf", caption = "Bites", kind = 4, price = 4, point = 3, color = 4, card_material = "monster_card_1" },
        new CardParam { id = Artifact, name = "Relic", caption = "Shines", kind = 2, price = 5, drop_type = 2, color = 3, card_material = "artifact_card_1" },
        new CardParam { id = Both, name = "Twin", caption = "Both", kind = 1, price = 2, drop_type = 3, color = 2 },
        new CardParam { id = Rare, name = "Gold", kind = 1, is_rare = true, tmp = true },
        new CardParam { id = Temporary, name = "Paper", kind = 1, tmp = true },
        new CardParam { id = ThreeIcons, name = "Tri", kind = 1, color_condition = 3, rarity = 2, color = 5 },
        new CardParam { id = OneIcon, name = "Uno", kind = 1, color_condition = 1, rarity = 0, color = 5 },
        new CardParam { id = NegativePoints, name = "Dice", kind = 1, bp = -2, color = 4 },
    ]);

    /// <summary>A pooled view showing <paramref name="id"/>, at a world position under a root of its own (so it is active).</summary>
    public Card Take(int id, Card.CardHolder holder, Card.CardTouchMode mode, Vector3 at, int index = 0) => Place(id, holder, mode, at, index);

    /// <summary>A pooled view of the current host's pool, set up as <see cref="Take"/> does.</summary>
    public static Card Place(int id, Card.CardHolder holder, Card.CardTouchMode mode, Vector3 at, int index = 0)
    {
        var parent = new SceneObject("place " + id + " " + at);
        parent.Transform.Position = at;
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.Transform.SetParent(parent.Transform, keepWorldPose: false);
        card.SetCard(id);
        card.Holder = holder;
        card.HolderIndex = index;
        card.TouchMode = mode;
        card.SetBasePosition();
        return card;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The pointer for the next frame: where it is and whether the primary button is held.</summary>
    public void Sample(Vector2 at, bool held) => input.Sample(new InputFrame { MousePosition = at, MouseButtons = held ? 1 : 0 });

    /// <summary>One frame with the pointer at <paramref name="at"/>, held or not.</summary>
    public void Frame(Vector2 at, bool held, double seconds = 0.1)
    {
        Sample(at, held);
        Driver.RunFrame(seconds);
    }

    public void Dispose()
    {
        Card.ScreenState = previousScreen;
        screen.Dispose();
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<T>();
    }
}

/// <summary>The piled-card viewer and the card-list overlay, recording what they were opened on; opening switches gestures off, as the real ones do.</summary>
internal sealed class RecordingViewers : IPiledCardWatcher, ICardListWatcher
{
    public List<string> Opened { get; } = [];

    public void Open(Card card, int[] ids)
    {
        Opened.Add($"piled {card.ID}: {string.Join(",", ids)}");
        InputGestureManager.Instance?.AllOff("viewer");
    }

    public void Open(int[] viewCardIDs, string title, string caption)
    {
        Opened.Add($"list {title} / {caption}: {string.Join(",", viewCardIDs)}");
        InputGestureManager.Instance?.AllOff("list");
    }

    public void ForceClose() => Opened.Add("close");
}

/// <summary>A card's effect player that records its calls and knows which effects play.</summary>
internal sealed class RecordingEffectPlayer : ICardEffectPlayer
{
    private readonly HashSet<int> playing = [];

    public List<string> Calls { get; } = [];

    public Transform Transform => throw new NotSupportedException();

    public Sequence GetPlayTween(int type, bool noWait)
    {
        Calls.Add($"play {type}{(noWait ? " now" : "")}");
        playing.Add(type);
        return new Sequence();
    }

    public Sequence GetStopTween(int type)
    {
        Calls.Add($"stop {type}");
        playing.Remove(type);
        return new Sequence();
    }

    public bool IsPlaying(int type) => playing.Contains(type);

    public void RestitutionEffect()
    {
        Calls.Add("give back");
        playing.Clear();
    }
}
