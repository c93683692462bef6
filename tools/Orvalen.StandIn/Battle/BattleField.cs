namespace Orvalen.StandIn.Battle;

/// <summary>How one field of a battle message travels.</summary>
public enum BattleField
{
    /// <summary>One unsigned byte.</summary>
    Byte,
    /// <summary>Four bytes, big-endian, signed.</summary>
    Int,
    /// <summary>A 4-byte unsigned count, then that many ints (server messages only).</summary>
    IntList,
    /// <summary>A byte count (4 bytes from the server, 2 signed bytes from the client), then UTF-8.</summary>
    Text,
}
