using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The marker under a table frame: the faces of the other seats that piled cards on the frame this turn, in seat
/// order, and the player's own running total; it also holds the frame card's pile kind and bonus points. Seat
/// indexes come from the server: one past the face slots counts its card and shows no face.
/// </summary>
public sealed class Pile : Component, IPile
{
    public const int PurchaseType = IPile.PurchaseType;
    public const int BattleType = IPile.BattleType;

    /// <summary>Distance between two face slots.</summary>
    public const float FaceWidth = 0.556f;

    public const float FaceMoveSeconds = 0.1f;

    /// <summary>Scale of the face icon cut from a seat's face picture.</summary>
    public const float FaceIconScale = 0.4f;

#pragma warning disable IDE1006 // kept: the marker's field names
    private int tmpPoint;
    public PiledEntrantInfo[] infos = [];
    public Label? point;
    public Color BPColor = new(0.95f, 0.2f, 0.16f, 1f);
    public Color GPColor = new(1f, 0.8f, 0.2f, 1f);
    private int pileType = PurchaseType;
    private IEntrantUI? _entrantUI;
    private int cardCount;
#pragma warning restore IDE1006

    // Slots laid out since the last clearing, shown or still moving into place.
    private bool[] placed = [];

    /// <summary>Local units of the face slots' parent per world unit: faces drawn on the plaque's canvas move in its units.</summary>
    public float FaceUnit = 1f;

    /// <summary>The plaque's plate: shown only while the marker shows a face or the total.</summary>
    public SceneObject? plate;

    /// <summary>The plaque with the faces and the label; it stands in the table's space, whatever the frame's turn.</summary>
    public Transform? plaque;

    private Vector3 poseAt;
    private Quaternion poseTurn;
    private bool posed;

    /// <summary>The bonus points of the frame's card.</summary>
    public int BonusPoint { get; set; }

    /// <summary>2 purchase, 4 battle.</summary>
    public int PileType => pileType;

    /// <summary>Cards piled since the last clearing.</summary>
    public int CardCount => cardCount;

    /// <summary>The running total of the player's own drops.</summary>
    public int TmpPoint => tmpPoint;

    /// <summary>Where the seats' faces come from; found on first use when not given.</summary>
    public IEntrantUI? Faces
    {
        get => _entrantUI ??= EntrantFaces.Find();
        set => _entrantUI = value;
    }

    /// <summary>Hides the label and every face, count 0 (the names are not used).</summary>
    public void InitEntrant(string[] nameSet)
    {
        AdoptFaces();
        point?.SceneObject.SetActive(false);
        cardCount = 0;
        foreach (var info in infos) info.Face?.SetActive(false);
        RefreshPlate();
    }

    /// <summary>Kind 2 makes a purchase pile, any other a battle pile.</summary>
    public void SetPileKind(int kind)
    {
        pileType = kind == PurchaseType ? PurchaseType : BattleType;
        point?.Color = pileType == PurchaseType ? GPColor : BPColor;
    }

    /// <summary>Seat <paramref name="index"/> piled a card; unless <paramref name="countOnly"/> its face shows.</summary>
    public void OnPile(int index, bool countOnly)
    {
        AdoptFaces();
        cardCount++;
        if (index < 0 || index >= infos.Length)
        {
            Logger.Write(LogLevel.LogYellow, "Pile: no face slot for seat", index.ToString(CultureInfo.InvariantCulture), "- counted only");
            return;
        }
        getFace(index);
        if (!countOnly && infos[index].Face is { } face && !face.ActiveSelf && !IsPlaced(index)) updateAvatarIcon(index);
    }

    /// <summary>Adds one of the player's drops to the shown total.</summary>
    public void PointUpdate(int p)
    {
        if (point is null) return;
        point.SceneObject.SetActive(true);
        tmpPoint += p;
        point.Text = tmpPoint.ToString(CultureInfo.InvariantCulture);
        RefreshPlate();
    }

    /// <summary>Back to empty after the pile was resolved; the face pictures stay loaded.</summary>
    public void AllClear()
    {
        AdoptFaces();
        cardCount = 0;
        Array.Clear(placed);
        foreach (var info in infos) info.Face?.SetActive(false);
        tmpPoint = 0;
        if (point is null)
        {
            RefreshPlate();
            return;
        }
        point.Text = "0";
        point.SceneObject.SetActive(false);
        RefreshPlate();
    }

#pragma warning disable IDE1006 // kept: the marker's routine names
    // A face not composed yet (or a seat without a panel) stays unloaded, to be tried at that seat's next pile.
    private void getFace(int index)
    {
        var info = infos[index];
        if (info.Loaded) return;
        var icon = EntrantFaces.FaceOf(Faces, index)?.GetFaceIcon(FaceIconScale);
        if (icon is null)
        {
            Logger.Write(LogLevel.LogYellow, "Pile: no face yet for seat", index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (info.Face?.GetComponent<Image>() is { } image) image.Sprite = icon;
        else info.Face?.GetComponent<SpriteRenderer>()?.Sprite = icon;
        info.Loaded = true;
    }

    // A face still on its way counts as shown: two seats piling within the moves would otherwise share one place.
    private void updateAvatarIcon(int index)
    {
        if (placed.Length != infos.Length) Array.Resize(ref placed, infos.Length);
        int n = 1;
        for (int i = 0; i < infos.Length; i++)
            if (infos[i].Face is { } f && (f.ActiveSelf || placed[i])) n++;
        placed[index] = true;
        RefreshPlate();
        var xs = AlignCenter.GetXSet(FaceWidth, n);
        var seq = new Sequence();
        int next = 0;
        for (int i = 0; i < infos.Length; i++)
        {
            if (infos[i].Face is not { } face || (!face.ActiveSelf && !placed[i])) continue;
            seq.Append(face.Transform.MoveXTo(xs[next++] * FaceUnit, FaceMoveSeconds, local: true).WithEase(Ease.InQuad));
        }
        var shown = infos[index].Face;
        seq.AppendCallback(() => shown?.SetActive(true));
        seq.Play();
    }
#pragma warning restore IDE1006

    private bool IsPlaced(int index) => index < placed.Length && placed[index];

    protected override void OnCreated() => AdoptFaces();

    // A copy of the template shares the template's entries (instantiating copies the array, not the entries in it),
    // whose faces are the template's own, never drawn: each marker takes entries of its own for the faces under it.
    private void AdoptFaces()
    {
        for (int i = 0; i < infos.Length; i++)
        {
            if (infos[i].Face is not { } face || Below(face.Transform, Transform)) continue;
            var own = PathFromMarker(face.Transform) is { } path ? Transform.Find(path)?.SceneObject : null;
            infos[i] = new PiledEntrantInfo { Face = own };
        }
    }

    private static bool Below(Transform t, Transform root)
    {
        for (var at = t.Parent; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    // The face's path under the marker it was made in (the object carrying a marker), or none.
    private static string? PathFromMarker(Transform face)
    {
        var path = face.SceneObject.Name;
        for (var at = face.Parent; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Pile>() is not null) return path;
            path = at.SceneObject.Name + "/" + path;
        }
        return null;
    }

    // An empty marker draws nothing over the table.
    private void RefreshPlate()
    {
        if (plate is null) return;
        bool shows = point is { SceneObject.ActiveSelf: true } || Array.IndexOf(placed, true) >= 0;
        if (plate.ActiveSelf != shows) plate.SetActive(shows);
    }

    // The table gives the marker its frame's pose, turned to hold a standing card: the plaque keeps to the table,
    // in front of the frame and facing the seat camera. Moved only when the marker was.
    protected override void OnUpdate()
    {
        if (plaque is null) return;
        var at = Transform.LocalPosition;
        var turn = Transform.LocalRotation;
        if (posed && at == poseAt && turn == poseTurn) return;
        posed = true;
        poseAt = at;
        poseTurn = turn;
        var parent = Transform.Parent;
        plaque.Position = parent is null ? at + PileTemplate.PlaqueOffset : parent.TransformPoint(at + PileTemplate.PlaqueOffset);
        plaque.Rotation = (parent?.Rotation ?? Quaternion.Identity) * PileTemplate.PlaqueTilt;
    }
}
