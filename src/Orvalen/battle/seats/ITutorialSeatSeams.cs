using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// What the seat area asks of the tutorial server: the look of a tutorial seat and whether the turn may be ended
/// now. The tutorial server sets itself as <see cref="TutorialSeatSeams.Current"/> when it starts.
/// </summary>
public interface ITutorialSeatSeams
{
    /// <summary>Seven part ids: the look of one tutorial seat.</summary>
    int[] GetTutorialRandomAvatarPartsSet();

    /// <summary>True only in the tutorial's end-turn phases.</summary>
    bool IsEndTurnEnable();
}

/// <summary>The context's tutorial server as the seat area sees it.</summary>
public static class TutorialSeatSeams
{
    private static readonly ContextSlot<ITutorialSeatSeams?> current = new((ITutorialSeatSeams?)null);

    /// <summary>None until the tutorial server attaches itself; the seat area then logs and uses <see cref="Detached"/>.</summary>
    public static ITutorialSeatSeams? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>The answers without a tutorial server: a look of no parts, and the turn may always be ended.</summary>
    public static ITutorialSeatSeams Detached { get; } = new NoTutorialServer();

    internal static ITutorialSeatSeams OrDetached(string who)
    {
        if (Current is { } seams) return seams;
        Debugger.LogYellow(who + ": no tutorial server attached");
        return Detached;
    }

    private sealed class NoTutorialServer : ITutorialSeatSeams
    {
        public int[] GetTutorialRandomAvatarPartsSet() => [];

        public bool IsEndTurnEnable() => true;
    }
}
