using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>One row of the pile-resolution window (pooled): a seat's face and name, its opened card and its value.</summary>
public sealed class BattlePilePiece : Component
{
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
    public string imageNameSuffix = "_b";
    private int pieceIndex;
#pragma warning restore IDE1006

    public int PieceIndex => pieceIndex;

    public void Init(int piceIndex) => pieceIndex = piceIndex;

    /// <summary>Fills the row for seat <paramref name="avatarIdx"/>'s opened card and value.</summary>
    public void SetData(int avatarIdx, string spriteName, int speed, int point, bool isPurchase, string spriteMaterial)
    {
    }

    /// <summary>The row's 0.1 s pop.</summary>
    public Sequence GetPopTween() => new();

    /// <summary>The card picture's holder back to its start place.</summary>
    public void ResetCharaImgPosition()
    {
    }
}
