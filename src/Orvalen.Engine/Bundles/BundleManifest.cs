/*
 * Maps a bundle's JSON manifest to plain objects for System.Text.Json. The manifest lists its
 * assets, and one Asset type carries the fields of all kinds side by side, with Kind telling them
 * apart. Root starts a tree of Nodes, each with an optional Renderer. These types only carry data,
 * so interpreting it is left to their users.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvalen.Engine;

/// <summary>The manifest.json of a bundle: format version, name, and the assets in their order.</summary>
internal sealed class BundleManifest
{
    public const int CurrentFormat = 1;
    public const string EntryName = "manifest.json";

    [JsonPropertyName("format")] public int Format { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("assets")] public List<Asset> Assets { get; set; } = [];

    /// <summary>
    /// Needed for reading as well as writing, since the serializer's defaults expect enum numbers.
    /// Here Texture is written as "texture" and a numeric kind is rejected. Null properties are
    /// left out, but zeros and false are still written.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        WriteIndented = false,
    };

    internal sealed class Asset
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        /// <summary>
        /// Not nullable, so an absent kind reads as Texture, the enum's zero value.
        /// </summary>
        [JsonPropertyName("kind")] public BundleAssetKind Kind { get; set; }
        [JsonPropertyName("file")] public string? File { get; set; }
        [JsonPropertyName("texture")] public string? Texture { get; set; }
        [JsonPropertyName("rect")] public float[]? Rect { get; set; }
        [JsonPropertyName("pivot")] public float[]? Pivot { get; set; }
        /// <summary>
        /// Null means the manifest gave no value, which stays distinct from an explicit 0.
        /// </summary>
        [JsonPropertyName("pixelsPerUnit")] public float? PixelsPerUnit { get; set; }
        [JsonPropertyName("shader")] public string? Shader { get; set; }
        [JsonPropertyName("color")] public float[]? Color { get; set; }
        [JsonPropertyName("textures")] public Dictionary<string, string>? Textures { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats { get; set; }
        [JsonPropertyName("root")] public Node? Root { get; set; }
    }

    internal sealed class Node
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("position")] public float[]? Position { get; set; }
        [JsonPropertyName("rotation")] public float[]? Rotation { get; set; }
        [JsonPropertyName("scale")] public float[]? Scale { get; set; }
        /// <summary>
        /// The initializer makes a node active unless the manifest says false.
        /// </summary>
        [JsonPropertyName("active")] public bool Active { get; set; } = true;
        [JsonPropertyName("layer")] public int Layer { get; set; }
        [JsonPropertyName("spriteRenderer")] public Renderer? SpriteRenderer { get; set; }
        /// <summary>
        /// Null when the property is absent, so a leaf need not carry an empty list.
        /// </summary>
        [JsonPropertyName("children")] public List<Node>? Children { get; set; }
    }

    internal sealed class Renderer
    {
        [JsonPropertyName("sprite")] public string? Sprite { get; set; }
        [JsonPropertyName("color")] public float[]? Color { get; set; }
        [JsonPropertyName("sortingLayer")] public string? SortingLayer { get; set; }
        [JsonPropertyName("order")] public int Order { get; set; }
        [JsonPropertyName("material")] public string? Material { get; set; }
    }
}
