namespace Orvalen.Models;

/// <summary>Base and additional dice concerned by a dice event.</summary>
public sealed class DiceEventArgs : EventArgs
{
    public DiceEventArgs(int[] diceSet, int[] additionalDiceSet)
    {
        DiceSet = diceSet;
        AdditionalDiceSet = additionalDiceSet;
    }

    public int[] DiceSet { get; }

    public int[] AdditionalDiceSet { get; }
}
