using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Battle;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A drop end to end: the battle session against the stand-in's "card-drop" duel, and pooled card views on the duel
/// screen's host, where the touch strip's entry points lift a hand card and release it over a table monster.
/// </summary>
public sealed class CardDropLoopbackTests : IDisposable
{
    private readonly BattleSessionHarness h = new();
    private readonly StandInServers servers = new();

    public CardDropLoopbackTests()
    {
        SampleDuelLogin.Prepare(h, servers);
        Card.ScreenState = static () => MainController.SceneState.Battle;
    }

    public void Dispose()
    {
        h.Dispose();
        servers.Dispose();
    }

    [Fact]
    public void A_hand_card_released_over_a_table_monster_sends_the_drop_the_duel_expects()
    {
        var duel = BattleScenarios.Duel("card-drop")!;
        var played = SampleDuelLogin.EnterPlayPhase(h, servers, duel);

        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.Rotation = Rotation.Euler(90, 0, 0);
        var me = Game.Instance.PlayerEntrant!;
        int middle = Game.Instance.Table!.StartingCards[1];
        var monster = CardWorld.Place(middle, Card.CardHolder.Table, Card.CardTouchMode.Figure, Vector3.Zero, index: 1);
        var hand = CardWorld.Place(me.HandList[0].Id, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 0, -3), index: 0);
        Assert.True(monster.IsMonster);
        Assert.True(hand.IsAttackCard);

        hand.TmpPickUpOn();
        // The card rides 30 pixels above the finger: aim the finger just below the monster.
        var over = camera.WorldToScreenPoint(monster.Transform.Position);
        hand.TmpPickUpDrag(new Vector3(over.X, over.Y - 30, 0));
        h.RunFrames(3);
        hand.TmpPickUpDrag(new Vector3(over.X, over.Y - 30, 0));
        hand.TmpPickUpOff(true);
        h.RunUntilWoken(() => servers.BattleEndpoint.Commands.Contains("CsEntrantDropCardAction 301 0 1 1"), "the drop at the server");
        Assert.True(hand.Dragged);

        h.Server.CsEntrantOnCancelAction();
        Assert.True(BattleSessionHarness.Await(played), string.Join("; ", servers.BattleEndpoint.Problems));
        Assert.Empty(servers.BattleEndpoint.Problems);
        Assert.True(h.Handled("ScEntrantDropCardSuccessEvent"), "the server's verdict never reached the session");
    }
}
