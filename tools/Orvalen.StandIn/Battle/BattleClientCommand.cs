namespace Orvalen.StandIn.Battle;

/// <summary>
/// A client command as the server received it: its layout and its values in wire order
/// (ints for byte and int fields, strings for texts).
/// </summary>
public sealed record BattleClientCommand(BattleLayout Layout, IReadOnlyList<object> Values)
{
    public int Id => Layout.Id;

    public string Name => Layout.Name;

    /// <summary>The command in the scenario line form, for example <c>CsEntrantDropCardAction 1201 3 1 2</c>.</summary>
    public override string ToString() => BattleScriptLine.Format(Name, Values);
}
