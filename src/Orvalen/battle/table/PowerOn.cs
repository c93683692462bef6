using Orvalen.Models;

namespace Orvalen.Battle;

/// <summary>The three skill banners of the duel screen and their wiring to the duel's power-on events.</summary>
public sealed class PowerOn
{
    public PowerOnEffect PlayerObj = new();

    public PowerOnEffect MonsterObj = new() { IsMonster = true };

    public PowerOnEffect OtherPlayerObj = new();

    // The seats and the table exist only once the duel has started: they are wired at its first play phase.
    private bool wired;

    /// <summary>Called when the duel screen is made: the banners wire themselves at <paramref name="game"/>'s first play phase.</summary>
    public void Attach(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.StartPlayPhaseEvent += StartPlayPhaseHandler;
    }

    /// <summary>At the duel's first play phase: the player's seat, the table and every other seat, in seat order.</summary>
    public void StartPlayPhaseHandler(object? sender, StartPlayPhaseArgs e)
    {
        if (wired) return;
        wired = true;
        var game = sender as Game ?? Game.Instance;
        if (game.PlayerEntrant is { } player) player.PowerOnEvent += PlayerObj.PowerOnHundler;
        if (game.Table is { } table) table.PowerOnEvent += MonsterObj.PowerOnHundler;
        for (int i = 0; i < game.EntrantSet.Count; i++)
            if (i != game.MyIndex && game.Entrant(i) is { } seat)
                seat.PowerOnEvent += OtherPlayerObj.OtherPowerOnHundler;
    }
}
