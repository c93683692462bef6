using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// A UI text: rich text (on by default) laid out in the rect through <see cref="Measurer"/>, with nine
/// alignments, wrapping, line spacing, an outline and a visible-character count for reveals. The layout is
/// kept until something it depends on changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, ITextDraw
{
    // The text is a string, or (after SetText) characters in a buffer of the label's own whose string is
    // made only when asked for; _textVersion counts changes of either.
    private string? text = "";
    private char[] chars = [];
    private int charCount;
    private int textVersion;
    private string font = TextSettings.DefaultFont;
    private float size = 24;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vWrap = VerticalWrapMode.Truncate;
    private float lineSpacing = 1;
    private bool rich = true;
    private int visible = -1;
    private Color outlineColor = Color.Black;
    private float outlineWidth;

    private Cache cache = new();

    /// <summary>Parsed text and layouts, private to each label (a copied label gets fresh ones).</summary>
    private sealed class Cache : IRemappable
    {
        public RichText? Parsed;
        public int ParsedFrom = -1, ParsedVersion;
        public bool ParsedRich;
        public readonly TextLayout Layout = new();
        public readonly TextLayout Unwrapped = new();
        public TextSettings LayoutKey, UnwrappedKey;
        public ITextMeasurer? LayoutMeasurer, UnwrappedMeasurer;
        public int LayoutText = -1, UnwrappedText = -1;
        public object CopyRemapped(Func<object, object> remap) => new Cache();
    }

    /// <summary>Metrics for every label; the window installs the real fonts, headless runs keep fixed advances.</summary>
    public static ITextMeasurer Measurer { get; set; } = FixedAdvanceTextMeasurer.Instance;

    /// <summary>The inline icons of &lt;sprite index=N&gt;; an index it has no sprite for gets a placeholder.</summary>
    public static Func<int, Sprite?>? IconAtlas { get; set; }

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (TextSpan.SequenceEqual(value))
            {
                text ??= value;
                return;
            }
            text = value;
            textVersion++;
            Version++;
        }
    }

    /// <summary>
    /// Sets the text from characters (e.g. a number formatted into a stack buffer) without making a string;
    /// the label copies them. Same as setting <see cref="Text"/> to the same characters.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextSpan.SequenceEqual(text)) return;
        if (chars.Length < text.Length)
            chars = new char[Math.Max(text.Length, Math.Max(16, chars.Length * 2))];
        text.CopyTo(chars);
        charCount = text.Length;
        this.text = null;
        textVersion++;
        Version++;
    }

    private ReadOnlySpan<char> TextSpan => text is not null ? text.AsSpan() : chars.AsSpan(0, charCount);

    public string Font
    {
        get => font;
        set => Set(ref font, string.IsNullOrEmpty(value) ? TextSettings.DefaultFont : value);
    }

    public float FontSize
    {
        get => size;
        set => Set(ref size, Math.Max(1, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => hWrap;
        set => Set(ref hWrap, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => vWrap;
        set => Set(ref vWrap, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => rich;
        set => Set(ref rich, value);
    }

    /// <summary>How many displayed units show (tags count nothing); −1 shows all.</summary>
    public int VisibleCharacters
    {
        get => visible;
        set => Set(ref visible, Math.Max(-1, value));
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set => Set(ref outlineColor, value);
    }

    /// <summary>Outline width in pixels; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => Set(ref outlineWidth, Math.Max(0, value));
    }

    /// <summary>The number of displayed units: the count a full reveal goes to.</summary>
    public int CharacterCount => Parsed.Count;

    /// <remarks>The label reparses into the same object when its text changes: read it, do not keep it.</remarks>
    public RichText Parsed
    {
        get
        {
            var c = cache;
            if (c.Parsed is null || c.ParsedFrom != textVersion || c.ParsedRich != rich)
            {
                c.Parsed ??= RichText.Reusable();
                if (text is not null) c.Parsed.Reparse(text, rich);
                else c.Parsed.Reparse(chars.AsSpan(0, charCount), rich);
                c.ParsedFrom = textVersion;
                c.ParsedRich = rich;
                c.ParsedVersion++;
            }
            return c.Parsed;
        }
    }

    /// <summary>The layout in the current rect.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Size;
            var key = new TextSettings(this.size, size.X, size.Y, alignment, hWrap, vWrap, lineSpacing, font);
            var parsed = Parsed;
            var c = cache;
            if (c.LayoutKey != key || c.LayoutMeasurer != Measurer || c.LayoutText != c.ParsedVersion)
            {
                c.Layout.Build(parsed, key, Measurer);
                c.LayoutKey = key;
                c.LayoutMeasurer = Measurer;
                c.LayoutText = c.ParsedVersion;
            }
            return c.Layout;
        }
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = new TextSettings(size, 0, 0, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, lineSpacing, font);
            var parsed = Parsed;
            var c = cache;
            if (c.UnwrappedKey != key || c.UnwrappedMeasurer != Measurer || c.UnwrappedText != c.ParsedVersion)
            {
                c.Unwrapped.Build(parsed, key, Measurer);
                c.UnwrappedKey = key;
                c.UnwrappedMeasurer = Measurer;
                c.UnwrappedText = c.ParsedVersion;
            }
            return c.Unwrapped.Width;
        }
    }

    /// <summary>Height of all lines when wrapped in the current width.</summary>
    public float PreferredHeight => Layout.Height;

    int ITextDraw.VisibleCount => visible;
    Vector2 ITextDraw.Origin => RectTransform.Rect.Min;
    RichText ITextDraw.Parsed => Parsed;
    TextLayout ITextDraw.Layout => Layout;
    string ITextDraw.Font => font;
    float ITextDraw.FontSize => size;
    Color ITextDraw.Color => Color;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    internal override void Populate(List<DrawItem> into)
    {
        var layout = Layout;
        if (layout.Glyphs.Count == 0) return;
        var material = Material;
        ref var item = ref DrawItems.Append(into);
        item.Kind = DrawItemKind.Text;
        item.Source = this;
        item.Text = this;
        item.World = Transform.LocalToWorld;
        item.Color = material is null ? Tint : Tint * material.Color;
        item.Depth = DepthMode.None;
        AddIcons(into, layout);
    }

    private void AddIcons(List<DrawItem> into, TextLayout layout)
    {
        if (Parsed.IconCount == 0) return;
        var items = Parsed.Items;
        int visible = this.visible < 0 ? int.MaxValue : this.visible;
        var origin = RectTransform.Rect.Min;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var it = items[g.Item];
            if (!it.IsIcon || g.Item >= visible) continue;
            var sprite = IconAtlas?.Invoke(it.IconIndex) ?? Placeholders.Icon(it.IconIndex);
            float side = Math.Min(size, g.Height);
            var tint = (it.IconTint ?? Color.White) with { A = (it.IconTint?.A ?? 1) * Color.A };
            into.Add(new DrawItem
            {
                Kind = DrawItemKind.Quad,
                Source = this,
                World = Transform.LocalToWorld,
                Rect = new Rect(origin.X + g.X + (g.Width - side) / 2, origin.Y + g.Y + (g.Height - side) / 2, side, side),
                Uv = sprite.UvRect,
                Texture = sprite.Texture,
                Color = tint,
                Depth = DepthMode.None,
            });
        }
    }

    LayoutSizes ILayoutElement.GetSizes(int axis) =>
        axis == 0 ? new LayoutSizes(0, PreferredWidth, -1) : new LayoutSizes(0, Layout.Height, -1);
}
