using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>
/// The dice, the tray, the figures and the effects in the duel-frame budget scene (docs/perf/engine-draw.md): the tray
/// with four dice rolling again and again in the scene's dice layer, five table figures glowing with their labels, and
/// a player per effect kind, all 41 played once (the looping kinds go on; the one-shot kinds play out).
/// </summary>
internal static class DiceFiguresBench
{
    /// <summary>Card ids of the figures, clear of the card sheet's and the sample data's.</summary>
    public const int FirstId = 8801;

    private static readonly CardParam[] rows =
    [
        .. Enumerable.Range(0, 5).Select(static i => new CardParam
        {
            id = FirstId + i, name = "月影の像" + i, kind = 4, hp = 3 + i, bp = 1 + i, point = i, color = 1 + i, base_size = i % 3,
            figure_image = "bench figure",
        }),
    ];

    /// <summary>Builds the parts; returns the effect players, by kind.</summary>
    public static List<BattleEffectPlayer> Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        FigureTemplates.Register(host.Resources);
        foreach (var row in rows)
            if (Orvalen.Models.Card.ID(row.id) is not { Id: not 0 }) Orvalen.Models.Card.UpdateParam(row);

        // Ahead of the scene's cameras, over the middle of the table.
        var tray = DiceTray.Build(null);
        tray.Transform.Position = new Vector3(0, 3.2f, -3.5f);
        // Seeded rolls, so a still picture of the scene repeats from run to run.
        var random = host.Random;
        host.Random = new Random(27);
        for (int i = 0; i < 4; i++)
        {
            var die = tray.GetFreeDice();
            die.GetRollSequence(1 + i, tray.GetRollStartPos(i, 4), tray.GetRollDropPos(i, 4),
                DiceTray.BaseCenterAnchor + new Vector3(-0.9f + i * 0.6f, 0, 0)).WithLoops(-1);
        }
        host.Random = random;

        var pool = CardPoolManager.Instance;
        for (int i = 0; i < rows.Length; i++)
        {
            if (pool.GetFreeFigure() is not Figure figure) break;
            figure.Transform.SetParent(null, keepWorldPose: false);
            figure.Transform.Position = new Vector3(-6f + i * 3f, 0, 0.5f);
            var card = pool.GetFreeCard(false);
            card.SetCard(rows[i].id);
            card.Holder = Card.CardHolder.Table;
            card.SceneObject.SetActive(false);
            figure.Holder = Card.CardHolder.Table;
            figure.SetData(card);
            figure.PopAllParamTween();
            figure.deadEffectPlayer?.Play(BattleEffectManager.EffectType.ColorOnS + rows[i].base_size, figure.colorImg?.Color ?? Color.White);
        }

        var players = new List<BattleEffectPlayer>();
        for (var kind = BattleEffectManager.EffectType.DefeatMonster; kind < BattleEffectManager.EffectType.Count; kind++)
        {
            var player = new SceneObject("bench effect " + kind).AddComponent<BattleEffectPlayer>();
            player.Transform.Position = new Vector3(-8 + (int)kind % 9 * 2f, 0.5f + (int)kind / 9 * 0.9f, 6);
            player.Play(kind);
            players.Add(player);
        }
        return players;
    }
}
