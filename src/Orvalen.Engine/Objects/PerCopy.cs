namespace Orvalen.Engine;

/// <summary>
/// Run-time state a component must not share with its copies (a voice, particle buffers, a playhead):
/// instantiating the object gives the copy an empty slot, filled again on first use.
/// </summary>
internal sealed class PerCopy<T> : IRemappable where T : class
{
    public T? Value;

    public object CopyRemapped(Func<object, object> remap) => new PerCopy<T>();
}
