namespace Orvalen.Engine.Tweening;

/// <summary>Counts through whole numbers: each written value is rounded, halves to even.</summary>
public sealed class IntTween : ValueTween<int>
{
    public IntTween(Func<int> getter, Action<int> setter, int end, float duration) : base(new(getter, setter), end, duration)
    {
        Ready();
    }

    private protected override int Lerp(int a, int b, float t) =>
        (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.ToEven);

    private protected override int Add(int a, int b) => a + b;

    private protected override bool HasNaN(int value) => false;
}
