using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>One skill banner: the card's picture and name and its caption typed in with the triggering part highlighted.</summary>
public sealed class PowerOnEffect
{
    /// <summary>The lane the banners other than the table's play on, one after another beside the main queue.</summary>
    public const string Lane = ":PowerOn";

    /// <summary>How long one banner plays.</summary>
    public const float Length = 2.3f;

    public const float LaneGap = 0.15f;

    public const float RevealSeconds = 2f;

    /// <summary>The banner's size in canvas units.</summary>
    public static readonly Vector2 Size = new(520, 120);

    private const float StepSeconds = 0.1f;
    private const float ShowSeconds = 0.2f;
    private const float SlideFrom = 40f;
    private const float PictureFrom = 0.6f;
    private const string MaskProperty = Material.MaskTextureProperty;

    private static readonly Color panelColor = new(0.05f, 0.06f, 0.1f, 0.88f);
    private static readonly Color edgeColor = new(0.85f, 0.7f, 0.3f, 1f);
    private static readonly Vector2 pictureSize = new(72, 100);

    /// <summary>The banner panel, shown while a banner plays.</summary>
    public SceneObject? Obj;

    public Label? Name;

    public Label? Text;

    public Image? Image;

    /// <summary>Banners of the table play on the main queue and hold it; the others on the lane ":PowerOn".</summary>
    public bool IsMonster;

    // Ids of the layout's show and hide animations, unique to each banner.
    public string ImageOnTween = "";
    public string ImageOffTween = "";
    public string PanelOnTween = "";
    public string PanelOffTween = "";

#pragma warning disable IDE1006 // kept: the repeat guard's field names
    private float beforeTime;
    private readonly float forbidTime = 4f;
    private int beforeUID;
    private int beforeTiming;
#pragma warning restore IDE1006

    // Visible units of the caption for each count of its characters, markup included; grown, never shrunk.
    private int[] revealMap = new int[64];
    private readonly Dictionary<string, Sprite> standIns = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds a banner's panel under <paramref name="parent"/> at <paramref name="position"/> (canvas units from the
    /// parent's centre), hidden, with its show and hide animations kept under ids made from <paramref name="name"/>.
    /// </summary>
    public static PowerOnEffect Build(Transform parent, string name, Vector2 position, bool isMonster)
    {
        CaptionIcons.Install();
        var panel = ScreenBuilder.Panel(name, parent, position, Size, panelColor);
        panel.IsRaycastTarget = false;
        var obj = panel.SceneObject;
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;

        float left = -Size.X / 2;
        ScreenBuilder.Panel("Edge", obj.Transform, new Vector2(0, Size.Y / 2 - 2), new Vector2(Size.X, 4), edgeColor).IsRaycastTarget = false;
        var picture = ScreenBuilder.Placed<Image>("Image", obj.Transform, new Vector2(left + 12 + pictureSize.X / 2, 0), pictureSize);
        picture.IsRaycastTarget = false;
        float textLeft = left + 24 + pictureSize.X, textWidth = Size.X / 2 - 12 - textLeft;
        var textCentre = textLeft + textWidth / 2;
        var title = ScreenBuilder.Text("Name", obj.Transform, new Vector2(textCentre, 38), new Vector2(textWidth, 30), 22, "", TextAnchor.MiddleLeft);
        title.Font = FontLibrary.BoldFont;
        var caption = ScreenBuilder.Text("Text", obj.Transform, new Vector2(textCentre, -14), new Vector2(textWidth, 74), 16, "", TextAnchor.UpperLeft);
        caption.VerticalOverflow = VerticalWrapMode.Truncate;
        caption.VisibleCharacters = 0;

        var effect = new PowerOnEffect
        {
            Obj = obj,
            Name = title,
            Text = caption,
            Image = picture,
            IsMonster = isMonster,
            ImageOnTween = name + ":ImageOn",
            ImageOffTween = name + ":ImageOff",
            PanelOnTween = name + ":PanelOn",
            PanelOffTween = name + ":PanelOff",
        };
        var rect = obj.GetComponent<RectTransform>()!;
        var picturePose = picture.Transform;
        // Built once and kept: every banner restarts them by id. The start values are fixed, not read, so a
        // restart in the middle of another animation starts from the same place.
        Kept(Tweens.To(static () => 0f, a => group.Alpha = a, 1f, ShowSeconds), effect.PanelOnTween, obj);
        Kept(Tweens.To(() => position + new Vector2(0, -SlideFrom), p => rect.AnchoredPosition = p, position, ShowSeconds), effect.PanelOnTween, obj);
        Kept(Tweens.To(static () => new Vector3(PictureFrom), s => picturePose.LocalScale = s, Vector3.One, ShowSeconds).WithEase(Ease.OutBack), effect.ImageOnTween, obj);
        Kept(Tweens.To(static () => 1f, a => group.Alpha = a, 0f, StepSeconds), effect.PanelOffTween, obj);
        Kept(Tweens.To(static () => Vector3.One, s => picturePose.LocalScale = s, new Vector3(PictureFrom), StepSeconds), effect.ImageOffTween, obj);
        obj.SetActive(false);
        return effect;
    }

    private static void Kept(Tween tween, string id, SceneObject obj) => tween.WithId(id).KeepWhenComplete().Paused().BindTo(obj);

    /// <summary>Handler of the player's and the table's power events.</summary>
    public void PowerOnHundler(object? sender, PowerOnEventArgs e)
    {
        if (!Accept(e)) return;
        playEffect(e.ID, e.Timing);
    }

    /// <summary>
    /// Handler of the other seats' power events: during a play phase only powers flagged to show to the others
    /// play, but every trigger counts for the repeat guard.
    /// </summary>
    public void OtherPowerOnHundler(object? sender, PowerOnEventArgs e)
    {
        var power = Power.ID(Card.ID(e.ID)?.PowerID ?? 0);
        if (!Accept(e)) return;
        if (!Game.Instance.IsPlaying || power.EffectOther) playEffect(e.ID, e.Timing);
    }

    // The repeat guard: the same trigger again within the forbidden time is dropped.
    private bool Accept(PowerOnEventArgs e)
    {
        float now = Now();
        if (now < beforeTime + forbidTime && e.UID == beforeUID && e.Timing == beforeTiming) return false;
        beforeTime = now;
        beforeTiming = e.Timing;
        beforeUID = e.UID;
        return true;
    }

    private float Now() => (float)((Obj?.Host ?? GameHost.CurrentOrNull)?.Time.Time ?? 0);

#pragma warning disable IDE1006 // kept: the banner's name for building and queueing one banner
    /// <summary>Builds one banner of <paramref name="cardID"/>'s power at <paramref name="timing"/> and queues it.</summary>
    public void playEffect(int cardID, int timing)
#pragma warning restore IDE1006
    {
        if (Card.ID(cardID) is not { } card)
        {
            Logger.Write(LogLevel.LogYellow, "PowerOnEffect: no card master data; the banner of card", cardID, "is skipped");
            return;
        }
        if (BattleController.Instance is not { } controller)
        {
            Logger.Write(LogLevel.LogYellow, "PowerOnEffect: no duel screen; the banner of card", cardID, "is skipped");
            return;
        }
        if (Obj is null || Name is null || Text is null || Image is null)
        {
            Logger.Write(LogLevel.LogYellow, "PowerOnEffect: the banner has no panel; the banner of card", cardID, "is skipped");
            return;
        }
        var caption = card.GetOnCaption(timing);
        var banner = new Sequence()
            // The card is put on the panel when its turn comes: a banner waiting on the lane must not change the one playing.
            .AppendCallback(() => Show(card, caption))
            .AppendCallback(() => RestartAll(ImageOnTween, PanelOnTween))
            .AppendInterval(StepSeconds)
            .Append(Tweens.To(static () => 0, Reveal, caption.Length, RevealSeconds))
            .AppendInterval(StepSeconds)
            .AppendCallback(() => RestartAll(ImageOffTween, PanelOffTween))
            .AppendInterval(StepSeconds)
            .AppendCallback(Hide);
        if (IsMonster)
        {
            controller.AddTween(banner);
            return;
        }
        controller.AddTween(banner, Lane);
        controller.AppendInterval(LaneGap, Lane);
    }

    private void Show(Card card, string caption)
    {
        Name!.Text = card.Name;
        ShowPicture(card);
        MapReveal(caption);
        var text = Text!;
        text.VisibleCharacters = 0;
        text.Text = caption;
        Obj!.SetActive(true);
    }

    private void Hide() => Obj?.SetActive(false);

    private static void RestartAll(string image, string panel)
    {
        var tweens = TweenEngine.Current;
        if (image.Length > 0) tweens.RestartId(image);
        if (panel.Length > 0) tweens.RestartId(panel);
    }

    // The tween counts the caption's characters, markup included; the label counts only what it shows.
    private void Reveal(int characters)
    {
        var text = Text;
        if (text is null) return;
        text.VisibleCharacters = revealMap[Math.Clamp(characters, 0, revealMap.Length - 1)];
    }

    private void ShowPicture(Card card)
    {
        var image = Image!;
        var sprite = SpriteManager.Instance?.GetSprite(card.CardImage);
        if (sprite is null && !standIns.TryGetValue(card.CardImage, out sprite))
            standIns[card.CardImage] = sprite = Placeholders.Sprite(card.CardImage, (int)pictureSize.X, (int)pictureSize.Y);
        image.Sprite = sprite;
        var pool = OVMaterial.GetInstance();
        var material = pool.GetData(card.CardMaterial + "mat");
        material.SetTexture(MaskProperty, pool.GetMask(card.CardMaterial + "Alpha"));
        image.Material = material;
    }

    /// <summary>
    /// Fills the reveal map of <paramref name="caption"/>: for each count of its characters, how many displayed
    /// units they make. Plain characters count one each (a surrogate pair once); a tag counts what the label makes
    /// of it, known only once it is closed, so the characters inside a tag show what the whole tag shows.
    /// </summary>
    internal static int[] RevealMapOf(string caption)
    {
        var map = new int[caption.Length + 1];
        FillRevealMap(caption, map);
        return map;
    }

    private void MapReveal(string caption)
    {
        if (revealMap.Length < caption.Length + 1) revealMap = new int[Math.Max(caption.Length + 1, revealMap.Length * 2)];
        FillRevealMap(caption, revealMap);
        // Past the caption the tween cannot go; keep the tail at the full count all the same.
        Array.Fill(revealMap, revealMap[caption.Length], caption.Length + 1, revealMap.Length - caption.Length - 1);
    }

    private static void FillRevealMap(string caption, int[] map)
    {
        int last = 0, lastCount = 0;
        for (int i = 0; i <= caption.Length; i++)
        {
            bool boundary = i == caption.Length || caption[i] == '<' || (i > 0 && caption[i - 1] == '>');
            if (!boundary || i == 0) continue;
            int count = RichText.Parse(caption[..i]).Count;
            int run = lastCount;
            for (int k = last; k < i; k++)
            {
                map[k] = Math.Min(run, count);
                if (!(char.IsLowSurrogate(caption[k]) && k > 0 && char.IsHighSurrogate(caption[k - 1]))) run++;
            }
            map[i] = count;
            last = i;
            lastCount = count;
        }
        map[0] = 0;
        // A prefix cut inside a tag shows the tag's text; the label never shows more than the rest of the caption does.
        for (int k = caption.Length - 1; k >= 0; k--) map[k] = Math.Min(map[k], map[k + 1]);
    }
}
