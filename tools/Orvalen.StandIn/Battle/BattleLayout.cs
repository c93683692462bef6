namespace Orvalen.StandIn.Battle;

/// <summary>One message of the battle protocol: its id, its name and its fields in wire order.</summary>
public sealed record BattleLayout(int Id, string Name, IReadOnlyList<BattleField> Fields)
{
    // Layouts are written as one letter per field: B byte, I int, L int list, T text.
    internal static BattleLayout Parse(int id, string name, string fields) =>
        new(id, name, fields.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => f switch
        {
            "B" => BattleField.Byte,
            "I" => BattleField.Int,
            "L" => BattleField.IntList,
            "T" => BattleField.Text,
            _ => throw new ArgumentException($"unknown field kind {f} in {name}"),
        }).ToArray());
}
