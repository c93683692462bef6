using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Assets;
using P = Orvalen.Battle.TutorialState.Phase;
using MasterCard = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>
/// With the sample master data the player can make every drop the script waits for: the card view takes a monster
/// only for an attack card and any other table or supply card only for a purchase card.
/// </summary>
public sealed class TutorialDropTargetTests
{
    // What lies on each table frame while the phase waits, by turn; the supply row is the same all through.
    private static readonly int[][] tables =
    [
        [10000, 0, 6],
        [10001, 0, 10002],
        [6, 10004, 10002],
        [0, 10004, 0],
        [0, 10004, 0],
    ];

    private static readonly int[] supply = [1000, 1105, 1310];

    private static int Turn(P phase) => phase switch
    {
        <= P.Turn1Finish => 0,
        <= P.Turn2Finish => 1,
        <= P.Turn3Finish => 2,
        <= P.Turn4Finish => 3,
        _ => 4,
    };

    [Fact]
    public void Every_drop_the_script_waits_for_is_one_the_card_view_takes()
    {
        using var world = new CardWorld(loadCards: false);
        MasterCard.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        var refused = new List<string>();
        foreach (var (phase, (card, type, index)) in TutorialScriptTests.drops)
        {
            var targetId = type == TutorialServer.TableFrame ? tables[Turn(phase)][index] : supply[index];
            Assert.True(targetId != 0, $"{phase}: frame {index} is empty");
            var held = CardWorld.Place(card, Orvalen.Battle.Card.CardHolder.Hand, Orvalen.Battle.Card.CardTouchMode.Ignore, Vector3.Zero);
            var target = CardWorld.Place(targetId, type == TutorialServer.TableFrame ? Orvalen.Battle.Card.CardHolder.Table : Orvalen.Battle.Card.CardHolder.Supply,
                Orvalen.Battle.Card.CardTouchMode.Ignore, new Vector3(0, 0, 5), index);
            var takes = target.IsMonster ? held.IsAttackCard : held.IsPurchaseCard;
            if (!takes) refused.Add($"{phase}: card {card} on {targetId}");
        }
        Assert.Empty(refused);
    }
}
