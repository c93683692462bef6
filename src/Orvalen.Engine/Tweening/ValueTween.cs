namespace Orvalen.Engine.Tweening;

/// <summary>
/// Tweens a value read and written through a getter and a setter. The start value is read when the
/// tween starts (after its delay); a relative tween adds its end value to it.
/// </summary>
public abstract class ValueTween<T> : Tweener where T : struct
{
    private readonly Accessor<T> access;
    private T start;
    private T end;
    private T given;
    private bool relative;

    private protected ValueTween(Accessor<T> access, T end, float duration) : base(duration)
    {
        this.access = access;
        RequireValue(end);
        this.end = given = end;
        Target = access.Owner;
    }

    public T StartValue => start;

    public T EndValue => end;

    public bool IsRelative => relative;

    internal void SetRelative(bool value)
    {
        engine.CheckThread("Making a tween relative");
        if (HasBegun) return;
        relative = value;
    }

    /// <summary>
    /// Moves the end value and plays again from the current value over the full duration; meant for
    /// the update hook, where it makes a tween chase a moving target without ever completing.
    /// </summary>
    public void Retarget(T newEnd)
    {
        engine.CheckThread("Retargeting a tween");
        RequireValue(newEnd);
        if (state == TweenState.Dead) return;
        given = newEnd;
        if (!HasBegun)
        {
            end = newEnd;
            return;
        }
        start = Read();
        end = newEnd;
        played = 0;
        if (state == TweenState.Complete) state = TweenState.Playing;
    }

    private protected override void OnBegin()
    {
        start = Read();
        end = relative ? Add(start, given) : given;
    }

    private protected override void Apply(float eased, float raw)
    {
        if (eased == 1f) Write(end);
        else if (eased == 0f) Write(start);
        else Write(Lerp(start, end, eased));
    }

    private protected T Read() => access.Read();

    private protected void Write(T value) => access.Write(value);

    private void RequireValue(T value)
    {
        if (HasNaN(value)) throw new ArgumentException("The end value must not be NaN.", nameof(value));
    }

    private protected abstract T Lerp(T a, T b, float t);

    private protected abstract T Add(T a, T b);

    private protected abstract bool HasNaN(T value);
}
