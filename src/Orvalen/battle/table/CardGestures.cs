using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The card view's touch: taps, drags, long presses, drops and spring-backs, in the duel and in the deck editor.
public sealed partial class Card
{
#pragma warning disable IDE1006 // kept: the drop command's place types under their given names
    public const int DIST_TABLE = 1;
    public const int DIST_SUPPLY = 2;
#pragma warning restore IDE1006

    /// <summary>Hold time after which a long press acts.</summary>
    public const float OverFeatureTime = 1.7f;

    /// <summary>The duel's lift of a held card, in screen pixels.</summary>
    private const float DuelLift = 100f;

    private const float DeckEditDepth = 800f;
    private const float SpringSeconds = 0.2f;

    /// <summary>
    /// The turn that lays a card face-on under a rotation: its face (local +Y) along the rotation's −Z and its top
    /// (local −Z) along the rotation's +Y. A card facing a camera takes the camera's rotation times this.
    /// </summary>
    public static readonly Quaternion FaceOnTurn =
        Rotation.AngleAxis(-180f, Vector3.UnitZ) * Rotation.AngleAxis(-90f, Vector3.UnitX);

    private static readonly Quaternion deckEditRotation = Rotation.Euler(90, 180, 0);

    // The drop-place cast writes here; shared by every card view of the thread, one cast at a time.
    [ThreadStatic]
    private static List<RaycastHit>? hitBuffer;

    private Vector3 beforePosition;
    private Quaternion beforeRotation = Quaternion.Identity;
    private bool dragged;
    private Vector3 screenToWorldPointPosition;
    private Vector3Tween? moveTween;
    private Vector3 dropPosition;
    private Quaternion dropRotation = Quaternion.Identity;
    private float featureTime;
    private Vector3 stayPositin;
    private float stayRange = 30f;
    private bool bTmpPickUp;
    private Vector3 pointer;
    private bool inDeckEdit;
    private Action? chaseStep;
    private bool registered;
    // Lifted by the hand strip: drawn by the dice camera over the table until it has sprung back home.
    private bool heldOnTop;

    /// <summary>Raised when a <see cref="CardTouchMode.Clickable"/> card is released in the deck editor.</summary>
    public event EventHandler? ClickCardEvent;

    /// <summary>Filled by the hand's in-place prompt; a release of a <see cref="CardHolder.Select"/> card runs it.</summary>
    public Action<Card>? SelectCallback { get; set; }

    /// <summary>True while the card is held by a drag.</summary>
    public bool Dragged => dragged;

    public float FeatureTime => featureTime;

    public bool TmpPickUp => bTmpPickUp;

    /// <summary>The spring-back home, local to the parent.</summary>
    public (Vector3 Position, Quaternion Rotation) Home => (beforePosition, beforeRotation);

    /// <summary>The held card's current world target.</summary>
    public Vector3 Target => screenToWorldPointPosition;

    public int Order => 100;

    SceneObject? IInputGesture.SceneObject => SceneObject;

    public bool IsGestureProcess(GestureInfo info) => true;

    /// <summary>Registers with the gesture dispatcher, when there is one.</summary>
    public void OnGesture()
    {
        if (InputGestureManager.Instance is not { } manager) return;
        manager.RegisterGesture(this);
        registered = true;
    }

    public void OffGesture()
    {
        if (InputGestureManager.Instance is { } manager) manager.UnregisterGesture(this);
        registered = false;
    }

    internal bool IsRegistered => registered;

    protected override void OnEnabled() => OnGesture();

    protected override void OnDisabled() => OffGesture();

    protected override void OnDestroyed() => OffGesture();

    public void SetBasePosition() => SetHomeLocation(Transform.LocalPosition, Transform.LocalRotation);

    public void SetHomeLocation(Vector3 pos, Quaternion rot)
    {
        beforePosition = pos;
        beforeRotation = rot;
    }

    /// <summary>True when the card lies face down: its up axis points down or sideways.</summary>
    public bool IsReverse() => Transform.Up.Y <= 0;

    public void OnGestureDown(GestureInfo info)
    {
        if (holder == CardHolder.Hand) return;
        if (DeckEdit() is { } editor) editor.Builder.SetEnabledSegmentButtons(false);
        bool reverse = IsReverse();
        if ((reverse && touchMode == CardTouchMode.Clickable) || (!reverse && touchMode != CardTouchMode.Ignore)) OnClick();
    }

    public void OnGestureDrag(GestureInfo info)
    {
        if (holder == CardHolder.Hand) return;
        Drag(info.ScreenPosition);
    }

    public void OnGestureUp(GestureInfo info)
    {
        var screen = ScreenState();
        if (screen == MainController.SceneState.Battle && holder == CardHolder.Select)
        {
            GestureUpBattleSelectHandler();
            return;
        }
        if (!dragged) return;
        if (screen == MainController.SceneState.DeckEdit) GestureUpDeckEditHandler(info);
        else if (screen == MainController.SceneState.Battle) GestureUpBattleHandler();
    }

    public void OnGestureFlick(GestureInfo info)
    {
    }

    /// <summary>Springs back to the home: 0.2 s, and a table card's body turns flat and hides again.</summary>
    public void GestureUpHandler()
    {
        moveTween?.Kill();
        moveTween = null;
        var body = cardObject;
        if (touchMode == CardTouchMode.Figure && body is not null)
            body.Transform.RotateTo(new Vector3(-90, 0, 0), SpringSeconds, RotateMode.FastBeyond360, local: true);
        Transform.MoveLocalTo(beforePosition, SpringSeconds);
        bool hideBody = touchMode == CardTouchMode.Figure;
        Transform.RotateTo(Rotation.ToEuler(beforeRotation), SpringSeconds, RotateMode.Fast, local: true).OnComplete(() =>
        {
            if (heldOnTop)
            {
                heldOnTop = false;
                ChangeLayerCard();
            }
            if (body is null || !body.IsAlive()) return;
            body.Transform.LocalRotation = Quaternion.Identity;
            body.SetActive(!hideBody);
        });
        dragged = false;
    }

    /// <summary>Stops the chase where the card is.</summary>
    public void GestureUpDontMoveHandler()
    {
        moveTween?.Kill();
        moveTween = null;
        dragged = false;
    }

    /// <summary>The dropped card goes onto the pile of its frame.</summary>
    public void DropPile(Vector3 dropPileWorldPos)
    {
        TouchMode = CardTouchMode.Ignore;
        var parent = Transform.Parent?.Position ?? Vector3.Zero;
        dropPosition = dropPileWorldPos - parent - new Vector3(0, 0.8f, 0) - new Vector3(0, 0, 0.8f);
        dropRotation = Rotation.AngleAxis(180, Vector3.UnitY);
        SetHomeLocation(dropPosition, dropRotation);
        GestureUpHandler();
    }

    /// <summary>The server's verdict on a drop: accepted, the card stands in the dropped row; refused, it springs back into the hand.</summary>
    public void BattleDropJudge(bool success, int dropCount)
    {
        if (success)
        {
            TouchMode = CardTouchMode.Feature;
            dropPosition = new Vector3(dropCount * 0.6f, (dropCount + 1) * Thickness, -dropCount * Thickness);
            dropRotation = Rotation.AngleAxis(180, Vector3.UnitY);
            SetHomeLocation(dropPosition, dropRotation);
        }
        GestureUpHandler();
    }

    public void BattleGotAction(bool success) => TouchMode = CardTouchMode.Feature;

    public void BattleGotArtifact(bool success) => TouchMode = CardTouchMode.Feature;

    /// <summary>The touch strip lifts this hand card: 100 pixels out of the fan, face-on, waiting there.</summary>
    public void TmpPickUpOn() => HandFeature();

    public void TmpPickUpDrag(Vector3 screanPoint)
    {
        bTmpPickUp = true;
        Drag(screanPoint);
    }

    /// <summary>The finger left the strip: back to the lifted pose.</summary>
    public void TmpPickUpOut()
    {
        if (!bTmpPickUp) return;
        StopDropEffects();
        GestureUpBattleBaseHandler();
        HandFeature();
        bTmpPickUp = false;
    }

    /// <summary>The finger lifted: with <paramref name="bDrop"/> the drop check, otherwise back into the fan.</summary>
    public void TmpPickUpOff(bool bDrop)
    {
        BattleController.Instance?.FadeOutCardTextPanel();
        StopDropEffects();
        bTmpPickUp = false;
        if (bDrop) GestureUpBattleHandler();
        else GestureUpBattleBaseHandler();
    }

    // Cleaning for the pool also ends any touch the view was part of.
    internal void ResetTouch()
    {
        dragged = false;
        bTmpPickUp = false;
        heldOnTop = false;
        featureTime = 0;
        SelectCallback = null;
        moveTween = null;
    }

    private static IDeckEditController? DeckEdit() =>
        ScreenState() == MainController.SceneState.DeckEdit ? ScreenRouter.Current.Find<IDeckEditController>() : null;

    private void OnClick()
    {
        if (ScreenState() != MainController.SceneState.Battle) return;
        Transform.KillTweens();
        ShowText();
    }

    private void ShowText()
    {
        if (cardData is { } data && data.PowerData is not null)
            BattleController.Instance?.UpdateCardTextUI(data.Caption, data.Name);
    }

    private void Drag(Vector3 mousePos)
    {
        pointer = mousePos;
        var screen = ScreenState();
        if (screen == MainController.SceneState.DeckEdit) DragDeckEdit(mousePos);
        else if (screen == MainController.SceneState.Battle) DragBattle(mousePos);
    }

    private void DragDeckEdit(Vector3 mousePos)
    {
        if (ScreenRouter.Current.Find<IDeckEditController>() is not { } editor || editor.UICamera is not { } camera) return;
        screenToWorldPointPosition = camera.ScreenToWorldPoint(new Vector3(mousePos.X, mousePos.Y, DeckEditDepth));
        if (dragged) return;
        dragged = true;
        if (touchMode == CardTouchMode.Clickable) return;
        inDeckEdit = true;
        moveTween = Chase(SpringSeconds);
        Transform.Rotation = deckEditRotation;
    }

    private void DragBattle(Vector3 mousePos)
    {
        if (IsReverse() || touchMode == CardTouchMode.Ignore) return;
        if (touchMode == CardTouchMode.ListUp)
        {
            ListUp();
            return;
        }
        if (Camera.Main is not { } camera) return;
        var (target, depth) = LiftTarget(camera, mousePos);
        if (touchMode != CardTouchMode.Pickup && cardObject is { } body)
        {
            body.Transform.LocalRotation = Quaternion.Identity;
            body.SetActive(true);
        }
        if (!dragged || (touchMode == CardTouchMode.Pickup && !Game.Instance.IsUntouchable))
            screenToWorldPointPosition = camera.ScreenToWorldPoint(new Vector3(target, depth));
        FaceCamera(camera);
        // Without an effect player there is nothing to start or stop (and no sequence to make every frame).
        if (holder == CardHolder.Hand && effectPlayer is not null)
        {
            bool over = IsCanDrop(holder);
            bool playing = IsPlayingCanDropEffect();
            if (over && !playing) effectPlayer.Play(CardEffects.CanDrop);
            else if (!over && playing) effectPlayer.Stop(CardEffects.CanDrop);
        }
        if (dragged) return;
        Transform.KillTweens();
        cardObject?.Transform.KillTweens();
        dragged = true;
        BattleController.Instance?.FadeInCardTextPanel();
        featureTime = 0;
        inDeckEdit = false;
        moveTween = Chase(MoveFollowSpeed);
        if (holder == CardHolder.Hand) effectPlayer?.Play(CardEffects.CanDropCard);
    }

    // The target screen point and depth of a held card by touch mode. The card's own point is its home's, so a
    // card lifted in place stays lifted instead of climbing by the lift every frame.
    internal (Vector2 Point, float Depth) LiftTarget(Camera camera, Vector3 finger)
    {
        var home = Transform.Parent is { } parent ? parent.TransformPoint(beforePosition) : beforePosition;
        var s = camera.WorldToScreenPoint(home);
        if (touchMode == CardTouchMode.Pickup)
            return finger.Y <= DropBorder * camera.PixelHeight
                ? (new Vector2(s.X, s.Y + DuelLift), 10f)
                : (new Vector2(finger.X, finger.Y + 0.3f * DuelLift), 20f);
        return (new Vector2(s.X, s.Y + 0.3f * DuelLift), touchMode == CardTouchMode.LargeFeature ? 5f : 10f);
    }

    /// <summary>The world rotation of a card facing <paramref name="camera"/>: its up axis the camera's backward, its forward the camera's down.</summary>
    public static Quaternion FacingCamera(Camera camera) => camera.Transform.Rotation * FaceOnTurn;

    private void FaceCamera(Camera camera) => Transform.Rotation = FacingCamera(camera);

    private void ListUp()
    {
        if (BattleController.Instance is not { } controller) return;
        var game = Game.Instance;
        if (holder == CardHolder.Trash)
        {
            var trash = game.PlayerEntrant?.TrashList;
            int[] ids = trash is null ? [] : [.. trash.Select(c => c.Id)];
            controller.BeginBattleCardListView(ids, ConstPhrase.UsedCardWatchTitle, ConstPhrase.UsedCardWatchCaption);
        }
        else if (holder == CardHolder.Bury)
        {
            int[] ids = game.Table is { } table ? [.. table.BuryCardList.Select(c => c.Id)] : [];
            controller.BeginBattleCardListView(ids, ConstPhrase.BurryCardWatchTitle, ConstPhrase.BurryCardWatchCaption);
        }
    }

    // One tween per held card, aimed again every frame at the stored target.
    private Vector3Tween Chase(float seconds)
    {
        chaseStep ??= ChaseStep;
        return Transform.MoveTo(screenToWorldPointPosition, seconds).WithEase(Ease.OutQuad).OnUpdate(chaseStep);
    }

    private void ChaseStep()
    {
        if (moveTween is not { } tween) return;
        tween.Retarget(screenToWorldPointPosition);
        if (inDeckEdit) UpdateFeatureTimeDeckEdit();
        else UpdateFeatureTime();
    }

    private void UpdateFeatureTime()
    {
        featureTime += Host.Time.DeltaTime;
        if (touchMode is not (CardTouchMode.Figure or CardTouchMode.SpecialFeature) || featureTime <= OverFeatureTime) return;
        if (BattleController.Instance is not { } controller) return;
        int[] piled = Game.Instance.PlayerEntrant?.GetPiledCards(HolderIndex, holder == CardHolder.Table) ?? [];
        controller.BeginFeaturedCardView(this, piled);
    }

    private void UpdateFeatureTimeDeckEdit()
    {
        if (ScreenRouter.Current.Find<IDeckEditController>() is not { } editor) return;
        if (pointer.X > editor.DropDeckX) featureTime = 0;
        else featureTime += Host.Time.DeltaTime;
        var at = Transform.Position;
        if (Vector3.Distance(at, stayPositin) > stayRange)
        {
            stayPositin = at;
            featureTime = 0;
        }
        else if (featureTime > OverFeatureTime)
        {
            featureTime = 0;
            moveTween?.Kill();
            moveTween = null;
            editor.ShowCardInfo(ID);
        }
    }

    private void GestureUpDeckEditHandler(GestureInfo info)
    {
        var editor = ScreenRouter.Current.Find<IDeckEditController>();
        if (touchMode == CardTouchMode.Clickable)
        {
            editor?.Builder.SetEnabledSegmentButtons(true);
            ClickCardEvent?.Invoke(this, EventArgs.Empty);
            dragged = false;
            return;
        }
        if (editor is null)
        {
            GestureUpHandler();
            return;
        }
        if (info.ScreenPosition.X > editor.DropDeckX)
        {
            if (!editor.CheckMaxNumPerCards(cardData?.CardUniqueId ?? 0, max) || editor.IsActiveCardInfo())
            {
                GestureUpHandler();
            }
            else
            {
                Sound.PlaySe(Sound.SE.CardSteal1);
                moveTween?.Kill();
                moveTween = null;
                Transform.LocalPosition = beforePosition;
                Transform.LocalRotation = beforeRotation;
                editor.AddDeck(ID);
            }
        }
        else
        {
            GestureUpHandler();
        }
        dragged = false;
        editor.Builder.OffIndicator();
        editor.Builder.SetEnabledSegmentButtons(true);
    }

    private void GestureUpBattleHandler()
    {
        StopDropEffects();
        switch (holder)
        {
            case CardHolder.Table or CardHolder.Supply or CardHolder.Hand:
                DropCheck();
                break;
            case CardHolder.Drop or CardHolder.Trash or CardHolder.Bury or CardHolder.Ignore:
                GestureUpBattleBaseHandler();
                break;
            case CardHolder.Select:
                GestureUpBattleSelectHandler();
                break;
        }
    }

    private void GestureUpBattleSelectHandler() => SelectCallback?.Invoke(this);

    private void DropCheck()
    {
        if (IsReverse() || touchMode == CardTouchMode.Ignore) return;
        if (holder == CardHolder.Hand && GetCardCameraRaycast() is { } target)
            DropCardAction(ID, HolderIndex, target.holder == CardHolder.Supply ? DIST_SUPPLY : DIST_TABLE, target.HolderIndex);
        else
            GestureUpHandler();
        BattleController.Instance?.FadeOutCardTextPanel();
    }

    private void GestureUpBattleBaseHandler()
    {
        if (IsReverse() || touchMode == CardTouchMode.Ignore) return;
        GestureUpHandler();
        BattleController.Instance?.FadeOutCardTextPanel();
    }

    // The drop marks start and stop at once, in the order asked: nothing waits for them.
    private void StopDropEffects()
    {
        effectPlayer?.Stop(CardEffects.CanDropCard);
        effectPlayer?.Stop(CardEffects.CanDrop);
    }

#pragma warning disable IDE0060 // kept: the drop place is asked by holder, which it does not read
    private bool IsCanDrop(CardHolder cardHlder) => GetCardCameraRaycast() is not null;
#pragma warning restore IDE0060

    /// <summary>The table or supply card under this card that it may be dropped on, or none.</summary>
    internal Card? GetCardCameraRaycast()
    {
        if (Camera.Main is not { } camera) return null;
        var s = camera.WorldToScreenPoint(Transform.Position);
        var ray = camera.ScreenPointToRay(new Vector2(s.X, s.Y));
        var hits = hitBuffer ??= new List<RaycastHit>(16);
        int count = Physics.RaycastAll(ray, hits);
        Card? found = null;
        for (int i = 0; i < count && found is null; i++)
        {
            var obj = hits[i].SceneObject;
            var candidate = obj.GetComponent<Card>() ?? obj.GetComponent<IFigure>()?.AttachedCard;
            if (candidate is null || candidate == this || candidate.holder is not (CardHolder.Table or CardHolder.Supply)) continue;
            if (candidate.IsMonster ? IsAttackCard : IsPurchaseCard) found = candidate;
        }
        hits.Clear();
        return found;
    }

    /// <summary>Input goes off once the animations already queued have played; the drop is sent at once.</summary>
    private static void DropCardAction(int card_id, int card_index, int dist_type, int dist_index)
    {
        if (BattleController.Instance is not { } controller) return;
        controller.AddFunc(static () => InputGestureManager.Instance?.AllOff("DropCardAction"));
        controller.DropCard(card_id, card_index, dist_type, dist_index);
    }

    private void HandFeature()
    {
        // Held up by the strip, and later over the table (20 from the camera, behind the figures and below the
        // cloth), the card must stay in front of everything there.
        if (!heldOnTop)
        {
            heldOnTop = true;
            ChangeLayerDice();
        }
        ShowText();
        Transform.LocalPosition = beforePosition;
        Transform.LocalRotation = beforeRotation;
        if (Camera.Main is not { } camera) return;
        var s = camera.WorldToScreenPoint(Transform.Position);
        FaceCamera(camera);
        Transform.KillTweens();
        cardObject?.Transform.KillTweens();
        dragged = true;
        BattleController.Instance?.FadeInCardTextPanel();
        screenToWorldPointPosition = camera.ScreenToWorldPoint(new Vector3(s.X, s.Y + DuelLift, 10f));
        effectPlayer?.Play(CardEffects.CanDropCard);
        inDeckEdit = false;
        moveTween = Chase(MoveFollowSpeed);
    }
}
