using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The pools of materials and mask textures by name; the first asset offered under a name stays.
/// A name that is not pooled gets the engine's placeholder for it (the same one every time), and
/// is logged once. Main thread only.
/// </summary>
public sealed class OVMaterial
{
    private const int PlaceholderMaskSide = 4;

    private static readonly ContextSlot<OVMaterial> singleton = new(static _ => new OVMaterial());

    private readonly Dictionary<string, Material> poolMaterial = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> poolTexture = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> placeholderMaterials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> placeholderMasks = new(StringComparer.Ordinal);

    public static OVMaterial GetInstance() => singleton.Value;

    public void SetData(string key, Material material) => poolMaterial.TryAdd(key, material);

    public void SetMask(string key, Texture texture) => poolTexture.TryAdd(key, texture);

    public Material GetData(string key)
    {
        if (poolMaterial.TryGetValue(key, out var material)) return material;
        if (!placeholderMaterials.TryGetValue(key, out material))
        {
            Logger.Write(LogLevel.LogYellow, "OVMaterial: no material", key, "- using a placeholder");
            placeholderMaterials[key] = material = Placeholders.Material(key);
        }
        return material;
    }

    public Texture GetMask(string key)
    {
        if (poolTexture.TryGetValue(key, out var texture)) return texture;
        if (!placeholderMasks.TryGetValue(key, out texture))
        {
            Logger.Write(LogLevel.LogYellow, "OVMaterial: no mask", key, "- using a placeholder");
            placeholderMasks[key] = texture = Placeholders.Mask(key, PlaceholderMaskSide, PlaceholderMaskSide);
        }
        return texture;
    }

    /// <summary>Whether a real material (not a placeholder) is pooled under the name.</summary>
    internal bool HasData(string key) => poolMaterial.ContainsKey(key);

    internal bool HasMask(string key) => poolTexture.ContainsKey(key);
}
