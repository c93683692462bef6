using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The player's board of the result screen: three character gauges and the rank gauge. Once the board has slid in,
/// the character gauges run together on the persistent routine host, then the rank gauge, and then the two leave
/// controls fade in. <see cref="StopLevelUp"/> ends every run at once, so a write not yet made is dropped.
/// </summary>
public sealed class BattlePlayerBoard
{
#pragma warning disable IDE1006 // kept: the board's field names
    public Transform? board;
    public ResultPointGauge[] resultPointGauge = [new(), new(), new(), new()];
#pragma warning restore IDE1006

    private readonly List<Routine> running = [];

    /// <summary>True once all four gauges have written and the leave controls are fading in.</summary>
    public bool GaugesDone { get; private set; }

    /// <summary>Fills the gauges from the player's row and the avatar's values before the duel.</summary>
    public void SetData(EntrantResult entrantResult)
    {
        ArgumentNullException.ThrowIfNull(entrantResult);
        var avatar = Player.Instance.Avatar;
        for (var k = 0; k < 3; k++)
        {
            var id = entrantResult.charaIds[k];
            // Reading a character without a record would make one; character 0 or less is no character.
            if (id > 0 && avatar is not null) resultPointGauge[k].SetData(id, avatar.GetCharacterLv(id), avatar.GetCharacterPoint(id), entrantResult.charaExps[k]);
            else resultPointGauge[k].SetData(0, 0, 0, 0);
        }
        resultPointGauge[3].SetData(avatar?.Level ?? 0, avatar?.Exp ?? 0, entrantResult.exp);
    }

    /// <summary>The board's entrance; at its end the gauges start, and after them the two controls become usable.</summary>
    public Sequence GetFrameInTween(CanvasGroup button1, CanvasGroup button2)
    {
        var seq = new Sequence();
        if (board is { } b)
        {
            seq.Append(b.MoveLocalTo(Vector3.Zero, 0.3f).WithEase(Ease.InCubic));
            seq.Append(b.ShakePosition(0.2f, 20f, 20, 90f, fadeOut: true));
        }
        seq.AppendCallback(() => Start(UpdateLevelUp(button1, button2)));
        return seq;
    }

    /// <summary>The gauges' run: the three characters together, then the rank, then both controls fade in.</summary>
    public IEnumerator UpdateLevelUp(CanvasGroup button1, CanvasGroup button2)
    {
        var chara = new Routine[3];
        for (var k = 0; k < 3; k++) chara[k] = Start(resultPointGauge[k].UpdateCharaLevel());
        foreach (var r in chara) yield return r;
        yield return Start(resultPointGauge[3].UpdateRank());
        GaugesDone = true;
        foreach (var button in new[] { button1, button2 })
        {
            button.SceneObject.SetActive(true);
            button.FadeTo(1, 0.5f).BindTo(button.SceneObject).OnComplete(() =>
            {
                button.Interactable = true;
                button.BlocksRaycasts = true;
            });
        }
    }

    /// <summary>Stops every run of the board's gauges: what they have not written yet is never written.</summary>
    public void StopLevelUp()
    {
        // The outer run first (it is added last), so no stopped gauge wakes it.
        for (var i = running.Count - 1; i >= 0; i--) running[i].Stop();
        running.Clear();
    }

    private Routine Start(IEnumerator body)
    {
        running.RemoveAll(static r => r.IsDone);
        var routine = SteadBehaviour.StartSteadRoutine(body);
        running.Add(routine);
        return routine;
    }
}
