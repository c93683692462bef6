using System.Text;

namespace Orvalen.Engine;

/// <summary>Turns a bundle's stored assets into engine objects; references are resolved by the caller inside the bundle.</summary>
internal static class BundleAssetFactory
{
    public static object Texture(string name, byte[] data) => new EncodedImage(name, data);

    public static object Sprite(string name, SpriteDescription sprite, object? texture) => sprite;

    public static object Material(string name, MaterialDescription material, IReadOnlyDictionary<string, object?> textures) => material;

    public static object Template(string name, TemplateNode root, Func<string, BundleAssetKind, object?> resolve) => root;

    public static object Font(string name, byte[] data) => new FontAsset(name, data);

    public static object Audio(string name, byte[] data) => AudioClip.Decode(name, data);

    public static object Text(string name, byte[] data) => new TextAsset(name, HttpOperation.DecodeText(data));
}
