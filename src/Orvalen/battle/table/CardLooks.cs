using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>The frame background's material and fade (the deck editor's binder, craft mode and card information panel).</summary>
public sealed class CardFader : Component
{
    public enum Type
    {
        Default = 0,
        Fade = 1,
    }

    public const string FrameTextureProperty = "card_frame_base";

#pragma warning disable IDE1006 // kept: the card template's field names
    public MeshRenderer? backGround;
    public CanvasGroup? canvasGroup;
    public Material? defaultShader;
    public Material? fadeShader;
    public Texture? texture;
#pragma warning restore IDE1006

    public void SetShader(Type type)
    {
        if (backGround is null) return;
        backGround.SharedMaterial = type == Type.Fade ? fadeShader : defaultShader;
        backGround.Material.SetTexture(FrameTextureProperty, texture);
    }

    /// <summary>The frame's alpha (its colour kept) and the card's UI alpha, both at once.</summary>
    public void SetAlpha(float a)
    {
        if (backGround is not null) backGround.Material.Color = backGround.Material.Color.WithAlpha(a);
        canvasGroup?.Alpha = a;
    }

    /// <summary>The frame's and the UI's alpha to <paramref name="to"/> together, ease InExpo; not queued.</summary>
    public Sequence DoFade(float to, float duration)
    {
        var fade = new Sequence();
        if (backGround is not null) fade.Join(backGround.Material.FadeTo(to, duration).WithEase(Ease.InExpo));
        if (canvasGroup is not null) fade.Join(canvasGroup.FadeTo(to, duration).WithEase(Ease.InExpo));
        return fade;
    }
}

/// <summary>
/// The card picture's shading (normal, grey, old blue) with which the binder marks cards that may not be placed or
/// are not owned. A shaded copy of a picture material is made once per card material and look, then reused.
/// </summary>
public sealed class CardShader : Component
{
    public enum Type
    {
        Normal = 0,
        GrayScale = 1,
        OldBlue = 2,
    }

    public static readonly IReadOnlyDictionary<Type, string> ShadersName = new Dictionary<Type, string>
    {
        [Type.Normal] = "", [Type.GrayScale] = "grayscale", [Type.OldBlue] = "oldblue",
    };

    private static readonly IReadOnlyDictionary<Type, string> mainShaders = new Dictionary<Type, string>
    {
        [Type.GrayScale] = Looks.MaskGrayScale, [Type.OldBlue] = Looks.MaskOldBlue,
    };

#pragma warning disable IDE1006 // kept: the card template's field names
    public Material? oldBlueShader;
    public Material? grayScaleShader;
#pragma warning restore IDE1006

    public Image[] CardImages = [];
    public Image? CardMainImage;
    public Card? Card;

    // A list, not a map: every copy of the template gets its own (copies share a map).
    private List<KeyValuePair<string, Material?>> origMaterials = [];

    /// <summary>Shades the picture; <see cref="Type.Normal"/> gives its unshaded material back.</summary>
    public void SetShader(Type type)
    {
        string normal = NameOf(Type.Normal);
        if (Find(normal) < 0) origMaterials.Add(new(normal, CardMainImage?.Material));
        if (type == Type.Normal)
        {
            ClearShader();
            return;
        }
        var shared = type == Type.GrayScale ? grayScaleShader : oldBlueShader;
        foreach (var image in CardImages) image.Material = shared;
        string name = NameOf(type);
        int at = Find(name);
        if (at < 0)
        {
            var source = CardMainImage?.Material;
            var copy = source is null ? new Material(mainShaders[type]) : new Material(source) { ShaderName = mainShaders[type] };
            copy.Name = name;
            origMaterials.Add(new(name, copy));
            at = origMaterials.Count - 1;
        }
        CardMainImage?.Material = origMaterials[at].Value;
    }

    /// <summary>The secondary images back to the default material, the picture back to its own.</summary>
    public void ClearShader()
    {
        foreach (var image in CardImages) image.Material = null;
        int at = Find(NameOf(Type.Normal));
        if (at >= 0) CardMainImage?.Material = origMaterials[at].Value;
    }

    private string NameOf(Type type) => Card?.CardData is { } data ? data.CardMaterial + ShadersName[type] : "";

    private int Find(string name) => origMaterials.FindIndex(kv => kv.Key == name);
}
