using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The pile marker the table uses until the real marker's template is registered: a flat disc in front of its frame
/// with the count of piled cards, the initials of the other seats that piled there (in seat order) and the player's
/// running total, in the pile kind's colour.
/// </summary>
public sealed class StandInPileMarker : Component, IPile
{
    public static readonly Color BattleColor = new(1f, 0.45f, 0.4f, 1f);
    public static readonly Color PurchaseColor = new(1f, 0.82f, 0.3f, 1f);

#pragma warning disable IDE1006 // kept: the template's field names
    public Label? countText;
    public Label? facesText;
    public Label? pointText;
#pragma warning restore IDE1006

    private string[] initials = [];
    private bool[] shown = [];
    private int pileType = IPile.PurchaseType;
    private int cardCount;
    private int tmpPoint;

    public int BonusPoint { get; set; }

    public int PileType => pileType;

    public int CardCount => cardCount;

    /// <summary>The running total the point label shows.</summary>
    public int TmpPoint => tmpPoint;

    /// <summary>The initials shown, in seat order.</summary>
    public string Faces => facesText?.Text ?? "";

    public void InitEntrant(string[] nameSet)
    {
        ArgumentNullException.ThrowIfNull(nameSet);
        initials = [.. nameSet.Select(static n => n.Length > 0 ? char.IsSurrogate(n[0]) && n.Length > 1 ? n[..2] : n[..1] : "?")];
        shown = new bool[initials.Length];
        cardCount = 0;
        pointText?.SceneObject.SetActive(false);
        ShowCount();
        ShowFaces();
    }

    public void SetPileKind(int kind)
    {
        pileType = kind == IPile.PurchaseType ? IPile.PurchaseType : IPile.BattleType;
        pointText?.Color = pileType == IPile.PurchaseType ? PurchaseColor : BattleColor;
    }

    // A seat index past the seats counts, with no face.
    public void OnPile(int index, bool countOnly)
    {
        if (!countOnly && index >= 0 && index < shown.Length) shown[index] = true;
        cardCount++;
        ShowCount();
        ShowFaces();
    }

    public void PointUpdate(int p)
    {
        tmpPoint += p;
        if (pointText is null) return;
        pointText.SceneObject.SetActive(true);
        pointText.Text = "+" + tmpPoint.ToString(CultureInfo.InvariantCulture);
    }

    public void AllClear()
    {
        cardCount = 0;
        Array.Clear(shown);
        tmpPoint = 0;
        if (pointText is not null)
        {
            pointText.Text = "0";
            pointText.SceneObject.SetActive(false);
        }
        ShowCount();
        ShowFaces();
    }

    private void ShowCount() => countText?.Text = cardCount > 0 ? cardCount.ToString(CultureInfo.InvariantCulture) : "";

    private void ShowFaces() => facesText?.Text = string.Join(" ", initials.Where((_, i) => shown[i]));

    /// <summary>The template: a disc lying on the cloth in front of its frame's figure, its labels read from the seat.</summary>
    internal static SceneObject Build()
    {
        var root = new SceneObject("Pile");
        var marker = root.AddComponent<StandInPileMarker>();
        var flat = new SceneObject("Disc");
        flat.Transform.SetParent(root.Transform, keepWorldPose: false);
        flat.Transform.LocalPosition = new Vector3(0, 0.02f, -0.95f);

        var disc = new SceneObject("Plate");
        disc.Transform.SetParent(flat.Transform, keepWorldPose: false);
        disc.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        disc.AddComponent<SpriteRenderer>().Sprite = DiscSprite();

        var canvasObject = new SceneObject("Labels");
        canvasObject.Transform.SetParent(flat.Transform, keepWorldPose: false);
        canvasObject.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        canvasObject.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(120, 120);
        marker.countText = Bold(ScreenBuilder.Text("Count", canvasObject.Transform, new Vector2(0, 4), new Vector2(110, 56), 46));
        marker.facesText = Bold(ScreenBuilder.Text("Faces", canvasObject.Transform, new Vector2(0, 44), new Vector2(180, 34), 26));
        marker.pointText = Bold(ScreenBuilder.Text("Point", canvasObject.Transform, new Vector2(0, -42), new Vector2(140, 36), 30));
        marker.pointText.Color = PurchaseColor;
        marker.pointText.SceneObject.SetActive(false);
        return root;
    }

    private static Label Bold(Label label)
    {
        label.Font = "Bold";
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 2;
        return label;
    }

    // 0.9 units across: a dark plate with a light rim.
    private static Sprite DiscSprite()
    {
        var painted = BattleShapes.Paint("pile disc", 96, 96, static (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f)) * 2;
            if (d > 1) return Color.Clear;
            return d > 0.86f ? new Color(0.85f, 0.8f, 0.65f, 0.9f) : new Color(0.08f, 0.08f, 0.12f, 0.7f);
        });
        return Sprite.Create(painted.Texture, new Rect(0, 0, 96, 96), new Vector2(0.5f, 0.5f), 96 / 0.9f, "pile disc");
    }
}
