namespace Orvalen.Battle;

/// <summary>The three skill banners of the duel screen and their wiring to the duel's power-on events.</summary>
public sealed class PowerOn
{
    public PowerOnEffect PlayerObj = new();

    public PowerOnEffect MonsterObj = new() { IsMonster = true };

    public PowerOnEffect OtherPlayerObj = new();
}
