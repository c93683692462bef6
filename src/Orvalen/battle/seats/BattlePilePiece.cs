using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// One row of the pile-resolution window (pooled): a seat's face and name, its opened card's picture and speed,
/// and its value on a red (battle) or gold (purchase) plate. Its parts pop from <see cref="StartPos"/>'s place to
/// <see cref="PoPPos"/>.
/// </summary>
public sealed class BattlePilePiece : Component
{
    public const float PopSeconds = 0.1f;

#pragma warning disable IDE1006 // kept: the row's field names
    public Color PlayerColor = new(0.08f, 0.16f, 0.55f, 0.95f);
    public Image? BG;
    public RectTransform? CharaImageT;
    public Image? CharaImage;
    public AspectRatioFitter? CharaImageFitter;
    public Transform? AvatarFace;
    public Label? AvatarName;
    public Transform? StartPos;
    public Vector3 PoPPos;
    public Image? BattleNumBase;
    public Image? ArtifactNumBase;
    public Label? PointText;
    public Image? UseNumBase;
    public SceneObject[] speedMarks = [];
    public AvatarImage?[] avatarImgs = [];
    public string imageNameSuffix = "_b";
    private int pieceIndex;
#pragma warning restore IDE1006

    public static readonly Color OtherColor = new(0, 0, 0, 0.92f);

    public int PieceIndex => pieceIndex;

    private Vector3 Start => StartPos?.LocalPosition ?? Vector3.Zero;

    /// <summary>Copies every seat's face under the face holder, once per row.</summary>
    public void SetAvatarImages(IEntrantUI? entrantUI) => avatarImgs = PileFaces.Copy(entrantUI, AvatarFace, Game.Instance.EntrantNum);

    public void Init(int piceIndex)
    {
        pieceIndex = piceIndex;
        BG?.Transform.LocalPosition = Start;
        ResetCharaImgPosition();
        AvatarFace?.LocalPosition = Start;
    }

    /// <summary>Fills the row for seat <paramref name="avatarIdx"/>'s opened card and value.</summary>
    public void SetData(int avatarIdx, string spriteName, int speed, int point, bool isPurchase, string spriteMaterial)
    {
        PileFaces.ShowOnly(avatarImgs, avatarIdx);
        BG?.Color = avatarIdx == Game.Instance.MyIndex ? PlayerColor : OtherColor;
        if (CharaImage is { } picture) PilePictures.Show(picture, CharaImageFitter, spriteName + imageNameSuffix, spriteMaterial);
        if (PointText is { } text)
        {
            text.Text = point.ToString(CultureInfo.InvariantCulture);
            text.FadeTo(0, 0.001f);
            text.SceneObject.SetActive(true);
        }
        BattleNumBase?.SceneObject.SetActive(!isPurchase);
        ArtifactNumBase?.SceneObject.SetActive(isPurchase);
        UseNumBase = isPurchase ? ArtifactNumBase : BattleNumBase;
        UseNumBase?.FadeTo(0, 0.001f);
        AvatarName?.Text = Game.Instance.Entrant(avatarIdx)?.Name ?? "";
        for (int j = 0; j < speedMarks.Length; j++) speedMarks[j].SetActive(j < speed);
        ResetCharaImgPosition();
    }

    /// <summary>The row's 0.1 s pop: background and picture first, then face, name, value and plate.</summary>
    public Sequence GetPopTween()
    {
        var seq = new Sequence();
        seq.InsertCallback(0, static () => Sound.PlaySe(Sound.SE.CardDealShort1));
        if (BG is { } bg) seq.Insert(0, bg.Transform.MoveLocalTo(PoPPos, PopSeconds / 2));
        if (CharaImageT is { } holder) seq.Insert(0, holder.Transform.MoveLocalTo(PoPPos, PopSeconds / 2));
        if (AvatarFace is { } face) seq.Insert(PopSeconds / 2, face.MoveLocalTo(PoPPos, PopSeconds / 2));
        if (AvatarName is { } name) seq.Insert(PopSeconds / 2, name.Transform.MoveLocalTo(PoPPos, PopSeconds / 2));
        if (PointText is { } text) seq.Insert(PopSeconds / 2, text.FadeTo(1, PopSeconds / 4));
        if (UseNumBase is { } plate) seq.Insert(PopSeconds / 2, plate.FadeTo(1, PopSeconds / 4));
        // The pop lasts its 0.1 s even without parts to move.
        seq.Insert(0, Tweens.Wait(PopSeconds));
        return seq;
    }

    /// <summary>The card picture's holder back to its start place.</summary>
    public void ResetCharaImgPosition() => CharaImageT?.Transform.LocalPosition = Start;
}
