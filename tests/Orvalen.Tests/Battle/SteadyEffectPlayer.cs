using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A card's effect player that knows which effects play and hands back one kept sequence, as a pooled effect player
/// reuses its effects: it allocates nothing per call. The held-card benchmark uses it too.
/// </summary>
internal sealed class SteadyEffectPlayer : ICardEffectPlayer
{
    public const int CanDrop = 3;

    private readonly bool[] playing = new bool[8];
    private readonly Sequence kept = new Sequence().Paused().KeepWhenComplete();

    /// <summary>How many times the can-drop effect was started.</summary>
    public int Starts { get; private set; }

    public Transform Transform => throw new NotSupportedException();

    public Sequence GetPlayTween(int type, bool noWait)
    {
        if (type == CanDrop) Starts++;
        playing[type] = true;
        return kept;
    }

    public Sequence GetStopTween(int type)
    {
        playing[type] = false;
        return kept;
    }

    public bool IsPlaying(int type) => playing[type];

    public void RestitutionEffect() => Array.Clear(playing);
}
