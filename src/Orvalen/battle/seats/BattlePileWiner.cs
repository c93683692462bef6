using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>The banner of a pile's winner: face, name, a caption per pile kind and the bonus plate.</summary>
public sealed class BattlePileWiner : Component
{
#pragma warning disable IDE1006 // kept: the banner's field names
    public Transform? BG;
    public Transform? Bonus;
    public SceneObject? BattleInfo;
    public SceneObject? AuctionInfo;
    public Transform? AvatarFace;
    public Label? AvatarName;
    public Label? BonusNum;
    public Transform? StartPos;
    public Vector3 PoPPos;
#pragma warning restore IDE1006

    /// <summary>Fills the banner for the winner seat and the bonus.</summary>
    public void SetData(int winerAvatarIdx, int bonusPoint, bool isPurchase)
    {
    }

    /// <summary>The body back at its start place.</summary>
    public void Init()
    {
    }

    /// <summary>The banner's 1.25 s pop.</summary>
    public Sequence GetPopTween() => new();
}
