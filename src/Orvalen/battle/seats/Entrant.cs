using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using SeatModel = Orvalen.Models.Entrant;

namespace Orvalen.Battle;

/// <summary>
/// The local seat's view (beside the seat model of the same name): from its set-up it listens to the own seat's
/// model and turns each event into work on the hand, supply row, discard stack, table, card pool, figures, HUD and
/// panels. Moving card views between lists happens at once; animations go on the duel screen's queue, so they play
/// in the order the server's events came. Server indexes are checked here: a place with nothing on it is logged and
/// skipped, never thrown on.
/// </summary>
public sealed partial class Entrant : Component, IEntrantView
{
    /// <summary>A got artifact from this table index up came from somewhere off the table.</summary>
    public const int OffTableIndex = 255;

    /// <summary>The destination code of a got card that goes onto the deck top.</summary>
    public const int ToDeckTop = 9;

    /// <summary>How far along the main camera's up axis a card flown in starts.</summary>
    public const float FlyInHeight = 10f;

    public const float ThrowStepSeconds = 0.12f;
    public const float ClearStepSeconds = 0.1f;

#pragma warning disable IDE1006 // kept: the seat view's field names
    public Supply? supply;
    public Hand? hand;
    public Trash? trash;
    public Transform? cameraTransform;
    public Transform? MyHand;
    public Transform? MyHandPos;
    public Transform? OtherHand;
    public Transform? OtherHandPos;
    public Transform? Select;
    public Transform? SelectPos;
    public BattleTable? table;
    public int myIndex;
    public SceneObject? debCam;
#pragma warning restore IDE1006

    private IEntrantUI? hud;
    private bool subscribed;

#pragma warning disable IDE1006 // kept: the seat view's name for the HUD
    public IEntrantUI? entrantUI => hud ??= SceneObject.Find(EntrantUI.ObjectName)?.GetComponent<IEntrantUI>();
#pragma warning restore IDE1006

    /// <summary>True once <see cref="SetUp"/> has subscribed the seat's events.</summary>
    public bool IsSetUp => subscribed;

    /// <summary>Follows seat <paramref name="index"/>: subscribes to its model's events and places the anchored objects. Once only.</summary>
    public void SetUp(int index)
    {
        if (subscribed)
        {
            Logger.Write(LogLevel.LogRed, "Entrant: set up twice; the second set-up is ignored");
            return;
        }
        if (Game.Instance.Entrant(index) is not { } seat)
        {
            Logger.Write(LogLevel.LogRed, "Entrant: no seat", index, "to follow");
            return;
        }
        subscribed = true;
        myIndex = index;
        supply?.SetMyIndex(index);
        trash?.SetMyIndex(index);
        table = SceneObject.Find(BattleTable.ObjectName)?.GetComponent<BattleTable>() ?? table;
        Subscribe(seat);
        Place(MyHand, MyHandPos);
        Place(OtherHand, OtherHandPos);
        Place(Select, SelectPos);
    }

    public Supply? GetSupply() => supply;

    public BattleTable? GetTable() => table;

    public Hand? GetHand() => hand;

    public Trash? GetTrash() => trash;

    public Transform? GetCameraTransform() => cameraTransform;

    public Sequence RefreshPlayerDeck()
    {
        Game.Instance.PlayerEntrant?.ClearTrashCard();
        var cards = trash?.ClearTrash() ?? [];
        return hand?.GoToDeckTween(cards) ?? new Sequence();
    }

    public void PlayAtackCardDroppableEffect() => table?.PlayAtackCardDroppableEffect();

    public void PlayPurchaseCardDroppableEffect()
    {
        table?.PlayPurchaseCardDroppableEffect();
        supply?.PlayPurchaseCardDroppableEffect();
    }

    public void PlayAllCardDroppableEffect()
    {
        PlayAtackCardDroppableEffect();
        PlayPurchaseCardDroppableEffect();
    }

    public void StopCardDroppableEffect()
    {
        table?.StopCardDroppableEffect();
        supply?.StopCardDroppableEffect();
    }

    public void HideEntrantUI(int idx, float time) => entrantUI?.GetHideTween(idx, time);

    public void ShowEntrantUI(int idx, float time) => entrantUI?.GetShowTween(idx, time);

    public Vector3 GetTurnEndButtonPos() => entrantUI?.GetTurnEndButtonPos() ?? Vector3.Zero;

    protected override void OnStart()
    {
        if (debCam.IsAlive()) SceneObject.Destroy(debCam!);
    }

    private static void Place(Transform? target, Transform? anchor)
    {
        if (target is null || anchor is null) return;
        target.Position = anchor.Position;
        target.Rotation = anchor.Rotation;
    }

    private static BattleController? Queue => BattleController.Instance;

    private static void AddTween(Tween t)
    {
        if (Queue is { } q) q.AddTween(t);
        else
        {
            Problem("no duel screen; an animation is dropped");
            t.Kill();
        }
    }

    private static void AddFunc(Action a)
    {
        if (Queue is { } q) q.AddFunc(a);
        else Problem("no duel screen; a step is dropped");
    }

    /// <summary>Server data that the seat cannot show as told: logged; the rest of the event goes on.</summary>
    internal static void Problem(params object?[] values) => Logger.Write(LogLevel.LogYellow, ["Entrant:", .. values]);

    private static void Fatal(params object?[] values) => Logger.Write(LogLevel.LogFatal, values);
}
