using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>Where the seat area's sound effects go: the context's sound unless a test listens instead.</summary>
internal static class SeatSounds
{
    private static readonly ContextSlot<Action<Sound.SE>> playSe = new(static _ => static se => Sound.PlaySe(se));

    internal static Action<Sound.SE> PlaySe
    {
        get => playSe.Value;
        set => playSe.Value = value ?? (static se => Sound.PlaySe(se));
    }
}
