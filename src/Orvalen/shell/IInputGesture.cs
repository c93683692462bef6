using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>A touch target of the gesture dispatcher; the touch ray must hit its object's collider.</summary>
public interface IInputGesture
{
    /// <summary>Dispatch priority: lower values are asked first.</summary>
    int Order { get; }

    /// <summary>Whether the target wants the gesture that starts now.</summary>
    bool IsGestureProcess(GestureInfo info);

    void OnGestureDown(GestureInfo info);

    /// <summary>The pointer was lifted, or dispatch was switched off.</summary>
    void OnGestureUp(GestureInfo info);

    /// <summary>Once per frame while the pointer is held.</summary>
    void OnGestureDrag(GestureInfo info);

    /// <summary>The finished gesture was a flick; comes right after <see cref="OnGestureUp"/>.</summary>
    void OnGestureFlick(GestureInfo info);

    SceneObject? SceneObject { get; }
}
