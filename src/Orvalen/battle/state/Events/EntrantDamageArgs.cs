/*
 * Carries one hit on a seat as four ints, fixed at construction and stored unchecked, so a handler
 * reads exactly what the raiser passed.
 */
namespace Orvalen.Models;

/// <summary>Damage to a seat and where it came from.</summary>
public sealed class EntrantDamageArgs : EventArgs
{
    public EntrantDamageArgs(int damageNum, int damageType, int damageFrom, int fromIndex)
    {
        DamageNum = damageNum;
        DamageType = damageType;
        DamageFrom = damageFrom;
        FromIndex = fromIndex;
    }

    public int DamageNum { get; }

    public int DamageType { get; }

    public int DamageFrom { get; }

    public int FromIndex { get; }
}
