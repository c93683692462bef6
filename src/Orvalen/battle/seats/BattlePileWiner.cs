using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>The banner of a pile's winner: face, name, a caption per pile kind and the bonus plate; made once per duel scene.</summary>
public sealed class BattlePileWiner : Component
{
    public const float PopSeconds = 1.25f;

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
    public AvatarImage?[] avatarImgs = [];
    public IEntrantUI? EntrantUI;
#pragma warning restore IDE1006

    private Vector3 Start => StartPos?.LocalPosition ?? Vector3.Zero;

    /// <summary>Copies every seat's face under the face holder, once per banner.</summary>
    public void SetAvatarImages(IEntrantUI? entrantUI)
    {
        EntrantUI = entrantUI;
        avatarImgs = PileFaces.Copy(entrantUI, AvatarFace, Game.Instance.EntrantNum);
    }

    /// <summary>Fills the banner for the winner seat and the bonus.</summary>
    public void SetData(int winerAvatarIdx, int bonusPoint, bool isPurchase)
    {
        PileFaces.ShowOnly(avatarImgs, winerAvatarIdx);
        BonusNum?.Text = "+" + bonusPoint.ToString(CultureInfo.InvariantCulture);
        BattleInfo?.SetActive(!isPurchase);
        AuctionInfo?.SetActive(isPurchase);
        AvatarName?.Text = Game.Instance.Entrant(winerAvatarIdx)?.Name ?? "";
        Init();
    }

    /// <summary>The body back at its start place.</summary>
    public void Init() => BG?.LocalPosition = Start;

    /// <summary>The banner's 1.25 s pop: the body, then the bonus plate, slide in; then it stays a second.</summary>
    public Sequence GetPopTween()
    {
        var seq = new Sequence();
        seq.InsertCallback(0, () =>
        {
            Sound.PlaySe(Sound.SE.Unlock);
            BG?.LocalPosition = Start;
            Bonus?.LocalPosition = Start;
        });
        if (BG is { } body) seq.Insert(0, body.MoveLocalTo(PoPPos, 0.2f));
        if (Bonus is { } bonus) seq.Insert(0.05f, bonus.MoveLocalTo(PoPPos, 0.2f));
        seq.Insert(0, Tweens.Wait(0.25f));
        seq.AppendInterval(1f);
        return seq;
    }
}
