using System.Collections;
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;
using SeatModel = Orvalen.Models.Entrant;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's table (scenario "table"). In a duel scene without a seat manager of its own it puts an object
/// "Entrants" that acts as the seat manager and the player's seat view, as far as the scenario needs: it sets the seat
/// up once the duel goes and every avatar is loaded (the camera at the seat's pose, the supply row, the discard stack
/// and the hand given the seat, then the supply row's opening draw queued), and hands on the seat's throws from the
/// deck, supply prices, supply cards taken and card refreshes. Once the seat is set up, by either, it logs each table
/// moment the script takes a picture of, in the frame the duel's queue reaches it.
/// </summary>
internal static class SandboxSeats
{
    public const string Scenario = "table";

    public const string TableDrawLogLine = "TableSandbox: table draw";
    public const string SupplyDrawnLogLine = "TableSandbox: supply drawn";
    public const string PriceLogLine = "TableSandbox: supply price";
    public const string ThrowLogLine = "TableSandbox: throws";
    public const string PileLogLine = "TableSandbox: pile";
    public const string DamageLogLine = "TableSandbox: damage";
    public const string BurialLogLine = "TableSandbox: burial";

    /// <summary>Shows the invisible frames and anchors as outlines (the sandbox's switch, off unless set).</summary>
    public static bool OutlineAnchors { get; set; }

    public static void Register(GameHost host)
    {
        SandboxSeatDriver? driver = null;
        Game? logged = null;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is null)
            {
                (driver, logged) = (null, null);
                return;
            }
            var seats = SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<IEntrantManager>();
            // A duel scene that has its own seat manager needs none from the sandbox.
            if (seats is null && !driver.IsAlive())
            {
                driver = new SceneObject(EntrantManager.ObjectName).AddComponent<SandboxSeatDriver>();
                return;
            }
            // After the seat is set up, so each line follows what the seat view queued for the same event.
            var game = Game.Instance;
            if (seats is { IsSetUp: true } && logged != game && game.PlayerEntrant is { } seat && game.Table is { } table)
            {
                logged = game;
                LogMoments(seat, table);
            }
        });
    }

    private static void LogMoments(Orvalen.Models.Entrant seat, Orvalen.Models.Table table)
    {
        seat.ThrowCardsFromDeckEvent += static (_, _) => Logger.Log(ThrowLogLine);
        seat.UpdateSupplyCardPriceEvent += static (_, _) => BattleController.Instance?.AddFunc(static () => Logger.Log(PriceLogLine));
        table.DrawCardSetEvent += static (_, _) => Logger.Log(TableDrawLogLine);
        table.StartPileCardEvent += static (_, _) => Logger.Log(PileLogLine);
        table.DamageCardEvent += static (_, _) => Logger.Log(DamageLogLine);
        table.BuriedCardEvent += static (_, _) => Logger.Log(BurialLogLine);
    }
}

/// <summary>The seat manager and seat view stand-in of <see cref="SandboxSeats"/>.</summary>
internal sealed class SandboxSeatDriver : Component, IEntrantManager
{
    private const float ThrowInterval = 0.12f;

    private Vector3 cameraPosition;
    private Quaternion cameraRotation = Quaternion.Identity;
    private Supply? supply;
    private Trash? trash;
    private Hand? hand;

    public IEntrantView? Entrant => null;

    public bool IsSetUp { get; private set; }

    public Vector3 GetCameraPosition() => cameraPosition;

    public Quaternion GetCameraRotate() => cameraRotation;

    protected internal override void OnStart()
    {
        // The pose the duel's views were laid out for: the main camera's as the duel scene places it.
        if (Camera.Main is { } camera)
        {
            cameraPosition = camera.Transform.Position;
            cameraRotation = camera.Transform.Rotation;
        }
        StartRoutine(WaitForDuel());
    }

    private IEnumerator WaitForDuel()
    {
        while (!Game.Instance.Going) yield return new WaitForSeconds(1f);
        while (!Game.Instance.IsAllAvatarOK) yield return new WaitForSeconds(1f);
        SetUp();
    }

    private void SetUp()
    {
        var game = Game.Instance;
        int index = game.MyIndex;
        if (game.PlayerEntrant is not { } seat || BattleController.Instance is not { } controller) return;
        Listen(seat);

        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = cameraPosition;
            camera.Transform.Rotation = cameraRotation;
        }
        supply = SceneObject.Find(TablePart.SupplyName)?.GetComponent<Supply>();
        trash = SceneObject.Find(TablePart.TrashName)?.GetComponent<Trash>();
        hand = SceneObject.Find(Hand.ObjectName)?.GetComponent<Hand>();
        var draw = new Sequence();
        if (supply is not null)
        {
            supply.SetMyIndex(index);
            draw.Join(supply.GetDrawCardSetTween());
        }
        trash?.SetMyIndex(index);
        hand?.SetMyIndex(index, true);
        IsSetUp = true;
        controller.AddTween(draw);
        controller.AddFunc(static () => Logger.Log(SandboxSeats.SupplyDrawnLogLine));
        if (SandboxSeats.OutlineAnchors) SceneObject.AddComponent<AnchorOutlines>();
    }

    private void Listen(SeatModel seat)
    {
        seat.ThrowCardsFromDeckEvent += ThrowCardsFromDeckHandler;
        seat.UpdateSupplyCardPriceEvent += UpdateSupplyCardPriceHandler;
        seat.UpdateCardViewEvent += UpdateCardViewHandler;
        seat.GotCardEvent += GotCardHandler;
    }

    // The deck's cards onto the discard stack, 0.12 s apart, each flight beginning with the deck's shrink.
    private void ThrowCardsFromDeckHandler(object? sender, CardSetEventArgs args)
    {
        if (trash is null || args.IDSet is not { Length: > 0 } ids || BattleController.Instance is not { } controller) return;
        var from = hand?.GetDeckPosition() ?? trash.Transform.Position + new Vector3(2, 0, -1);
        var seq = new Sequence();
        for (int i = 0; i < ids.Length; i++)
        {
            var card = CardPoolManager.Instance.GetFreeCard(false);
            card.SetCard(ids[i]);
            card.Transform.Position = from;
            card.SetShowParamNon();
            if (hand is not null) seq.Insert(i * ThrowInterval, hand.DeckScaleTween(-1));
            seq.Insert(i * ThrowInterval, trash.GoToTween(card));
        }
        controller.AddTween(seq);
    }

    private void UpdateSupplyCardPriceHandler(object? sender, SupplyUpdateCardPriceArgs args) =>
        supply?.UpdateSupplyCardPrice(args.PileIndex, args.ChangedPrice);

    private void UpdateCardViewHandler(object? sender, EventArgs args)
    {
        if (BattleController.Instance is not { } controller) return;
        if (supply is { } s) controller.AddFunc(s.UpdateCardView);
        if (hand is { } h) controller.AddFunc(h.UpdateCardView);
        if (trash is { } t) controller.AddFunc(t.UpdateCardView);
    }

    // A supply card the player got leaves its slot and flies off the top of the screen back into the pool.
    private void GotCardHandler(object? sender, GotCardEventArgs args)
    {
        if (args.PileType != Card.DIST_SUPPLY || supply?.RemoveAt(args.PileIndex) is not { } card) return;
        var up = Camera.Main?.Transform.Up ?? Vector3.UnitY;
        BattleController.Instance?.AddTween(new Sequence()
            .Append(card.Transform.MoveTo(card.Transform.Position + up * 6, 0.3f).WithEase(Ease.InQuad))
            .AppendCallback(() => CardPoolManager.Instance.RestitutionCard(card)));
    }
}

/// <summary>Outlines the table's and the supply row's frames and the table's anchors with small markers that follow them.</summary>
internal sealed class AnchorOutlines : Component
{
    private readonly List<(Transform Anchor, Transform Marker)> markers = [];

    protected internal override void OnUpdate()
    {
        var table = SceneObject.Find(BattleTable.ObjectName)?.GetComponent<BattleTable>();
        var supply = SceneObject.Find(TablePart.SupplyName)?.GetComponent<Supply>();
        var anchors = new List<Transform>();
        if (table is not null)
        {
            anchors.AddRange(table.frameList.Select(static f => f.Transform));
            anchors.AddRange(table.figurePosRoutePath);
            if (table.OpenCardPos is { } open) anchors.Add(open.Transform);
        }
        if (supply is not null) anchors.AddRange(supply.frameList.Select(static f => f.Transform));
        foreach (var anchor in anchors.Where(a => markers.All(m => m.Anchor != a)))
        {
            var marker = new SceneObject("AnchorOutline");
            var ring = marker.AddComponent<SpriteRenderer>();
            ring.Sprite = ScreenBuilder.Frame("anchor outline", Color.Clear, new Color(0.3f, 1f, 0.5f, 1f), 32, 2);
            markers.Add((anchor, marker.Transform));
        }
        foreach (var (anchor, marker) in markers)
        {
            marker.Position = anchor.Position;
            marker.Rotation = anchor.Rotation;
        }
    }
}
