using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>
/// The pile views in the duel-frame budget scene and their benchmark: a four-seat duel of its own, the resolution
/// window over the upper table resolving a battle pile of four rows (the last one's hit playing, its number rising),
/// five markers along the table with faces laid out and a running total, and the balloon sliding in a long line.
/// </summary>
internal static class PilesBench
{
    /// <summary>Card ids of the pile, clear of the other bench views' and the sample data's.</summary>
    public const int MonsterId = 8901;
    public const int BladeId = 8902;

    /// <summary>Seconds into the resolution at which the fourth row's number is rising.</summary>
    public static readonly float MidFourthHit = StartDelay + 0.05f + 3 * (0.1f + 1f + 0.05f) + 0.1f + 0.05f;

    public const float StartDelay = 0.05f;

    private const string Line = "月の影が揺れている。皆、気をつけて進もう。這裡的影子在晃動，大家小心前進。";

    private static readonly CardParam[] rows =
    [
        new() { id = MonsterId, name = "月影の巨人", kind = 4, hp = 40, point = 5, color = 4, base_size = 2, card_image = "bench monster" },
        new() { id = BladeId, name = "灰剣の一閃", kind = 1, speed = 3, bp = 6, color = 1, card_image = "bench blade" },
    ];

    public sealed record Views(BattlePileSolution Window, Pile[] Markers, CharaTalk Talk, Sequence Resolution);

    public static Views Build(GameHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var row in rows)
            if (Orvalen.Models.Card.ID(row.id) is not { Id: not 0 }) Orvalen.Models.Card.UpdateParam(row);
        // A duel of the bench's own, as the tutorial builds one: no profile requests leave.
        if (!Game.Instance.Going)
        {
            var read = Game.ReadPlayerState;
            Game.ReadPlayerState = static () => PlayerState.Tutorial;
            Game.Instance.initialize(4, [8911, 8912, 8913, 8914], "月影,灰の騎士,森の主,歯車", [20, 20, 20, 20], [20, 20, 20, 20], 0, 1, 6, 6,
                [MonsterId], 1, [], [], 0, [], [], [], []);
            Game.ReadPlayerState = read;
        }

        var markers = new Pile[5];
        for (int i = 0; i < markers.Length; i++)
        {
            var marker = PileTemplate.Build().GetComponent<Pile>()!;
            marker.Transform.Position = new Vector3(-6f + i * 3f, 0, 2.2f);
            marker.InitEntrant([]);
            marker.SetPileKind(i % 2 == 0 ? 4 : 2);
            foreach (int seat in new[] { 1, 3, 2 }) marker.OnPile(seat, countOnly: false);
            marker.PointUpdate(3 + i);
            markers[i] = marker;
        }

        var talk = CharaTalkTemplate.Build(canvas);
        var window = BattlePileSolutionTemplate.Build(canvas);
        window.SetSolution(null, 0, 0, IPile.BattleType, 40);
        // From the second frame: the views' own start comes first.
        var resolution = new Sequence();
        resolution.AppendInterval(StartDelay);
        // Timed to be sliding in while the fourth row hits.
        resolution.AppendCallback(() => talk.DoTalk(0, Line, MidFourthHit - StartDelay - 0.03f));
        resolution.Append(window.OpenWindow());
        for (int seat = 0; seat < 4; seat++)
        {
            int s = seat;
            // Each row is made when the one before it has hit, as the duel queue makes them.
            resolution.AppendCallback(() => window.AddPice(s, BladeId, 6).Play());
            resolution.AppendInterval(s < 3 ? 0.1f + 1f + 0.05f : 1f);
        }
        resolution.Play();
        return new Views(window, markers, talk, resolution);
    }
}
