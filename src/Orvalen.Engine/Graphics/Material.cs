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
    private readonly List<KeyValuePair<string, Texture>> _textures = [];
    private readonly Dictionary<string, float> _floats = [];
    private string _shaderName;
    private Color _color = Color.White;

    public Material(string shaderName, string? name = null)
    {
        _shaderName = shaderName ?? "";
        Name = name ?? _shaderName;
        Look = Looks.Find(_shaderName);
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shaderName = source._shaderName;
        Name = source.Name;
        Look = source.Look;
        _color = source._color;
        Transparent = source.Transparent;
        _textures.AddRange(source._textures);
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Forces sorted, depth-tested drawing for a mesh even with the default look at full alpha.</summary>
    public bool Transparent { get; set; }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = value ?? "";
            Look = Looks.Find(_shaderName);
            Version++;
        }
    }

    public Look Look { get; private set; }

    /// <summary>Moves on every change; composed-look caches compare it.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty) ?? (_textures.Count > 0 ? _textures[0].Value : null);
        set => SetTexture(MainTextureProperty, value);
    }

    public Texture? MaskTexture => GetTexture(MaskTextureProperty);

    public Texture? GetTexture(string property)
    {
        foreach (var kv in _textures)
            if (kv.Key == property) return kv.Value;
        return null;
    }

    /// <summary>Sets or, with null, removes a texture property.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        int i = _textures.FindIndex(kv => kv.Key == property);
        if (texture is null)
        {
            if (i >= 0) _textures.RemoveAt(i);
        }
        else if (i >= 0) _textures[i] = new(property, texture);
        else _textures.Add(new(property, texture));
        Version++;
    }

    public bool HasTexture(string property) => _textures.Exists(kv => kv.Key == property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        Version++;
    }

    public Material Copy() => new(this);

    public override string ToString() => $"Material {Name} ({_shaderName})";
}
