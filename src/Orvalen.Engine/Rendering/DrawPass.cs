using System.Numerics;

namespace Orvalen.Engine;

/// <summary>One camera's (or one overlay canvas's, or one world canvas's) drawing into one target.</summary>
public sealed class DrawPass
{
    public string Name { get; internal set; } = "";
    /// <summary>The camera, canvas or world canvas this pass draws for.</summary>
    public object? Source { get; internal set; }
    /// <summary>Null is the window's frame.</summary>
    public RenderTexture? Target { get; internal set; }
    public CameraClearFlags Clear { get; internal set; } = CameraClearFlags.Nothing;
    public Color ClearColor { get; internal set; }
    /// <summary>Left-handed world (or canvas) to clip space, depth 0..1.</summary>
    public Matrix4x4 ViewProjection { get; internal set; } = Matrix4x4.Identity;
    /// <summary>Target size in pixels.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public List<DrawItem> Items { get; } = [];

    internal void Reset(string name, object? source, RenderTexture? target, int width, int height)
    {
        Name = name;
        Source = source;
        Target = target;
        Width = width;
        Height = height;
        Clear = CameraClearFlags.Nothing;
        ClearColor = default;
        ViewProjection = Matrix4x4.Identity;
        Items.Clear();
    }
}
