namespace Orvalen.Engine.Tweening;

internal enum TweenState : byte
{
    /// <summary>Made, not yet taken by a tween update; a sequence still accepts additions.</summary>
    Open,

    /// <summary>Taken by an update, waiting out its delay.</summary>
    Waiting,

    Playing,

    /// <summary>Played to the end of its last loop; kept only when asked to.</summary>
    Complete,

    /// <summary>Killed or discarded: inert for good.</summary>
    Dead,
}
