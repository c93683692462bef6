namespace Orvalen.Engine;

/// <summary>
/// A named set of drawing parameters. There are no custom shaders: the shader name picks a
/// <see cref="Look"/> that the CPU composes (see <see cref="LookCompositor"/>).
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string MaskTextureProperty = "_MaskTex";
    public const string RangeProperty = "_Range";

    // Insertion order matters: without "_MainTex" the first texture set is the main one.
    private readonly List<KeyValuePair<string, Texture>> textures = [];
    private readonly Dictionary<string, float> floats = [];
    private string shaderName;
    private Color color = Color.White;

    public Material(string shaderName, string? name = null)
    {
        this.shaderName = shaderName ?? "";
        Name = name ?? this.shaderName;
        Look = Looks.Find(this.shaderName);
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        Name = source.Name;
        Look = source.Look;
        color = source.color;
        Transparent = source.Transparent;
        textures.AddRange(source.textures);
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Forces sorted, depth-tested drawing for a mesh even with the default look at full alpha.</summary>
    public bool Transparent { get; set; }

    public string ShaderName
    {
        get => shaderName;
        set
        {
            shaderName = value ?? "";
            Look = Looks.Find(shaderName);
            Version++;
        }
    }

    public Look Look { get; private set; }

    /// <summary>Moves on every change; composed-look caches compare it.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => color;
        set { color = value; Version++; }
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty) ?? (textures.Count > 0 ? textures[0].Value : null);
        set => SetTexture(MainTextureProperty, value);
    }

    public Texture? MaskTexture => GetTexture(MaskTextureProperty);

    public Texture? GetTexture(string property)
    {
        foreach (var kv in textures)
            if (kv.Key == property) return kv.Value;
        return null;
    }

    /// <summary>Sets or, with null, removes a texture property.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        int i = textures.FindIndex(kv => kv.Key == property);
        if (texture is null)
        {
            if (i >= 0) textures.RemoveAt(i);
        }
        else if (i >= 0) textures[i] = new(property, texture);
        else textures.Add(new(property, texture));
        Version++;
    }

    public bool HasTexture(string property) => textures.Exists(kv => kv.Key == property);

    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    public bool HasFloat(string property) => floats.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        Version++;
    }

    public Material Copy() => new(this);

    public override string ToString() => $"Material {Name} ({shaderName})";
}
