using System.Globalization;
using System.Numerics;
using System.Text;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The resolution window the table drives until the real one is in the duel scene: a plain panel over the table
/// naming the pile (battle with the monster's hit points, or purchase with the price) and listing each seat's bid
/// as it is opened, and the winner the server named.
/// </summary>
public sealed class StandInPileWindow : Component, IBattlePileSolution
{
    public const string ObjectName = "PileWindow";

#pragma warning disable IDE1006 // kept: the template's field names
    public CanvasGroup? canvasGroup;
    public Label? title;
    public Label? rows;
    public Label? winner;
#pragma warning restore IDE1006

    private readonly List<(int Seat, string Text)> bids = [];
    private bool open;
    private int openIdx = -1;
    private int winnerSeat = -1;

    /// <summary>The frame index of the pile shown; −1 before the first.</summary>
    public int OpenIdx => openIdx;

    public bool IsOpen => open;

    public void SetSolution(Card? target, int idx, float xPos, int type, int HProPrice)
    {
        openIdx = idx;
        winnerSeat = -1;
        bids.Clear();
        string name = target?.CardData?.Name ?? "?";
        string value = HProPrice.ToString(CultureInfo.InvariantCulture);
        title?.Text = type == IPile.BattleType ? $"{name}  HP {value}" : $"{name}  {value} G";
        ShowRows();
        winner?.Text = "";
    }

    public Tween OpenWindow()
    {
        var seq = new Sequence();
        if (canvasGroup is { } group) seq.Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.05f));
        return seq.AppendCallback(() => open = true);
    }

    // A seat index past the seats makes no row.
    public Tween AddPice(int avatarIdx, int cardID, int Total)
    {
        return new Sequence().AppendCallback(() =>
        {
            if (Game.Instance.Entrant(avatarIdx) is not { } seat) return;
            string card = Orvalen.Models.Card.ID(cardID)?.Name ?? cardID.ToString(CultureInfo.InvariantCulture);
            string text = $"{seat.Name}  {card}  {Total.ToString(CultureInfo.InvariantCulture)}";
            int row = bids.FindIndex(b => b.Seat == avatarIdx);
            if (row >= 0) bids[row] = (avatarIdx, text);
            else bids.Add((avatarIdx, text));
            ShowRows();
        }).AppendInterval(0.2f);
    }

    public void SetWinPiece(int idx) => winnerSeat = idx;

    public Tween CloseWindow(int bonusPoint)
    {
        var seq = new Sequence().AppendCallback(() =>
        {
            if (Game.Instance.Entrant(winnerSeat) is { } seat)
                winner?.Text = $"{seat.Name}  +{bonusPoint.ToString(CultureInfo.InvariantCulture)}";
        });
        seq.AppendInterval(0.6f);
        if (canvasGroup is { } group) seq.Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.2f));
        return seq.AppendCallback(() => open = false);
    }

    public bool IsOpenedPile(int idx) => open && openIdx == idx;

    private void ShowRows()
    {
        var text = new StringBuilder();
        foreach (var (_, line) in bids) text.AppendLine(line);
        rows?.Text = text.ToString();
    }

    /// <summary>The window under <paramref name="canvas"/>, near the top of the screen, transparent until opened.</summary>
    internal static StandInPileWindow Build(Transform canvas)
    {
        var panel = ScreenBuilder.Panel(ObjectName, canvas, new Vector2(0, 200), new Vector2(560, 250), new Color(0.05f, 0.06f, 0.1f, 0.88f));
        panel.IsRaycastTarget = false;
        var obj = panel.SceneObject;
        var window = obj.AddComponent<StandInPileWindow>();
        window.canvasGroup = obj.AddComponent<CanvasGroup>();
        window.canvasGroup.Alpha = 0;
        window.canvasGroup.BlocksRaycasts = false;
        window.title = ScreenBuilder.Text("Title", obj.Transform, new Vector2(0, 92), new Vector2(540, 44), 32);
        window.title.Font = "Bold";
        window.rows = ScreenBuilder.Text("Rows", obj.Transform, new Vector2(0, -4), new Vector2(520, 140), 26);
        window.winner = ScreenBuilder.Text("Winner", obj.Transform, new Vector2(0, -98), new Vector2(540, 40), 30);
        window.winner.Color = StandInPileMarker.PurchaseColor;
        window.winner.Font = "Bold";
        return window;
    }
}
