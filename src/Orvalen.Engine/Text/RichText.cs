using System.Globalization;
using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// The parsed form of a text: its displayed items with their styles. Markup: &lt;color=...&gt; (red, green,
/// yellow, white, black, #RRGGBB, #RRGGBBAA), &lt;b&gt;, &lt;u&gt;, &lt;sprite index=N&gt; with an optional
/// color=#RRGGBB[AA]. Tags nest; a closing tag ends the innermost open tag of its kind. Unknown, malformed and
/// unmatched tags are shown as they stand; a tag still open at the end simply ends with the text.
/// </summary>
public sealed class RichText
{
    private readonly List<RichTextItem> items = [];
    private List<(TagKind Kind, Color Color)>? open;
    private string? source;
    private char[] sourceChars = [];
    private int sourceLength;

    private enum TagKind { Color, Bold, Underline }

    private RichText(string source) => this.source = source;

    public string Source => source ??= new string(sourceChars, 0, sourceLength);
    public IReadOnlyList<RichTextItem> Items => items;
    /// <summary>The number of displayed units, the length a full reveal counts to.</summary>
    public int Count => items.Count;

    /// <summary>How many of the items are icons (most texts have none, and drawing them need not look).</summary>
    internal int IconCount { get; private set; }

    public static readonly RichText Empty = new("");

    public static RichText Parse(string? text, bool richText = true)
    {
        text ??= "";
        var result = new RichText(text);
        result.Fill(text, richText, []);
        return result;
    }

    /// <summary>A parsed form a label reparses in place whenever its text changes (so a steady change allocates nothing).</summary>
    internal static RichText Reusable() => new("");

    /// <summary>Parses <paramref name="text"/> into this object, reusing its buffers.</summary>
    internal void Reparse(string text, bool richText)
    {
        source = text;
        items.Clear();
        Fill(text, richText, ReusedOpen());
    }

    /// <summary>As <see cref="Reparse(string, bool)"/> from characters; <see cref="Source"/> makes its string when asked.</summary>
    internal void Reparse(ReadOnlySpan<char> text, bool richText)
    {
        if (sourceChars.Length < text.Length)
            sourceChars = new char[Math.Max(text.Length, Math.Max(16, sourceChars.Length * 2))];
        text.CopyTo(sourceChars);
        sourceLength = text.Length;
        source = null;
        items.Clear();
        Fill(text, richText, ReusedOpen());
    }

    private List<(TagKind Kind, Color Color)> ReusedOpen()
    {
        open ??= [];
        open.Clear();
        return open;
    }

    private void Fill(ReadOnlySpan<char> text, bool richText, List<(TagKind Kind, Color Color)> open)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<' && TryTag(text, i, open, items, out int next))
            {
                i = next;
                continue;
            }
            if (Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            if (rune.Value != '\r') items.Add(Styled(rune, open));
            i += Math.Max(1, used);
        }
        IconCount = 0;
        foreach (var item in items)
            if (item.IsIcon) IconCount++;
    }

    private static RichTextItem Styled(Rune rune, List<(TagKind Kind, Color Color)> open)
    {
        Color? color = null;
        bool bold = false, underline = false;
        foreach (var (kind, c) in open)
        {
            if (kind == TagKind.Color) color = c;
            else if (kind == TagKind.Bold) bold = true;
            else underline = true;
        }
        return new RichTextItem(rune, -1, color, bold, underline);
    }

    private static bool TryTag(ReadOnlySpan<char> text, int start, List<(TagKind, Color)> open, List<RichTextItem> items, out int next)
    {
        next = start;
        int found = text[(start + 1)..].IndexOf('>');
        if (found < 0) return false;
        int end = start + 1 + found;
        ReadOnlySpan<char> body = text.Slice(start + 1, end - start - 1);
        if (body.Contains('<')) return false;
        next = end + 1;

        if (body.Length > 1 && body[0] == '/')
        {
            TagKind? kind = body[1..] switch
            {
                var n when n.Equals("color", StringComparison.OrdinalIgnoreCase) => TagKind.Color,
                var n when n.Equals("b", StringComparison.OrdinalIgnoreCase) => TagKind.Bold,
                var n when n.Equals("u", StringComparison.OrdinalIgnoreCase) => TagKind.Underline,
                _ => null,
            };
            if (kind is null) return false;
            int at = open.Count - 1;
            while (at >= 0 && open[at].Item1 != kind) at--;
            if (at < 0) return false;
            open.RemoveAt(at);
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { open.Add((TagKind.Bold, default)); return true; }
        if (body.Equals("u", StringComparison.OrdinalIgnoreCase)) { open.Add((TagKind.Underline, default)); return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(body[6..]), out Color c)) return false;
            open.Add((TagKind.Color, c));
            return true;
        }
        if (body.StartsWith("sprite ", StringComparison.OrdinalIgnoreCase) && TrySprite(body[7..], out int index, out Color? tint))
        {
            var style = Styled(new Rune(' '), open);
            items.Add(style with { Rune = new Rune(0xFFFC), IconIndex = index, IconTint = tint });
            return true;
        }
        return false;
    }

    private static bool TrySprite(ReadOnlySpan<char> attrs, out int index, out Color? tint)
    {
        index = -1;
        tint = null;
        foreach (Range r in attrs.Split(' '))
        {
            ReadOnlySpan<char> a = attrs[r];
            if (a.IsEmpty) continue;
            if (a.StartsWith("index=", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(Unquote(a[6..]), NumberStyles.None, CultureInfo.InvariantCulture, out index)) return false;
            }
            else if (a.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (!Color.TryParseHtml(Unquote(a[6..]), out Color c)) return false;
                tint = c;
            }
            else return false;
        }
        return index >= 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        switch (value.ToString().ToLowerInvariant())
        {
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "yellow": color = Color.Yellow; return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
        }
        return Color.TryParseHtml(value, out color);
    }

    /// <summary>The displayed characters without markup (icons as U+FFFC).</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder(items.Count);
            foreach (var item in items) sb.Append(item.Rune.ToString());
            return sb.ToString();
        }
    }
}
