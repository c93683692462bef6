namespace Orvalen.Models;

/// <summary>One die, by running index, and its new colour.</summary>
public sealed class ChangeDiceEventArgs : EventArgs
{
    public ChangeDiceEventArgs(int diceIndex, int diceNum)
    {
        DiceIndex = diceIndex;
        DiceNum = diceNum;
    }

    public int DiceIndex { get; }

    public int DiceNum { get; }
}
