using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// One board of the result screen, the header or a ranking row: it slides between its place out of sight
/// (<see cref="startPos"/>) and its shown place (<see cref="endPos"/>, of which a ranking row uses only y and z and
/// takes its x from its rank and the number of boards shown).
/// </summary>
public sealed class BattleResultBoard
{
    /// <summary>Where a ranking row leaves to.</summary>
    public const float OutX = -1600f;

    /// <summary>Where the header leaves to.</summary>
    public const float HeaderOutY = 500f;

#pragma warning disable IDE1006 // kept: the board's field names
    public Transform? board;
    public Label? name;
    public Label? point;
    public Label? sherdPoint;
    public Vector3 startPos;
    public Vector3 endPos;
    public AvatarImage? avatar;
#pragma warning restore IDE1006

    /// <summary>The x of ranking row <paramref name="i"/> of <paramref name="n"/> shown: 128 apart, the middle ones at 128 and 256.</summary>
    public static float RowX(int i, int n) => 64f * (2 * i + 4 - n);

    /// <summary>Stops its slides and puts it out of sight.</summary>
    public void Init()
    {
        if (board is not { } b) return;
        b.KillTweens();
        b.LocalPosition = startPos;
    }

    /// <summary>Fills a ranking row: name, the seat's points, "0 pts" and the seat panel's face.</summary>
    public void SetParam(string name, AvatarInfo? aInfo, int sherdPoint, int point)
    {
        board?.LocalPosition = startPos;
        this.name?.Text = name;
        this.sherdPoint?.Text = sherdPoint.ToString(System.Globalization.CultureInfo.InvariantCulture);
        this.point?.Text = point.ToString("0 pts", System.Globalization.CultureInfo.InvariantCulture);
        if (avatar is null) return;
        if (aInfo?.AvatarFace?.AvatarSprite is { } face) avatar.SetAvatar(face);
        else avatar.ClearAvatar();
    }

    /// <summary>The header's entrance: back out of sight, then to its place in 0.3 s.</summary>
    public Sequence GetFrameInTween()
    {
        var seq = new Sequence();
        if (board is not { } b) return seq;
        seq.AppendCallback(() => b.LocalPosition = startPos);
        seq.Append(b.MoveLocalTo(endPos, 0.3f).WithEase(Ease.OutBack));
        return seq;
    }

    /// <summary>Ranking row <paramref name="myIndex"/>'s entrance among <paramref name="menberCount"/> rows, ending with a shake.</summary>
    public Sequence GetFrameInTween(int myIndex, int menberCount)
    {
        var seq = new Sequence();
        if (board is not { } b) return seq;
        seq.AppendCallback(() => b.LocalPosition = startPos);
        seq.Append(b.MoveLocalTo(new Vector3(RowX(myIndex, menberCount), endPos.Y, endPos.Z), 0.3f).WithEase(Ease.InCubic));
        seq.Append(b.ShakePosition(0.2f, 20f, 20, 90f, fadeOut: true));
        return seq;
    }

    /// <summary>The header's exit upwards.</summary>
    public Sequence GetFrameOutTween()
    {
        var seq = new Sequence();
        if (board is { } b) seq.Append(b.MoveLocalTo(new Vector3(endPos.X, HeaderOutY, endPos.Z), 0.3f).WithEase(Ease.InBack));
        return seq;
    }

    /// <summary>A ranking row's exit to the left, ending with a shake.</summary>
    public Sequence GetFrameOutTween(int myIndex, int menberCount)
    {
        var seq = new Sequence();
        if (board is not { } b) return seq;
        seq.Append(b.MoveLocalTo(new Vector3(OutX, endPos.Y, endPos.Z), 0.3f).WithEase(Ease.InCubic));
        seq.Append(b.ShakePosition(0.2f, 20f, 20, 90f, fadeOut: true));
        return seq;
    }
}
