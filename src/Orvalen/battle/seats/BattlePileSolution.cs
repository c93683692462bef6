using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The window over the table that resolves a pile: the target card, its hit points on a battle pile, one row per
/// seat in the order the server opens their cards, hits on the monster, and the winner's banner. Its tweens go
/// back to the caller, which queues them in the order of the server's events.
/// </summary>
public sealed class BattlePileSolution : Component
{
    public const string ObjectName = nameof(BattlePileSolution);

#pragma warning disable IDE1006 // kept: the window's field names
    public static readonly int MAX_PIECE = 5;
    public static readonly float PIECE_WIDTH = 90f;

    public Transform? battlePiecePool;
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
    public int OpenIdx = -1;
    public int PileType;
    public BattlePileWiner? BattlePieceWiner;
#pragma warning restore IDE1006

    /// <summary>The window is open.</summary>
    public bool IsOpen => false;

    /// <summary>Prepares the window for the pile on table frame <paramref name="idx"/> (still closed).</summary>
    public void SetSolution(Card target, int idx, float xPos, int type, int HProPrice)
    {
    }

    /// <summary>The window's 0.05 s fade in; open when it ends.</summary>
    public Tween OpenWindow() => new Sequence();

    /// <summary>One opened card of seat <paramref name="avatarIdx"/>: its row, and on a battle pile its hit.</summary>
    public Sequence AddPice(int avatarIdx, int cardID, int Total) => new();

    /// <summary>Records the winner the server reported.</summary>
    public void SetWinPiece(int idx)
    {
    }

    /// <summary>The banner when what was shown supports the win, then the fade out and the clean-up.</summary>
    public Sequence CloseWindow(int bonusPoint) => new();

    /// <summary>True while the window is open on pile <paramref name="idx"/>.</summary>
    public bool IsOpenedPile(int idx) => false;

    /// <summary>Every row and the banner back to the pool, the hit effects given back, the strip home.</summary>
    public void AllClear()
    {
    }
}
