namespace Orvalen.Engine.Tweening;

/// <summary>
/// How a tween reads and writes its value: a getter and a setter, or an owner with static accessors
/// (the transform shortcuts use these, which saves two delegates and a closure per tween).
/// </summary>
internal readonly struct Accessor<T>
{
    private readonly Func<T>? getter;
    private readonly Action<T>? setter;
    private readonly object? owner;
    private readonly Func<object, T>? ownerGetter;
    private readonly Action<object, T>? ownerSetter;

    public Accessor(Func<T> getter, Action<T> setter)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public Accessor(object owner, Func<object, T> getter, Action<object, T> setter)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        ownerGetter = getter ?? throw new ArgumentNullException(nameof(getter));
        ownerSetter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>The owner, which the shortcuts make the tween's target.</summary>
    public object? Owner => owner;

    public T Read() => getter is not null ? getter() : ownerGetter!(owner!);

    public void Write(T value)
    {
        if (setter is not null) setter(value);
        else ownerSetter!(owner!, value);
    }
}
