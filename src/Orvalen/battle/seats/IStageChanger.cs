using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>A stage's background change for a boss's entrance. Neither operation plays its animation: the caller appends it.</summary>
public interface IStageChanger
{
    /// <summary>The change to the stage's second background.</summary>
    Sequence GetChangeStageTween();

    /// <summary>The end of the changed stage.</summary>
    Sequence GetEndStageTween();
}
