using System.Numerics;

namespace Orvalen.Engine;

/// <summary>One object of a template stored in a bundle (avatar parts: a tree of sprite renderers).</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "";
    public Vector3 Position { get; set; }
    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public SpriteRendererDescription? SpriteRenderer { get; set; }
    public List<TemplateNode> Children { get; set; } = [];
}

/// <summary>A sprite renderer of a template node; sprite and material name assets of the same bundle.</summary>
public sealed record SpriteRendererDescription(string? Sprite, Vector4 Color, string SortingLayer = "Default", int Order = 0, string? Material = null);
