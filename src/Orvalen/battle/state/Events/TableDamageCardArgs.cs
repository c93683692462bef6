/*
 * Carries one hit on a table card as five ints set once in the constructor, target first and
 * attacking pile last; as the types are all alike, swapped arguments still compile.
 */
namespace Orvalen.Models;

/// <summary>Damage to a table card and the attacking pile.</summary>
public sealed class TableDamageCardArgs : EventArgs
{
    public TableDamageCardArgs(int targetPileIndex, int damage, int damageType, int fromType, int attackPileIndex)
    {
        TargetPileIndex = targetPileIndex;
        Damage = damage;
        DamageType = damageType;
        FromType = fromType;
        AttackPileIndex = attackPileIndex;
    }

    public int TargetPileIndex { get; }

    public int Damage { get; }

    public int DamageType { get; }

    public int FromType { get; }

    public int AttackPileIndex { get; }
}
