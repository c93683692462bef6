using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The view of the duel's shared table, on the scene object "Table": a row of frames, each carrying a card view
/// lying flat, a stand-up figure and a pile marker. It only shows what the table model announces; everything it
/// animates goes through the duel controller's queue, except the opens and hits that play beside it.
/// </summary>
public sealed partial class BattleTable : Component
{
    public const string ObjectName = "Table";
    public const string FrameTemplatePath = "Prefabs/TableCardFrame";
    public const string PileTemplatePath = "Prefabs/Pile";
    public const string StageChangerName = "StageChanger";

    /// <summary>The boss whose entrance changes the stage instead of popping.</summary>
    public const int StageChangeBossId = 10020;

    /// <summary>Frames and slots beyond this many are not made: a bound on the server's counts.</summary>
    public const int MaxFrames = 16;

    public const float DrawSeconds = 0.92f;
    public const float FirstDrawAt = 1.0f;
    public const float OpenDelay = 0.4f;

    private const float WaitSeconds = 1f;

#pragma warning disable IDE1006 // kept: the view's field names
    public List<IPile> pileList = [];
    public List<SceneObject> frameList = [];
    public Dictionary<int, Card?> cardList = [];
    public Vector3 deckPosition;
    public Quaternion deckRotation = Quaternion.Identity;
    public Quaternion q = Rotation.Euler(0, 180, 180);
    public float FrameHeight = 1f;
    public DiceManager? diceManager;
    public SceneObject? deck;
    public Transform? buryPlace;
    public List<Card> buryCardList = [];
    public Transform? drawBasePoint;
    public Dictionary<int, Figure?> figureList = [];
    public Transform[] figurePosRoutePath = [];
    public float figurePopInterval = 1.5f;
    public IBattlePileSolution? battlePileSolution;
    public SceneObject? OpenCardPos;
    public float FigureWidthS = 1.7f;
    public float FigureWidthM = 2.1f;
    public float FigureWidthL = 2.8f;
    public int restCount;
    public List<int> eIds = [];
    public List<OpenPileCardArgs> argList = [];
#pragma warning restore IDE1006

    // Each frame's rotation before its first layout: a re-layout turns from there, not from the turned pose.
    private readonly List<Quaternion> frameRestRotations = [];
    private bool setUp;

    /// <summary>The scene's dice tray (the hand view uses it for dice prompts).</summary>
    public DiceManager? DiceManager => diceManager;

    /// <summary>True once the table has laid out its frames, queued its opening and subscribed to the duel.</summary>
    public bool IsSetUp => setUp;

    /// <summary>The card view on frame <paramref name="index"/>; none when the frame holds no card.</summary>
    public Card? GetCard(int index) => cardList.GetValueOrDefault(index);

    /// <summary>The figure on frame <paramref name="index"/>; none when the frame holds no figure.</summary>
    public Figure? GetFigure(int index) => figureList.GetValueOrDefault(index);

    /// <summary>Empties frame <paramref name="i"/> (card and figure) and returns its figure; nothing is animated.</summary>
    public Figure? RemoveAt(int i)
    {
        var figure = GetFigure(i);
        if (cardList.ContainsKey(i)) cardList[i] = null;
        if (figureList.ContainsKey(i)) figureList[i] = null;
        return figure;
    }

    /// <summary>The world position of frame <paramref name="index"/>; none outside the row.</summary>
    public Vector3? GetTableWPos(int index) => IsFrame(index) ? frameList[index].Transform.Position : null;

    /// <summary>Does nothing: the table shows no takeable marks.</summary>
    public void UpdateCanGet(int[]? ids) { }

    /// <summary>The drop-target highlight on every monster figure, started at once.</summary>
    public void PlayAtackCardDroppableEffect()
    {
        foreach (var figure in figureList.Values)
            if (figure is { IsMonster: true }) figure.GetPlayDroppableCardEffect();
    }

    /// <summary>The drop-target highlight on every figure that is no monster, started at once.</summary>
    public void PlayPurchaseCardDroppableEffect()
    {
        foreach (var figure in figureList.Values)
            if (figure is { IsMonster: false }) figure.GetPlayDroppableCardEffect();
    }

    /// <summary>Stops the drop-target highlight on every figure.</summary>
    public void StopCardDroppableEffect()
    {
        foreach (var figure in figureList.Values) figure?.GetStopDroppableCardEffect();
    }

    /// <summary>For developer logs: each key, ":" and its figure's text or "Null", each followed by ", ".</summary>
    public string FigureListToString()
    {
        var text = new StringBuilder();
        foreach (var (key, figure) in figureList)
            text.Append(key.ToString(CultureInfo.InvariantCulture)).Append(':').Append(figure?.ToString() ?? "Null").Append(", ");
        return text.ToString();
    }

    /// <summary>
    /// Refreshes the numbers and stand colour of every figure present, at once: it runs from a queued callback that has
    /// steps after it, where a callback it queued would be lost.
    /// </summary>
    public void UpdateFigure()
    {
        foreach (var figure in figureList.Values) figure?.UpdateParamAndColor();
    }

    protected override void OnStart()
    {
        if (deck is { } d)
        {
            deckPosition = d.Transform.Position;
            deckRotation = d.Transform.Rotation;
        }
        StartRoutine(WaitGoing());
    }

    private IEnumerator WaitGoing()
    {
        while (!Game.Instance.Going) yield return new WaitForSeconds(WaitSeconds);
        SetUp();
    }

    private void SetUp()
    {
        var game = Game.Instance;
        if (game.Table is not { } table) return;
        setUp = true;
        UpdateMaxCardFrame(table.Max, table.StartingCards);

        var opening = new Sequence();
        var open = new Sequence();
        var starting = table.StartingCards;
        var drawn = new List<int>(starting.Length);
        for (int i = 0; i < starting.Length; i++)
        {
            if (!IsFrame(i))
            {
                Problem("starting card", i, "beyond the", frameList.Count, "frames is not drawn");
                continue;
            }
            opening.Insert(i * figurePopInterval + FirstDrawAt, GetDrawCardTween(starting[i], i, false));
            drawn.Add(i);
        }
        foreach (int i in drawn) open.Insert(i * figurePopInterval + FirstDrawAt + OpenDelay, GetOpenCardTween(i));
        opening.AppendInterval(0.5f);
        // The ready signal is the opening's own last step: a prepend onto a playing or discarded main sequence plays
        // the opening at once, and a callback queued behind it then would be lost.
        opening.AppendCallback(static () => BattleController.Instance?.StartOk());
        if (BattleController.Instance is { } controller) controller.PrependTween(opening);

        table.DrawCardSetEvent += DrawCardSetHandler;
        table.OpenDiceEvent += OpenBaseDiceHandler;
        table.AddBaseDiceEvent += AddBaseDiceHandler;
        table.RemoveBaseDiceEvent += RemoveBaseDiceHandler;
        table.AddAdditionalDiceEvent += AddAdditionalDiceHandler;
        table.RemoveAdditionalDiceEvent += RemoveAdditionalDiceHandler;
        table.ChangeDiceEvent += ChangeDiceHandler;
        table.UpdateCardViewEvent += UpdateCardViewHandler;
        table.UpdateCardsIndexEvent += UpdateCardsIndexHandler;
        table.AddPileCardEvent += AddPileCardHandler;
        table.StartPileCardEvent += StartPileCardHandler;
        table.OpenPileCardEvent += OpenPileCardHandler;
        table.WinPileCardEvent += WinPileCardHandler;
        table.EndPileCardEvent += EndPileCardHandler;
        table.DamageCardEvent += DamageCardHandler;
        table.UpdateCardHpEvent += UpdateCardHpHandler;
        table.VanishCardEvent += VanishCardHandler;
        table.BuriedCardEvent += BuriedCardHandler;
        if (game.PlayerEntrant is { } seat) seat.DropCardSucsessEvent += DropCardSucsessHandler;
    }

    /// <summary>Makes frames and pile markers up to <paramref name="max"/> (at most <see cref="MaxFrames"/>) and lays the row out.</summary>
    public void UpdateMaxCardFrame(int max, int[]? idSet)
    {
        if (max > MaxFrames)
        {
            Problem("a table of", max, "frames is cut to", MaxFrames);
            max = MaxFrames;
        }
        int n = max - frameList.Count;
        if (n < 1) return;
        var resources = Host.Resources;
        var names = Game.Instance.EntrantSet.Select(static s => s.Name).ToArray();
        for (int i = 0; i < n; i++)
        {
            var frame = resources.Instantiate(FrameTemplatePath)
                ?? throw new InvalidOperationException("the duel scene registers " + FrameTemplatePath);
            frame.SetActive(false);
            frame.Transform.SetParent(Transform, keepWorldPose: true);
            frameRestRotations.Add(frame.Transform.Rotation);
            frameList.Add(frame);

            var pile = resources.Instantiate(PileTemplatePath)?.GetComponent<IPile>()
                ?? throw new InvalidOperationException("the duel scene registers a pile marker at " + PileTemplatePath);
            pile.SceneObject.Transform.SetParent(Transform, keepWorldPose: false);
            pile.InitEntrant(names);
            pileList.Add(pile);
        }
        UpdateFramePosition(idSet);
        for (int i = 0; i < max; i++) PlacePile(i);
    }

    /// <summary>Lays the frames out for one card id per frame: widths by base size, the row centred on the base point.</summary>
    public void UpdateFramePosition(int[]? idSet)
    {
        idSet ??= [];
        int count = Math.Min(idSet.Length, frameList.Count);
        var widths = new float[count];
        for (int j = 0; j < count; j++) widths[j] = FrameWidth(idSet[j]);
        var xs = AlignCenter.GetXSet(widths);
        var basePoint = drawBasePoint?.LocalPosition ?? Vector3.Zero;
        for (int j = 0; j < count; j++)
        {
            var frame = frameList[j].Transform;
            var rest = frame.LocalScale;
            frame.LocalScale = Vector3.Zero;
            frame.LocalPosition = basePoint + Vector3.UnitY * Card.HalfHight + new Vector3(xs[j], FrameHeight, 0);
            frame.LocalRotation = Rotation.AngleAxis(-80, Vector3.UnitX) * frameRestRotations[j];
            frame.ScaleTo(rest, 0.2f).WithEase(Ease.OutQuad);
        }
    }

    /// <summary>Builds the draw of card <paramref name="cardIDs"/> onto frame <paramref name="index"/>; building places the card and figure.</summary>
    public Sequence GetDrawCardTween(int cardIDs, int index, bool bossFlag)
    {
        var seq = new Sequence();
        if (!IsFrame(index))
        {
            Problem("no frame", index, "to draw card", cardIDs, "onto");
            return seq;
        }
        ReturnToPool(index);
        var pool = CardPoolManager.Instance;
        var c = pool.GetFreeCard(false);
        cardList[index] = c;
        c.TouchMode = Card.CardTouchMode.Figure;
        c.Transform.Position = deckPosition;
        c.Transform.Rotation = deckRotation;
        c.Transform.SetParent(Transform, keepWorldPose: true);
        c.Transform.LocalRotation = q;
        c.Holder = Card.CardHolder.Table;
        c.HolderIndex = index;
        c.SetBasePosition();
        c.SetCard(cardIDs);
        if (c.IsMonster) c.SetShowParamMonster();
        else c.SetShowParamArtifact();
        MarkPile(index, c);

        var route = figurePosRoutePath;
        var start = route.Length > 0 ? route[0].Position : deckPosition;
        if (pool.GetFreeFigure() is not Figure f)
        {
            Problem("no table figure for card", cardIDs, "on frame", index);
            seq.InsertCallback(DrawSeconds, static () => Sound.PlaySe(Sound.SE.CardDealShort3));
            return seq;
        }
        figureList[index] = f;
        f.Holder = Card.CardHolder.Table;
        f.SetData(c);
        f.Transform.SetParent(Transform, keepWorldPose: false);
        f.Transform.Position = start;
        f.IsBoss = bossFlag;
        if (bossFlag) f.HideFigure();

        var points = new Vector3[route.Length + 1];
        for (int i = 0; i < route.Length; i++) points[i] = route[i].Position;
        points[^1] = LandingPoint(index);
        seq.Append(f.Transform.MoveTo(start, 0.01f));
        seq.Append(f.Transform.PathTo(points, 0.7f, PathMode.CatmullRom).WithEase(Ease.InOutCirc));
        seq.InsertCallback(DrawSeconds, static () => Sound.PlaySe(Sound.SE.CardDealShort3));
        if (!bossFlag) return seq;

        BattleController.Shell.SwitchBgm(nameof(Sound.BGM.Boss));
        if (cardIDs == StageChangeBossId)
        {
            if (SceneObject.Find(StageChangerName)?.GetComponent<IStageChanger>() is { } changer)
                seq.Insert(DrawSeconds, changer.GetChangeStageTween());
            else Problem("boss", cardIDs, "has no", StageChangerName, "in the scene; its stage stays as it is");
            return seq;
        }
        var boss = new Sequence()
            .AppendCallback(() => f.GetPlayEffecBossPopTween())
            .AppendCallback(static () => Sound.PlaySe(Sound.SE.Quake))
            .AppendInterval(1f)
            .AppendCallback(f.ShowFigure)
            .AppendInterval(3f)
            .AppendCallback(f.ResetEffect);
        if (Camera.Main is { } camera) boss.Insert(0.4f, camera.Transform.ShakePosition(1.5f, 0.2f, 10, 90, fadeOut: true));
        seq.Insert(DrawSeconds, boss);
        return seq;
    }

    /// <summary>Builds the show of frame <paramref name="index"/>'s card to the camera; building puts the card beside the open point.</summary>
    public Sequence GetOpenCardTween(int index)
    {
        var seq = new Sequence();
        if (GetCard(index) is not { } c) return seq;
        var p = OpenCardPos?.Transform.Position ?? Vector3.Zero;
        c.Transform.Position = new Vector3(p.X - 2, p.Y, p.Z);
        if (Camera.Main is { } camera)
        {
            c.Transform.Up = -camera.Transform.Forward;
            c.Transform.Forward = -camera.Transform.Up;
        }
        var frame = frameList[index].Transform;
        seq.AppendCallback(c.OffGesture);
        seq.Join(c.Transform.MoveXTo(p.X, 0.1f, local: true));
        seq.AppendInterval(1f);
        if (GetFigure(index) is { } f) seq.Append(f.PopAllParamTween());
        seq.Append(c.Transform.MoveXTo(p.X - 1.5f, 0.1f, local: true));
        seq.AppendCallback(() =>
        {
            c.cardObject?.SetActive(false);
            c.Transform.LocalRotation = Rotation.Euler(100, 0, 180);
            c.Transform.Position = frame.Position;
            c.SetBasePosition();
        });
        seq.AppendCallback(c.OnGesture);
        return seq;
    }

    // New table cards: the camera back to the seat's pose, then the draws, queued; the opens start at once.
    private void DrawCardSetHandler(object? sender, TableCardSetEventArgs args)
    {
        if (BattleController.Instance is not { } controller) return;
        var camera = Camera.Main;
        var cameraMove = new Sequence();
        if (camera is not null && SeatCameraPose() is var (position, rotation))
        {
            cameraMove.Append(camera.Transform.MoveTo(position, 0.5f));
            cameraMove.Join(camera.Transform.RotateTo(rotation, 0.5f));
        }
        controller.AddTween(cameraMove);

        var ids = args.IDSet ?? [];
        var indexes = args.IndexSet ?? [];
        var bosses = args.BossFlags ?? [];
        int n = Math.Min(ids.Length, indexes.Length);
        if (ids.Length != indexes.Length)
            Problem("a table draw of", ids.Length, "ids and", indexes.Length, "indexes draws", n);
        if (n == 0) return;

        var draws = new Sequence();
        var drawn = new List<(int At, int Index)>(n);
        for (int i = 0; i < n; i++)
        {
            if (!IsFrame(indexes[i]))
            {
                Problem("no frame", indexes[i], "for table card", ids[i]);
                continue;
            }
            bool boss = i < bosses.Length && bosses[i] == 1;
            draws.Insert(i * figurePopInterval, GetDrawCardTween(ids[i], indexes[i], boss));
            drawn.Add((i, indexes[i]));
        }
        controller.AddTween(draws);
        var open = new Sequence();
        foreach (var (at, index) in drawn) open.Insert(at * figurePopInterval + OpenDelay, GetOpenCardTween(index));
    }

    // The row re-indexed by the server: cards, figures and piles move to their new keys; nothing is lost or listed twice.
    private void UpdateCardsIndexHandler(object? sender, TableUpdateCardsIndexArgs args)
    {
        var shifts = args.IndexSet ?? [];
        UpdateFramePosition(args.IDSet);

        var cards = new Dictionary<int, Card?>();
        var figures = new Dictionary<int, Figure?>();
        var piles = new IPile?[pileList.Count];
        foreach (int k in cardList.Keys.ToArray())
        {
            var card = cardList[k];
            var figure = figureList.GetValueOrDefault(k);
            if (k >= shifts.Length) Problem("re-index: no shift for frame", k, "; it keeps its place");
            int to = k + (k < shifts.Length ? shifts[k] : 0);
            if (!IsFrame(to))
            {
                Problem("re-index: frame", k, "moves to", to, "outside the", frameList.Count, "frames; its card goes back to the pool");
                Restitute(card, figure);
                continue;
            }
            bool present = card is not null || figure is not null;
            if (present && (cards.GetValueOrDefault(to) is not null || figures.GetValueOrDefault(to) is not null))
            {
                Problem("re-index: frame", k, "lands on", to, "which another card took; that card goes back to the pool");
                Restitute(cards[to], figures.GetValueOrDefault(to));
            }
            if (present || !cards.ContainsKey(to))
            {
                cards[to] = card;
                figures[to] = figure;
            }
            if (IsPile(k) && to < piles.Length) piles[to] = pileList[k];
        }
        // A position no marker moved to keeps its own when that one did not move, else takes the next unmoved one:
        // every marker stays listed exactly once.
        var placed = piles.Where(static p => p is not null).ToHashSet();
        for (int i = 0; i < piles.Length; i++)
            if (piles[i] is null && placed.Add(pileList[i])) piles[i] = pileList[i];
        var rest = new Queue<IPile>(pileList.Where(p => !placed.Contains(p)));
        for (int i = 0; i < piles.Length; i++) piles[i] ??= rest.Dequeue();
        cardList = cards;
        figureList = figures;
        pileList = [.. piles.Select(static p => p!)];
        foreach (var (key, figure) in figureList)
            if (figure is not null) figure.AttachedCard = cardList.GetValueOrDefault(key);

        BattleController.Instance?.AddTween(GetUpdateCardsIndexTween());
    }

    /// <summary>Builds the figures' 0.2 s move onto their frames; building puts the cards and markers on them at once.</summary>
    public Sequence GetUpdateCardsIndexTween()
    {
        foreach (var (key, card) in cardList)
        {
            if (card is null || !IsFrame(key)) continue;
            card.HolderIndex = key;
            card.Transform.Position = frameList[key].Transform.Position;
            card.SetBasePosition();
            MarkPile(key, card);
        }
        for (int i = 0; i < pileList.Count && i < frameList.Count; i++)
            pileList[i].SceneObject.Transform.LocalPosition = frameList[i].Transform.LocalPosition;
        var seq = new Sequence();
        foreach (var (key, figure) in figureList)
            if (figure is not null && IsFrame(key)) seq.Join(figure.Transform.MoveTo(LandingPoint(key), 0.2f));
        return seq;
    }

    // Queued through the model's card-view update; it runs with steps after it, so it refreshes at once.
    private void UpdateCardViewHandler(object? sender, EventArgs args) => BattleController.Instance?.AddFunc(UpdateFigure);

    private void OpenBaseDiceHandler(object? sender, DiceEventArgs args) => diceManager?.DiceRoll(args.DiceSet);

    private void AddBaseDiceHandler(object? sender, DiceEventArgs args) { }

    private void RemoveBaseDiceHandler(object? sender, DiceEventArgs args) { }

    private void AddAdditionalDiceHandler(object? sender, DiceEventArgs args) => diceManager?.RollAdditionalDice(args.DiceSet);

    private void RemoveAdditionalDiceHandler(object? sender, DiceEventArgs args) => diceManager?.DeleteAdditionalDice(args.DiceSet);

    private void ChangeDiceHandler(object? sender, ChangeDiceEventArgs args) => diceManager?.ChangeDice(args.DiceIndex, args.DiceNum);

    private float FrameWidth(int cardId) => Orvalen.Models.Card.ID(cardId)?.BaseSize switch
    {
        1 => FigureWidthM,
        2 => FigureWidthL,
        _ => FigureWidthS,
    };

    private Vector3 LandingPoint(int index)
    {
        var at = frameList[index].Transform.Position;
        return new Vector3(at.X, 0, at.Z * 0.95f);
    }

    private void PlacePile(int i)
    {
        var pile = pileList[i].SceneObject.Transform;
        var frame = frameList[i].Transform;
        pile.LocalPosition = frame.LocalPosition;
        pile.LocalRotation = frame.LocalRotation;
    }

    private void MarkPile(int index, Card card)
    {
        if (!IsPile(index)) return;
        var pile = pileList[index];
        pile.SetPileKind(card.CardData?.Kind ?? 0);
        pile.BonusPoint = card.CardData?.Point ?? 0;
    }

    // A frame that still holds a card gives it back before a new one lands, else it would stay on screen out of the pool.
    private void ReturnToPool(int index)
    {
        var card = GetCard(index);
        var figure = GetFigure(index);
        if (card is null && figure is null) return;
        Problem("frame", index, "still holds a card; it goes back to the pool");
        Restitute(card, figure);
        RemoveAt(index);
    }

    private static void Restitute(Card? card, Figure? figure)
    {
        var pool = CardPoolManager.Instance;
        if (card is not null) pool.RestitutionCard(card);
        if (figure is not null) pool.RestitutionFigure(figure);
    }

    // The seat's camera pose, from the seat manager on "Entrants" when the handler runs; none without a seat manager.
    private static (Vector3 Position, Quaternion Rotation)? SeatCameraPose() =>
        SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<IEntrantManager>() is { } seats
            ? (seats.GetCameraPosition(), seats.GetCameraRotate())
            : null;

    private bool IsFrame(int index) => index >= 0 && index < frameList.Count;

    private bool IsPile(int index) => index >= 0 && index < pileList.Count;

    /// <summary>Server data that the table cannot show as told: logged, and the rest of the event goes on.</summary>
    internal static void Problem(params object?[] values) => Logger.Write(LogLevel.LogYellow, ["BattleTable:", .. values]);
}
