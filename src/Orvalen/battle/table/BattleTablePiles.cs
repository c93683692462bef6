using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The piles on the frames and their resolution, damage, hit points, vanishes and burials.
public sealed partial class BattleTable
{
    /// <summary>The lane other seats' burials fly on, one after another beside the main queue.</summary>
    public const string BuryLane = "table";

    public const float BurySeconds = 0.55f;

    /// <summary>A card laid on a pile: the marker counts it and shows another seat's face.</summary>
    private void AddPileCardHandler(object? sender, AddPileCardArgs args)
    {
        if (Pile(args.PileIndex, "a card laid on") is { } pile)
            pile.OnPile(args.EntrantIndex, args.EntrantIndex == Game.Instance.MyIndex);
    }

    /// <summary>A resolution starts: the camera step, then for a pile that holds cards the light and the window, queued.</summary>
    private void StartPileCardHandler(object? sender, PileIndexArgs args)
    {
        if (BattleController.Instance is not { } controller) return;
        int index = args.PileIndex;
        var seq = new Sequence();
        if (Camera.Main is { } camera) seq.Append(camera.Transform.MoveTo(camera.Transform.Position, 0.01f));
        else seq.AppendInterval(0.01f);
        if (Pile(index, "a resolution of") is { CardCount: not 0 } pile)
        {
            eIds.Clear();
            argList.Clear();
            restCount = pile.CardCount;
            // A frame without a figure shows no monster: no light and no window.
            if (GetFigure(index) is { } f)
            {
                int kind = pile.PileType;
                float x = Camera.Main is { } cam ? cam.WorldToViewportPoint(f.Transform.Position).X : 0.5f;
                seq.Append(f.GetPlayMonsterLightEffectTween());
                if (battlePileSolution is { } window)
                {
                    seq.AppendCallback(() => window.SetSolution(f.AttachedCard, index, (x - 0.5f) * 1280f, kind,
                        f.IsMonster ? f.MonsterHP : f.AttachedCard?.CardData?.Price ?? 0));
                    seq.Join(window.OpenWindow());
                }
            }
        }
        controller.AddTween(seq);
    }

    /// <summary>A face-down card opened: a monster's row is queued at once, an artifact's bids all together after its last card.</summary>
    private void OpenPileCardHandler(object? sender, OpenPileCardArgs args)
    {
        if (BattleController.Instance is not { } controller || !IsFrame(args.PileIndex))
        {
            if (!IsFrame(args.PileIndex)) Problem("no frame", args.PileIndex, "for an opened pile card");
            return;
        }
        var window = battlePileSolution;
        // A frame without a figure shows no resolution: its window was never opened.
        if (GetFigure(args.PileIndex) is not { } figure) return;
        if (figure.IsMonster)
        {
            if (window is not null) controller.AddTween(window.AddPice(args.EntrantIndex, args.CardID, args.Point));
            return;
        }
        restCount--;
        argList.Add(args);
        if (restCount > 0) return;
        var seq = new Sequence();
        foreach (var a in argList)
        {
            if (eIds.Contains(a.EntrantIndex))
            {
                seq.AppendInterval(0.5f);
                eIds.Clear();
            }
            eIds.Add(a.EntrantIndex);
            seq.AppendCallback(() => window?.AddPice(a.EntrantIndex, a.CardID, a.Point));
            seq.AppendInterval(0.01f);
        }
        seq.AppendInterval(0.8f);
        controller.AddTween(seq);
    }

    private void WinPileCardHandler(object? sender, OpenPileCardArgs args) => battlePileSolution?.SetWinPiece(args.EntrantIndex);

    /// <summary>A resolution ends: the window closes, the marker clears, the light goes off, in that order, queued.</summary>
    private void EndPileCardHandler(object? sender, PileIndexArgs args)
    {
        int index = args.PileIndex;
        if (BattleController.Instance is not { } controller || Pile(index, "the end of") is not { } pile) return;
        if (battlePileSolution is { } window) controller.AddTween(window.CloseWindow(pile.BonusPoint));
        controller.AddFunc(pile.AllClear);
        controller.AddFunc(() => GetFigure(index)?.GetStopMonsterLightEffectTween());
    }

    /// <summary>A hit on a table monster, beside the queue: a seeded sword or gun (or a monster's blow) and the damage number.</summary>
    private void DamageCardHandler(object? sender, TableDamageCardArgs args)
    {
        int index = args.TargetPileIndex;
        if (args.Damage == 0 || battlePileSolution?.IsOpenedPile(index) == true) return;
        if (GetFigure(index) is not { } f)
        {
            if (!IsFrame(index)) Problem("no frame", index, "to show damage on");
            return;
        }
        int r = Host.Random.Next(2);
        if (args.DamageType != 0) r += 10;
        var (se, effect) = r switch
        {
            0 => (Sound.SE.Shooting1, f.GetPlayEffecDamageGunTween()),
            1 => (Sound.SE.Slash, f.GetPlayEffecDamageSwordTween()),
            10 => (Sound.SE.Slash, f.GetPlayEffecDamageMonster1Tween()),
            _ => (Sound.SE.Slash, f.GetPlayEffecDamageMonster2Tween()),
        };
        new Sequence()
            .AppendCallback(() => Sound.PlaySe(se))
            .Append(effect)
            .Join(CardPoolManager.Instance.GetFreeDamage().Damage(f.Transform.Position, args.Damage));
    }

    private void UpdateCardHpHandler(object? sender, TableUpdateCardHpArgs args)
    {
        if (GetFigure(args.PileIndex) is not { IsMonster: true } f) return;
        BattleController.Instance?.AddFunc(() => f.MonsterHP = args.ChangedHp);
    }

    /// <summary>A table card defeated and gone (its frame emptied now), or a buried card leaving the game.</summary>
    private void VanishCardHandler(object? sender, VanishCardEventArgs args)
    {
        if (args.Dist == Const.DistTableCard)
        {
            var c = GetCard(args.DistIndex);
            var f = GetFigure(args.DistIndex);
            if (c is null && f is null) return;
            RemoveAt(args.DistIndex);
            BattleController.Instance?.AddFunc(() =>
            {
                f?.DefeatMonster();
                if (c is not null) CardPoolManager.Instance.RestitutionCard(c);
            });
        }
        else if (args.Dist == Const.DistWaste)
        {
            int i = args.CardIndex;
            if (i >= 0 && i < buryCardList.Count && buryCardList[i].ID == args.CardId) buryCardList.RemoveAt(i);
        }
    }

    /// <summary>Another seat buries a card: a view flies to the bury place on the lane <see cref="BuryLane"/>.</summary>
    private void BuriedCardHandler(object? sender, CardEventArgs args)
    {
        if (args.Index == Game.Instance.MyIndex || BattleController.Instance is not { } controller) return;
        var c = CardPoolManager.Instance.GetFreeCard(false);
        c.SetCard(args.ID);
        c.SetShowParamNon();
        controller.AddTween(GoToBuryTween(c), BuryLane);
    }

    /// <summary>The player's own drop on a table frame adds its value to that pile's running total.</summary>
    private void DropCardSucsessHandler(object? sender, DropCardSucsessArgs args)
    {
        if (args.DistType != Const.DistTable) return;
        Pile(args.DistIndex, "a drop on")?.PointUpdate(args.TmpPoint);
    }

    /// <summary>The 0.55 s flight of <paramref name="c"/> to the bury place, after which the view goes back to the pool.</summary>
    public Sequence GoToBuryTween(Card c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var place = buryPlace ?? Transform;
        c.Holder = Card.CardHolder.Bury;
        c.TouchMode = Card.CardTouchMode.Ignore;
        c.Transform.SetParent(place, keepWorldPose: true);
        int n = buryCardList.Count;
        buryCardList.Add(c);
        var p0 = c.Transform.Position;
        var end = place.Position;
        var top = end + Vector3.UnitY * (n * Card.Thickness);
        var p1 = (p0 + top) * 0.5f + Vector3.UnitY * 3f;
        var face = (Camera.Main?.Transform.Rotation ?? Quaternion.Identity) * Card.FaceOnTurn;
        float r = Host.Random.NextSingle() * 360f;
        return new Sequence()
            .InsertCallback(0, static () => Sound.PlaySe(Sound.SE.CardDealShort1))
            .Insert(0, c.Transform.PathTo([p0, p1, end], BurySeconds, PathMode.CatmullRom).WithEase(Ease.InOutCirc))
            .Insert(0.08f, c.Transform.RotateTo(face, 0.1f))
            .Insert(0.2f, c.Transform.RotateTo(new Vector3(0, r + 720, 0), 0.3f, RotateMode.Fast))
            .InsertCallback(BurySeconds, () =>
            {
                c.SetBasePosition();
                CardPoolManager.Instance.RestitutionCard(c);
            });
    }

    private IPile? Pile(int index, string what)
    {
        if (IsPile(index)) return pileList[index];
        Problem("no pile", index, "for", what, "it");
        return null;
    }
}
