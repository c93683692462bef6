using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>What the duel screen's controller needs of the piled-card viewer: open it on a frame's card, close it at once.</summary>
public interface IPiledCardWatcher
{
    /// <summary>Opens the viewer of the cards piled on <paramref name="card"/>'s frame.</summary>
    void Open(Card card, int[] ids);

    /// <summary>Starts the closing animation at once.</summary>
    void ForceClose();
}

/// <summary>What the duel screen's controller needs of the card-list overlay.</summary>
public interface ICardListWatcher
{
    void Open(int[] viewCardIDs, string title, string caption);

    void ForceClose();
}

/// <summary>What the duel screen's controller needs of a pooled effect player (the tutorial pointers).</summary>
public interface IBattleEffectPlayer
{
    /// <summary>The object the effect plays on; the pointers move it.</summary>
    Transform Transform { get; }

    /// <summary>(Re)starts effect <paramref name="type"/>, then unless <paramref name="noWait"/> waits its length; starts by itself when not queued.</summary>
    Sequence GetPlayTween(int type, bool noWait);

    /// <summary>Stops effect <paramref name="type"/>; starts by itself when not queued.</summary>
    Sequence GetStopTween(int type);
}
