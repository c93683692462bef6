using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The window over the table that resolves a pile: the target card, its hit points on a battle pile, one row per
/// seat in the order the server opens their cards, hits on the monster, and the winner's banner. Its tweens go
/// back to the caller, which queues them in the order of the server's events. Rows and the banner are pooled for
/// the life of the duel scene. Seat indexes come from the server: one outside 0 to 3 or past the seats makes no
/// row and names no winner.
/// </summary>
public sealed class BattlePileSolution : Component, IBattlePileSolution
{
    public const string ObjectName = nameof(BattlePileSolution);

    public const float OpenSeconds = 0.05f;
    public const float CloseSeconds = 0.1f;
    public const float DamageRise = 20f;

#pragma warning disable IDE1006 // kept: the window's field names
    public static readonly int MAX_PIECE = 5;
    public static readonly float PIECE_WIDTH = 90f;

    private IEntrantUI? _entrantUI;
    public BattlePilePiece? battlePilePiecePref;
    public BattlePileWiner? battlePileWinerPref;
    public Transform? battlePiecePool;
    private readonly List<BattlePilePiece> freeBattlePiece = [];
    private readonly List<BattlePilePiece> activeBattlePiece = [];
    public BattlePileWiner? BattlePieceWiner;
    public SceneObject? battielIcon;
    public SceneObject? purchaseIcon;
    public HorizontalLayoutGroup? battlePieceBoard;
    public CanvasGroup? canvasGroup;
    public Transform? cursor;
    public BattleEffectPlayer? effPlayer;
    public float artifactImageHight = 96f;
    public RectTransform? targetImagePos;
    public Image? targetMonsImage;
    public AspectRatioFitter? targetMonsImageFitter;
    public Label? DamageNum;
    public CanvasGroup? Damage;
    public Label? HPText;
    public int OddmentHP;
    public int Price;
    private bool bOpen;
    public int OpenIdx = -1;
    private int maxBidderIdx = -1;
    private int maxBidderPoint = -1;
    private readonly int[] GPset = new int[4];
    public int PileType;
    private readonly Dictionary<int, BattlePilePiece> drawPices = [];
#pragma warning restore IDE1006

    /// <summary>Where the seats' faces come from; found on first use when not given.</summary>
    public IEntrantUI? Faces
    {
        get => _entrantUI ??= EntrantFaces.Find();
        set => _entrantUI = value;
    }

    /// <summary>The window is open.</summary>
    public bool IsOpen => bOpen;

    /// <summary>Seat of the winner the server reported; -1 when none.</summary>
    public int MaxBidderIdx => maxBidderIdx;

    /// <summary>The highest value shown in a row of this pile; -1 when none.</summary>
    public int MaxBidderPoint => maxBidderPoint;

    /// <summary>The value last shown in each seat's row.</summary>
    public IReadOnlyList<int> Values => GPset;

    /// <summary>Rows in use, in the order taken.</summary>
    public IReadOnlyList<BattlePilePiece> ActiveRows => activeBattlePiece;

    /// <summary>Idle rows.</summary>
    public IReadOnlyList<BattlePilePiece> IdleRows => freeBattlePiece;

    protected override void OnStart()
    {
        canvasGroup?.Alpha = 0;
        Damage?.Alpha = 0;
        if (DamageNum is { } number)
        {
            number.Color = new Color(0, 0, 0, 1);
            number.OutlineColor = new Color(0.9f, 0.08f, 0.08f, 1);
        }
    }

    /// <summary>Prepares the window for the pile on table frame <paramref name="idx"/> (still closed).</summary>
    public void SetSolution(Card? target, int idx, float xPos, int type, int HProPrice)
    {
        OpenIdx = idx;
        PileType = type;
        if (cursor is { } pointer) pointer.LocalPosition = pointer.LocalPosition with { X = xPos };
        battielIcon?.SetActive(type == IPile.BattleType);
        purchaseIcon?.SetActive(type == IPile.PurchaseType);
        Array.Clear(GPset);
        maxBidderIdx = -1;
        maxBidderPoint = -1;
        Price = OddmentHP = HProPrice;
        if (HPText is { } hp)
        {
            hp.Text = HitPoints(OddmentHP);
            hp.SceneObject.SetActive(type == IPile.BattleType);
        }
        if (targetMonsImage is { } picture) PilePictures.Show(picture, targetMonsImageFitter, target?.CardData);
        bool monster = target?.IsMonster ?? false;
        targetImagePos?.Transform.LocalPosition = new Vector3(0, monster ? 0 : artifactImageHight, 0);
    }

    /// <summary>The window's 0.05 s fade in; open when it ends.</summary>
    public Tween OpenWindow()
    {
        if (canvasGroup is null)
        {
            var wait = new Sequence().AppendInterval(OpenSeconds);
            wait.AppendCallback(() => bOpen = true);
            return wait;
        }
        return canvasGroup.FadeTo(1, OpenSeconds).OnComplete(() => bOpen = true);
    }

    /// <summary>One opened card of seat <paramref name="avatarIdx"/>: its row, and on a battle pile its hit.</summary>
    public Sequence AddPice(int avatarIdx, int cardID, int Total)
    {
        if (!IsSeat(avatarIdx))
        {
            Logger.Write(LogLevel.LogYellow, "BattlePileSolution: no row for seat", avatarIdx.ToString(CultureInfo.InvariantCulture));
            return new Sequence();
        }
        if (!drawPices.TryGetValue(avatarIdx, out var row))
        {
            row = GetFreeBattlePilePiece();
            row.Init(drawPices.Count);
            drawPices[avatarIdx] = row;
        }
        var card = Orvalen.Models.Card.ID(cardID);
        bool purchase = PileType == IPile.PurchaseType;
        int damage = 0;
        int value;
        if (purchase)
        {
            value = Total;
        }
        else
        {
            // A server's negative value deals nothing rather than healing the monster.
            damage = Math.Max(Math.Min(Total, OddmentHP), 0);
            value = damage + GPset[avatarIdx];
        }
        row.SetData(avatarIdx, card?.CardImage ?? "", card?.Speed ?? 0, value, purchase, card?.CardMaterial ?? "");
        GPset[avatarIdx] = value;
        // A seat's second card keeps its row where it stands; a new row joins after the others.
        if (battlePieceBoard is { } strip && row.Transform.Parent != strip.Transform) row.Transform.SetParent(strip.Transform, keepWorldPose: false);

        var seq = new Sequence();
        seq.AppendCallback(() => Damage?.Alpha = 0);
        int children = battlePieceBoard?.Transform.ChildCount ?? 0;
        if (children > MAX_PIECE && battlePieceBoard is { } board)
            seq.Append(board.Transform.MoveLocalTo(new Vector3(PIECE_WIDTH * (MAX_PIECE - children), 0, 0), 0.05f));
        seq.Append(row.GetPopTween());
        if (value > maxBidderPoint) maxBidderPoint = value;

        if (purchase || damage <= 0)
        {
            seq.Append(Pause(0.1f));
            return seq;
        }
        seq.AppendCallback(() =>
        {
            DamageNum?.Transform.LocalPosition = Vector3.Zero;
            DamageNum?.Text = damage.ToString(CultureInfo.InvariantCulture);
            // Rows of a pile played together (not one per queued event) each clamped to the same hit points: never below 0.
            OddmentHP = Math.Max(OddmentHP - damage, 0);
        });
        // The host's random source: seeded, the hits replay alike.
        bool sword = Host.Random.Next(2) == 1;
        var hit = new Sequence();
        hit.AppendCallback(() => Sound.PlaySe(sword ? Sound.SE.Slash : Sound.SE.Shooting1));
        hit.Join(sword ? GetPlayEffecDamageSwordTween() : GetPlayEffecDamageGunTween());
        if (Damage is { } group) hit.Join(group.FadeTo(1, 0.05f));
        if (DamageNum is { } number) hit.Join(number.Transform.MoveYTo(DamageRise, 0.1f, local: true));
        seq.Append(hit);
        seq.AppendCallback(() => HPText?.Text = HitPoints(OddmentHP));
        if (Damage is { } fade) seq.Append(fade.FadeTo(0, 0.05f));
        return seq;
    }

    Tween IBattlePileSolution.AddPice(int avatarIdx, int cardID, int Total) => AddPice(avatarIdx, cardID, Total);

    /// <summary>Records the winner the server reported.</summary>
    public void SetWinPiece(int idx)
    {
        if (!IsSeat(idx))
        {
            Logger.Write(LogLevel.LogYellow, "BattlePileSolution: no winner seat", idx.ToString(CultureInfo.InvariantCulture));
            return;
        }
        maxBidderIdx = idx;
    }

    /// <summary>The banner when what was shown supports the win, then the fade out and the clean-up.</summary>
    public Sequence CloseWindow(int bonusPoint)
    {
        var seq = new Sequence();
        if (maxBidderIdx != -1)
        {
            bool won = PileType == IPile.PurchaseType ? maxBidderPoint >= Price : OddmentHP <= 0;
            if (won) seq.Append(GetWinerPopTween(bonusPoint));
            else seq.AppendInterval(0.05f);
        }
        if (canvasGroup is { } group) seq.Append(group.FadeTo(0, CloseSeconds));
        else seq.AppendInterval(CloseSeconds);
        seq.AppendCallback(() =>
        {
            AllClear();
            bOpen = false;
        });
        return seq;
    }

    Tween IBattlePileSolution.CloseWindow(int bonusPoint) => CloseWindow(bonusPoint);

    /// <summary>True while the window is open on pile <paramref name="idx"/>.</summary>
    public bool IsOpenedPile(int idx) => bOpen && OpenIdx == idx;

    /// <summary>The banner for the recorded winner: filled and shown, popped, then the winner forgotten.</summary>
    public Sequence GetWinerPopTween(int bonusPoint)
    {
        var banner = BattlePieceWiner ??= MakeBanner();
        var seq = new Sequence();
        if (banner is null) return seq;
        seq.AppendCallback(() =>
        {
            banner.SetData(maxBidderIdx, bonusPoint, PileType == IPile.PurchaseType);
            ShowWiner();
        });
        seq.Append(banner.GetPopTween());
        seq.AppendCallback(() => maxBidderIdx = -1);
        seq.AppendCallback(() => maxBidderPoint = -1);
        return seq;
    }

    /// <summary>Every row and the banner back to the pool, the hit effects given back, the strip home.</summary>
    public void AllClear()
    {
        drawPices.Clear();
        while (PopActive() is { } row) AddPool(row);
        HideWiner();
        battlePieceBoard?.Transform.LocalPosition = Vector3.Zero;
    }

    public Sequence GetPlayEffecDamageSwordTween() =>
        effPlayer?.GetPlayTween(BattleEffectManager.EffectType.DamageSword, false) ?? new Sequence().AppendInterval(1f);

    public Sequence GetPlayEffecDamageGunTween() =>
        effPlayer?.GetPlayTween(BattleEffectManager.EffectType.DamageGun, false) ?? new Sequence().AppendInterval(1f);

    /// <summary>A row from the idle list, else a new one with its face copies; in use and under the window.</summary>
    public BattlePilePiece GetFreeBattlePilePiece()
    {
        var row = PopPool() ?? MakeRow();
        AddActive(row);
        row.Transform.SetParent(Transform, keepWorldPose: false);
        return row;
    }

    public BattlePilePiece? PopPool()
    {
        if (freeBattlePiece.Count == 0) return null;
        var row = freeBattlePiece[0];
        freeBattlePiece.RemoveAt(0);
        return row;
    }

    public void AddActive(BattlePilePiece row) => activeBattlePiece.Add(row);

    public BattlePilePiece? PopActive()
    {
        if (activeBattlePiece.Count == 0) return null;
        var row = activeBattlePiece[0];
        activeBattlePiece.RemoveAt(0);
        return row;
    }

    public void AddPool(BattlePilePiece row)
    {
        freeBattlePiece.Add(row);
        row.Transform.SetParent(battlePiecePool, keepWorldPose: false);
    }

    public void ShowWiner()
    {
        if (BattlePieceWiner is not { } banner) return;
        banner.SceneObject.SetActive(true);
        banner.Transform.SetParent(battlePieceBoard?.Transform ?? Transform, keepWorldPose: false);
    }

    public void HideWiner()
    {
        if (BattlePieceWiner is { } banner) banner.Transform.SetParent(battlePiecePool, keepWorldPose: false);
        effPlayer?.RestitutionEffect();
    }

    private BattlePilePiece MakeRow()
    {
        var row = battlePilePiecePref is { } template
            ? SceneObject.Instantiate(template, Transform)
            : new SceneObject(nameof(BattlePilePiece)).AddComponent<BattlePilePiece>();
        row.SceneObject.SetActive(true);
        row.SetAvatarImages(Faces);
        return row;
    }

    private BattlePileWiner? MakeBanner()
    {
        if (battlePileWinerPref is not { } template) return null;
        var banner = SceneObject.Instantiate(template, battlePiecePool);
        banner.SceneObject.SetActive(true);
        banner.SetAvatarImages(Faces);
        return banner;
    }

    // Seats are 0 to 3 and present in the duel.
    private static bool IsSeat(int idx) => idx >= 0 && idx < 4 && idx < Game.Instance.EntrantNum;

    private static string HitPoints(int hp) => "HP" + hp.ToString(CultureInfo.InvariantCulture);

    private static Tween Pause(float seconds) =>
        MainController.Instance is null ? Tweens.Wait(seconds) : MainController.GetWaitTween(seconds);
}
