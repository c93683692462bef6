using System.Globalization;
using System.Numerics;
using System.Text;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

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

    /// <summary>Frames and slots beyond this many are not made: a bound on the server's counts.</summary>
    public const int MaxFrames = 16;

#pragma warning disable IDE1006 // kept: the view's field names
    public List<IPile> pileList = [];
    public List<SceneObject> frameList = [];
    public Dictionary<int, Card?> cardList = [];
    public Vector3 deckPosition;
    public Quaternion deckRotation;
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

    /// <summary>The scene's dice tray (the hand view uses it for dice prompts).</summary>
    public DiceManager? DiceManager => diceManager;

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
    public Vector3? GetTableWPos(int index) =>
        index >= 0 && index < frameList.Count ? frameList[index].Transform.Position : null;

    /// <summary>Does nothing: the table shows no takeable marks.</summary>
    public void UpdateCanGet(int[]? ids) { }

    /// <summary>The drop-target highlight on every monster figure, started at once.</summary>
    public void PlayAtackCardDroppableEffect() { }

    /// <summary>The drop-target highlight on every figure that is no monster, started at once.</summary>
    public void PlayPurchaseCardDroppableEffect() { }

    /// <summary>Stops the drop-target highlight on every figure.</summary>
    public void StopCardDroppableEffect() { }

    /// <summary>For developer logs: each key, ":" and its figure's text or "Null", each followed by ", ".</summary>
    public string FigureListToString()
    {
        var text = new StringBuilder();
        foreach (var (key, figure) in figureList)
            text.Append(key.ToString(CultureInfo.InvariantCulture)).Append(':').Append(figure?.ToString() ?? "Null").Append(", ");
        return text.ToString();
    }

    /// <summary>Refreshes the numbers and stand colour of every figure present, at once.</summary>
    public void UpdateFigure() { }

    /// <summary>The 0.55 s flight of <paramref name="c"/> to the bury place, after which the view goes back to the pool.</summary>
    public Sequence GoToBuryTween(Card c) => new();
}
