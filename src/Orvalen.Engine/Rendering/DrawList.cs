namespace Orvalen.Engine;

/// <summary>A frame's passes in drawing order. Passes and their item lists are reused from frame to frame.</summary>
public sealed class DrawList
{
    private readonly List<DrawPass> passes = [];

    public int Count { get; private set; }
    public DrawPass this[int index] => index < Count ? passes[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerable<DrawPass> Passes
    {
        get
        {
            for (int i = 0; i < Count; i++) yield return passes[i];
        }
    }

    public void Clear() => Count = 0;

    public DrawPass Begin(string name, object? source, RenderTexture? target, int width, int height)
    {
        if (Count == passes.Count) passes.Add(new DrawPass());
        var pass = passes[Count++];
        pass.Reset(name, source, target, width, height);
        return pass;
    }
}
