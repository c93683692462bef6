using System.Globalization;
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>What the lobby's panels and the library screens share: dates, gauges and pooled pictures.</summary>
internal static class PanelLook
{
    public const string NoDate = "----";
    public const string ItemMaterial = "UI_itemmat";
    public const string ItemMask = "UI_itemAlpha";

    /// <summary>"2026/12/01 09: 05", or "----" for a date the record could not read.</summary>
    public static string DateText(bool valid, DateTime date) =>
        valid ? date.ToString(Achievement.DateFormat, CultureInfo.InvariantCulture) : NoDate;

    /// <summary>
    /// The filled part of a gauge: <paramref name="value"/> over <paramref name="full"/>, clamped to 0..1; a full of 0
    /// gives a full gauge for a value above 0, else an empty one.
    /// </summary>
    public static float Fraction(float value, float full)
    {
        if (full == 0) return value > 0 ? 1f : 0f;
        var f = value / full;
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 1f;
    }

    /// <summary>The table's entry at <paramref name="index"/>, or none for an index outside it (the gauge is then full).</summary>
    public static int? Entry(IReadOnlyList<int> table, int index) => index >= 0 && index < table.Count ? table[index] : null;

    /// <summary>Sets a gauge rectangle's width to the fraction of <paramref name="fullWidth"/>, keeping its height.</summary>
    public static void SetGauge(RectTransform? gauge, float fullWidth, float fraction)
    {
        if (gauge is null) return;
        gauge.SizeDelta = new Vector2(fullWidth * fraction, gauge.SizeDelta.Y);
    }

    /// <summary>
    /// Shows a pooled sprite with its material and mask on <paramref name="image"/>; false (the image keeps what it
    /// had) when the pool has no such sprite.
    /// </summary>
    public static bool SetPooled(Image? image, string? spriteName, string material, string mask)
    {
        if (image is null) return false;
        var sprite = string.IsNullOrEmpty(spriteName) ? null : SpriteManager.Instance?.GetSprite(spriteName);
        if (sprite is null) return false;
        image.Sprite = sprite;
        var pool = OVMaterial.GetInstance();
        var look = new Material(pool.GetData(material));
        look.SetTexture(Material.MaskTextureProperty, pool.GetMask(mask));
        image.Material = look;
        image.Color = Color.White;
        return true;
    }

    private static readonly Lazy<Sprite> disc = new(static () => SoftDisc(128, "panel disc"));

    /// <summary>A white disc <paramref name="side"/> pixels across whose edge fades over one pixel.</summary>
    internal static Sprite SoftDisc(int side, string name)
    {
        var texture = new Texture(side, side) { Name = name };
        var r = side / 2f;
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    /// <summary>A white disc with a soft edge, tinted by the image that shows it.</summary>
    public static Sprite Disc => disc.Value;

    /// <summary>Colour <paramref name="i"/> of the colour set (the shell's, else the standard one); grey outside it.</summary>
    public static Color ColorOf(int i)
    {
        IReadOnlyList<Color> set = OVConstant.Instance?.ColorSet ?? (IReadOnlyList<Color>)CardTemplate.DefaultColorSet;
        return i >= 0 && i < set.Count ? set[i] : set[0];
    }

    /// <summary>The first reward's icon, or the icon hidden when there is no reward or no sprite for it.</summary>
    public static void SetRewardIcon(Image? icon, IReadOnlyList<NoticeTreasure>? treasures)
    {
        if (icon is null) return;
        var first = treasures is { Count: > 0 } ? treasures[0] : null;
        var sprite = first?.Sprite;
        icon.SceneObject.SetActive(sprite is not null);
        if (sprite is null) return;
        icon.Sprite = sprite;
        var pool = OVMaterial.GetInstance();
        var look = new Material(pool.GetData(ItemMaterial));
        look.SetTexture(Material.MaskTextureProperty, pool.GetMask(ItemMask));
        icon.Material = look;
        icon.Color = Color.White;
    }

    /// <summary>
    /// A clipped scroll view at <paramref name="position"/> whose content (returned) starts at its top and is as
    /// wide as the view; <see cref="Stack"/> sizes the content to its rows.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollView(string name, Transform parent, Vector2 position, Vector2 size, Color background)
    {
        var view = ScreenBuilder.Panel(name, parent, position, size, background);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = ScreenBuilder.Placed<RectTransform>("Content", view.Transform, Vector2.Zero, new Vector2(size.X, size.Y));
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Rebuilds a list: destroys the old rows, makes one row per item with <paramref name="factory"/> and fills it,
    /// orders the rows by <paramref name="order"/> (children of the content in that order) and stacks them.
    /// </summary>
    public static List<TRow> Rebuild<TItem, TRow>(RectTransform? content, Func<Transform, TRow>? factory, IEnumerable<TItem> items,
        Action<TRow, TItem> fill, Comparison<TRow> order, float pitch) where TRow : Component
    {
        Clear(content?.Transform);
        var rows = new List<TRow>();
        if (content is null || factory is null) return rows;
        foreach (var item in items)
        {
            var row = factory(content.Transform);
            fill(row, item);
            rows.Add(row);
        }
        rows.Sort(order);
        for (var i = 0; i < rows.Count; i++) rows[i].Transform.SetSiblingIndex(i);
        Stack(content, [.. rows.Select(r => r.SceneObject.GetComponent<RectTransform>()!)], pitch);
        return rows;
    }

    /// <summary>A notice row's texts: title, body as caption, and the publish date.</summary>
    public static void FillNotice(Label? title, Label? caption, Label? date, Notice? notice)
    {
        title?.Text = notice?.Title ?? "";
        caption?.Text = notice?.Html ?? "";
        date?.Text = DateText(notice?.PublishDateValid == true, notice?.PublishDate ?? default);
    }

    /// <summary>The badge shown with <paramref name="count"/> while it is not 0.</summary>
    public static void ShowBadge(SceneObject? badge, Label? number, int count)
    {
        badge?.SetActive(count != 0);
        number?.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shrinks <paramref name="panel"/> to nothing in 0.1 s, then deactivates it with its scale restored.</summary>
    public static void ScaleOut(SceneObject panel)
    {
        var scale = panel.Transform.LocalScale;
        var close = new Sequence();
        close.Append(panel.Transform.ScaleTo(Vector3.Zero, 0.1f).WithEase(Ease.OutQuad));
        close.AppendCallback(() =>
        {
            panel.SetActive(false);
            panel.Transform.LocalScale = scale;
        });
    }

    /// <summary>Destroys every child of <paramref name="content"/>.</summary>
    public static void Clear(Transform? content)
    {
        if (content is null) return;
        for (var i = content.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(content.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Lays the rows out top to bottom from the top of <paramref name="content"/>, <paramref name="pitch"/> apart, and
    /// grows the content to hold them (it scrolls when it is taller than its view).
    /// </summary>
    public static void Stack(RectTransform? content, IReadOnlyList<RectTransform> rows, float pitch)
    {
        if (content is null) return;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(pitch, rows.Count * pitch));
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].AnchorMin = rows[i].AnchorMax = new Vector2(0.5f, 1f);
            rows[i].AnchoredPosition = new Vector2(0, -pitch * (i + 0.5f));
        }
    }
}

/// <summary>
/// The requests the lobby's panels and the story screen send: the lobby relay and the story sessions, unless a
/// test records them instead.
/// </summary>
internal static class PanelRequests
{
    private static readonly Action<int, int> defaultRead = LobbyController.ReadNoice;
    private static readonly Action<int> defaultReward = LobbyController.RecieveAchievementReward;
    private static readonly Action defaultUpdate = LobbyController.UpdateNotice;
    private static readonly Action<int, int> defaultBuy = static (lib, num) => MainController.LobbySource().CsBuyStory(lib, num);
    private static readonly Action<int, int, int> defaultStory = static (lib, num, lang) => MainController.DataSource().CsGetStory(lib, num, lang);

    private static readonly ContextSlot<Action<int, int>> readNoice = new(static _ => defaultRead);
    private static readonly ContextSlot<Action<int>> reward = new(static _ => defaultReward);
    private static readonly ContextSlot<Action> updateNotice = new(static _ => defaultUpdate);
    private static readonly ContextSlot<Action<int, int>> buyStory = new(static _ => defaultBuy);
    private static readonly ContextSlot<Action<int, int, int>> getStory = new(static _ => defaultStory);

    /// <summary><c>LobbyController.ReadNoice(invId, selectIndex)</c>.</summary>
    internal static Action<int, int> ReadNoice
    {
        get => readNoice.Value;
        set => readNoice.Value = value ?? defaultRead;
    }

    internal static Action<int> RecieveAchievementReward
    {
        get => reward.Value;
        set => reward.Value = value ?? defaultReward;
    }

    internal static Action UpdateNotice
    {
        get => updateNotice.Value;
        set => updateNotice.Value = value ?? defaultUpdate;
    }

    /// <summary><c>LobbyServer.CsBuyStory(libId, num)</c>.</summary>
    internal static Action<int, int> BuyStory
    {
        get => buyStory.Value;
        set => buyStory.Value = value ?? defaultBuy;
    }

    /// <summary><c>DataServer.CsGetStory(libId, num, lang)</c>.</summary>
    internal static Action<int, int, int> GetStory
    {
        get => getStory.Value;
        set => getStory.Value = value ?? defaultStory;
    }
}
