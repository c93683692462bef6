using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// One card slot of the piled-card viewer: a body shown or hidden, a scaler that moves and scales the slot's card
/// view, and a pooled card view it keeps for the life of the duel scene.
/// </summary>
public interface IWatchCard
{
    /// <summary>Shown while the slot shows a card.</summary>
    SceneObject? Body { get; }

    /// <summary>Moves and scales the slot's card view; its parent is where the slot stands.</summary>
    Transform? Scaler { get; }

    /// <summary>Takes the slot's pooled card view for the viewer <paramref name="p"/>.</summary>
    void SetParent(PiledCardWatcher p);

    /// <summary>Shows card <paramref name="id"/> on the slot's view.</summary>
    void SetCard(int id);
}
