/*
 * Builds engine objects from raw bytes or parsed descriptions. Sprite and Material receive
 * references their caller has already looked up, while Template looks up its own through the
 * resolve callback as it walks the node tree. Wherever a reference is used, an object of the wrong
 * type is treated like null and gets a placeholder.
 */
namespace Orvalen.Engine;

/// <summary>
/// Turns a bundle's stored assets into engine objects. A reference the bundle cannot resolve arrives as null
/// and becomes a placeholder named after it (the bundle has logged it).
/// </summary>
internal static class BundleAssetFactory
{
    public static Texture Texture(string name, byte[] data) => Engine.Texture.Decode(data, name);

    /// <summary>
    /// With X 10 and Width 20.5, a placeholder is 31 pixels wide. The clamp turns a zero or
    /// negative extent into 1 and caps a large one at MaxSide.
    /// </summary>
    public static Sprite Sprite(string name, SpriteDescription sprite, object? texture)
    {
        // A placeholder covers the whole rect so that the sprite fits it wherever the rect lies.
        var image = texture as Texture ?? Placeholders.Texture(sprite.Texture,
            Math.Clamp((int)MathF.Ceiling(sprite.X + sprite.Width), 1, Engine.Texture.MaxSide),
            Math.Clamp((int)MathF.Ceiling(sprite.Y + sprite.Height), 1, Engine.Texture.MaxSide));
        return Engine.Sprite.Create(image, new Rect(sprite.X, sprite.Y, sprite.Width, sprite.Height), sprite.Pivot, sprite.PixelsPerUnit, name);
    }

    public static Material Material(string name, MaterialDescription material, IReadOnlyDictionary<string, object?> textures)
    {
        var made = new Material(material.Shader, name) { Color = Color.FromVector4(material.Color) };
        // A property without a usable texture must also be a key of material.Textures, which
        // supplies the placeholder's name.
        foreach (var (property, texture) in textures)
            made.SetTexture(property, texture as Texture ?? Placeholders.Texture(material.Textures[property], 64, 64));
        foreach (var (property, value) in material.Floats)
            made.SetFloat(property, value);
        return made;
    }

    public static BundleTemplate Template(string name, TemplateNode root, Func<string, BundleAssetKind, object?> resolve)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        Collect(root);
        return new BundleTemplate(name, root, sprites, materials);

        void Collect(TemplateNode node)
        {
            if (node.SpriteRenderer is { } r)
            {
                // Ten nodes naming one sprite cause a single resolve call and share its result.
                // Placeholders are stored too, so a missing name is not looked up again.
                if (r.Sprite is { } s && !sprites.ContainsKey(s))
                    sprites[s] = resolve(s, BundleAssetKind.Sprite) as Sprite ?? Placeholders.Sprite(s, 64, 64);
                if (r.Material is { } m && !materials.ContainsKey(m))
                    materials[m] = resolve(m, BundleAssetKind.Material) as Material ?? Placeholders.Material(m);
            }
            // Recursion goes one call deeper per tree level.
            foreach (var child in node.Children)
                Collect(child);
        }
    }

    public static FontAsset Font(string name, byte[] data) => new(name, data);

    public static AudioClip Audio(string name, byte[] data) => AudioClip.Decode(name, data);

    public static TextAsset Text(string name, byte[] data) => new(name, HttpOperation.DecodeText(data));
}
