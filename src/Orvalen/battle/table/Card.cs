using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The view of one card, pooled (see <see cref="CardPoolManager"/>) and used by every screen that shows a card:
/// picture, frame, texts, colour marks, stars, price, points and speed for the card chosen by id, with the
/// number boxes chosen by where the card lies. It is also a touch target of the gesture dispatcher (the touch
/// half is in CardGestures.cs). The parts it drives are set on the card template (<see cref="CardTemplate"/>).
/// </summary>
public sealed partial class Card : Component, IInputGesture
{
    /// <summary>Where the card view lies.</summary>
    public enum CardHolder
    {
        Table = 0,
        Supply = 1,
        Hand = 2,
        Drop = 3,
        Trash = 4,
        Bury = 5,
        Select = 6,
        Binder = 7,
        CardInfo = 8,
        DarkRoom = 9,
        Ignore = 10,
    }

    /// <summary>How the card view answers touch.</summary>
    public enum CardTouchMode
    {
        Ignore = 0,
        Figure = 1,
        Feature = 2,
        SpecialFeature = 3,
        LargeFeature = 4,
        ListUp = 5,
        Pickup = 6,
        Clickable = 7,
    }

    /// <summary>Fraction of the screen height from the bottom at or below which a held hand card stays lifted in place.</summary>
    public const float DropBorder = 0.2f;

    /// <summary>Seconds of the move by which a held card chases its target.</summary>
    public const float MoveFollowSpeed = 0.1f;

    /// <summary>Height of one card in a stack.</summary>
    public const float Thickness = 0.05f;

    /// <summary>Lift of the table and supply frames above their row's base point.</summary>
    public const float HalfHight = 0.75f;

    private const int NameFontSize = 24;
    private const int NameMinFontSize = 16;

#pragma warning disable IDE1006 // kept: the card template's field names
    public CardParamShow? cardParamShow;
    public SceneObject? glowQuad;
    public SceneObject? cardObject;
    public ICardEffectPlayer? effectPlayer;
#pragma warning restore IDE1006

    public SceneObject? PRC;
    public Label? PRCText;
    public SceneObject? SHP;
    public Label? SHPText;
    public Image? CardFrame;
    public Image? CardImage;
    public Label? NameText;
    public Label? PowerText;
    public Label? CharaText;
    public Label? NumText;
    public Image? ColorStar;
    public Image? ColorBP;
    public Image? ColorGP;
    public Image? ColorDice;
    public float ColorDiceSpace = 22f;
    public Image? RarityStar;
    public float RarityStarSpace = 18f;
    public SceneObject? CurrentBP;
    public Label? CurrentBPText;
    public SceneObject? CurrentGP;
    public Label? CurrentGPText;
    public Image[] attackSpeed = [];
    public Color[] attackSpeedColor = [new Color(0.25f, 0.25f, 0.3f, 1f), new Color(1f, 0.85f, 0.2f, 1f)];
    public Vector2 ActionCardSize = new(226, 170);
    public Vector2 ActionCardPos = new(0, 38);
    public Vector2 ArtifactCardSize = new(226, 200);
    public Vector2 ArtifactCardPos = new(0, 24);
    public MeshFilter? BGMesh;
    public Vector3 PRCScale = new(1.2f, 1.2f, 1f);
    public Image? NewMark;
    public Image? NewMarkDR;
    public CardFader? CardFader;
    public CardShader? CardShader;
    public Label? TextLeftPrice;

    /// <summary>The picture's initials, shown while the card has no sprite (the picture then shows a gradient).</summary>
    public Label? PictureInitials;

    public int ID;

    /// <summary>Position within the holder: hand position, table or supply frame index, prompt position.</summary>
    public int HolderIndex;

    private static readonly ContextSlot<Func<MainController.SceneState?>> screenState =
        new(static _ => static () => MainController.Instance?.State);

    private int leftPrice;
    private Orvalen.Models.Card? cardData;
    private CardHolder holder = CardHolder.Ignore;
    private int max;
    private List<Image> colorDiceList = [];
    private Vector3 colorDicePosition;
    private List<Image> rarityStarList = [];
    private Vector3 rarityStarPosition;
    private int tmpDropType = -1;
    private int beforeCardID;
    private CardHolder beforeHolder = CardHolder.Ignore;
    private string beforeCurrentBP = "";
    private string beforeCurrentGP = "";
    private CardTouchMode touchMode = CardTouchMode.Ignore;
    private Vector3 baseScale = Vector3.One;

    /// <summary>The screen the app shows (the card view acts in the duel and the deck editor); tests put their own here.</summary>
    internal static Func<MainController.SceneState?> ScreenState
    {
        get => screenState.Value;
        set => screenState.Value = value ?? (static () => MainController.Instance?.State);
    }

    public Orvalen.Models.Card? CardData => cardData;

    /// <summary>Where the card lies; setting it refreshes the numbers and boxes.</summary>
    public CardHolder Holder
    {
        get => holder;
        set
        {
            holder = value;
            SetAllPoint();
        }
    }

    /// <summary>How the card answers touch; the glow shows exactly in <see cref="CardTouchMode.Pickup"/>.</summary>
    public CardTouchMode TouchMode
    {
        get => touchMode;
        set
        {
            touchMode = value;
            glowQuad?.SetActive(value == CardTouchMode.Pickup);
        }
    }

    /// <summary>The card's copy limit in a deck, from its record.</summary>
    public int Max => max;

    public bool IsMonster => cardData is { Kind: 4 };

    public bool IsAction => cardData is { Kind: 1 };

    public bool IsArtifact => cardData is { Kind: 2 };

    public bool IsAttackCard => cardData is not null && (DropTypeBits & 1) != 0;

    public bool IsPurchaseCard => cardData is not null && (DropTypeBits & 2) != 0;

    /// <summary>The price still to pay; shown in place of the printed price while it differs.</summary>
    public int LeftPrice
    {
        get => leftPrice;
        set
        {
            leftPrice = value;
            TextLeftPrice?.Text = NumberText.Of(value);
            bool printed = cardData is not null && value == cardData.Price;
            PRCText?.SceneObject.SetActive(printed);
            TextLeftPrice?.SceneObject.SetActive(!printed);
        }
    }

    private int DropTypeBits => tmpDropType >= 0 ? tmpDropType : cardData?.DropType ?? 0;

    /// <summary>The creation step of a card template's view: run once on the template, its copies inherit the result.</summary>
    internal void InitView()
    {
        CurrentGP?.SetActive(false);
        CurrentBP?.SetActive(false);
        TouchMode = CardTouchMode.Ignore;
        SetBaseScale();
        colorDiceList = ColorDice is null ? [] : [ColorDice];
        colorDicePosition = ColorDice?.Transform.LocalPosition ?? Vector3.Zero;
        rarityStarList = RarityStar is null ? [] : [RarityStar];
        rarityStarPosition = RarityStar?.Transform.LocalPosition ?? Vector3.Zero;
        SetShowParamNon();
    }

    /// <summary>Shows card <paramref name="id"/>; nothing when it is the card shown.</summary>
    public void SetCard(int id)
    {
        if (id == ID) return;
        ID = id;
        cardData = Orvalen.Models.Card.ID(id);
        if (cardData is not { } data) return;

        if (BGMesh?.Mesh is { } mesh) SetFrameUv(mesh, FrameUv(data));
        ShowPicture(data);
        PowerText?.Text = data.Caption;
        SetName(data.Name);
        CharaText?.Text = data.CharacterName;
        max = data.Max;
        SetAllPoint();
        var color = ColorOf(data.Color);
        CardFrame?.Color = color;
        ColorStar?.Color = color;
        ColorGP?.Color = color;
        ColorBP?.Color = color;
        LayColorIcons(data.ColorCondition, color);
        LayRarityStars(data.Rarity);
        ResetCardPrice();
    }

    /// <summary>Refreshes the numbers and the boxes for the current holder.</summary>
    public void SetAllPoint()
    {
        tmpDropType = -1;
        if (cardData is not { } data || data.Id == 0) return;

        string gp = XToxPointStr(data.GP);
        if (gp != beforeCurrentGP)
        {
            CurrentGPText?.Text = gp;
            beforeCurrentGP = gp;
        }
        string bp = XToxPointStr(data.BP);
        if (bp != beforeCurrentBP)
        {
            CurrentBPText?.Text = bp;
            beforeCurrentBP = bp;
        }
        if (data.Id != beforeCardID)
            for (int i = 0; i < attackSpeed.Length; i++)
                attackSpeed[i].Color = attackSpeedColor[i < data.Speed ? 1 : 0];
        if (holder != beforeHolder || data.Id != beforeCardID)
        {
            LayBoxes(data);
            beforeHolder = holder;
        }
        beforeCardID = data.Id;
    }

    /// <summary>The same as <see cref="SetAllPoint"/>, under the name the views queue.</summary>
    public void UpdateAppPoint() => SetAllPoint();

    /// <summary>The server's drop-type bits for this hand card, until the next <see cref="SetAllPoint"/>.</summary>
    public void SetTmpDropType(int v) => tmpDropType = v;

    /// <summary>The server's current battle and gem points for this hand card.</summary>
    public void SetTmpPoint(int tbp, int tgp)
    {
        beforeCurrentGP = tgp > 0 ? NumberText.Of(tgp) : "";
        CurrentGPText?.Text = beforeCurrentGP;
        beforeCurrentBP = tbp > 0 ? NumberText.Of(tbp) : "";
        CurrentBPText?.Text = beforeCurrentBP;
        cardParamShow?.SetCHand(beforeCurrentGP.Length > 0, beforeCurrentBP.Length > 0);
    }

    public void ResetCardPrice() => LeftPrice = cardData?.Price ?? 0;

    /// <summary>
    /// The text of a point value: p itself when positive; when negative, −p for every die of the colour on the
    /// table while a duel is going, else nothing; nothing for 0.
    /// </summary>
    public static string XToxPointStr(int p, int color)
    {
        if (p > 0) return NumberText.Of(p);
        if (p == 0) return "";
        var game = Game.Instance;
        if (!game.Going || game.Table is not { } table) return "";
        return NumberText.Of((long)table.CountColor(color) * -(long)p);
    }

    /// <summary>The point text in the card's own colour; empty without a card or for the blank card.</summary>
    public string XToxPointStr(int p) => cardData is { Id: not 0 } data ? XToxPointStr(p, data.Color) : "";

    /// <summary>True while a duel is going with a table whose dice show colour <paramref name="c"/> at least <paramref name="cond"/> times.</summary>
    public static bool CheckOnColor(int c, int cond)
    {
        var game = Game.Instance;
        return game.Going && game.Table is { } table && table.CountColor(c) >= cond;
    }

    public void SetShowParamArtifact() => cardParamShow?.SetArtifact();

    public void SetShowParamMonster() => cardParamShow?.SetMonster();

    public void SetShowParamSupply() => cardParamShow?.SetSupply();

    public void SetShowParamGet() => cardParamShow?.SetGetCard();

    public void SetShowParamSelect() => cardParamShow?.SetSelect();

    public void SetShowParamCheck() => cardParamShow?.SetCheck();

    /// <summary>The hand's badges, without the gem-point badge while its text is empty and the battle-point badge while its text is.</summary>
    public void SetShowParamHand() =>
        cardParamShow?.SetCHand(!string.IsNullOrEmpty(CurrentGPText?.Text), !string.IsNullOrEmpty(CurrentBPText?.Text));

    public void SetShowParamNon() => cardParamShow?.SetNon();

    public void ChangeLayerCard() => ChangeLayer(CardPoolManager.LayerNameCard);

    public void ChangeLayerUI() => ChangeLayer(CardPoolManager.LayerNameUI);

    public void ChangeLayerDice() => ChangeLayer(CardPoolManager.LayerNameDice);

    public void SetBaseScale() => baseScale = Transform.LocalScale;

    public void ResetScale() => Transform.LocalScale = baseScale;

    public Sequence GetPlayGetCardEffectTween() => CardEffects.Play(effectPlayer, CardEffects.GetCard, noWait: false);

    public Sequence GetPlayDefeatMonsterEffectTween() => CardEffects.Play(effectPlayer, CardEffects.DefeatMonster, noWait: true);

    public Sequence GetPlayCanDropCardEffectTween() => CardEffects.Play(effectPlayer, CardEffects.CanDropCard, noWait: false);

    public Sequence GetStopCanDropCardEffectTween() => CardEffects.Stop(effectPlayer, CardEffects.CanDropCard);

    public Sequence GetPlayCanDropEffectTween() => CardEffects.Play(effectPlayer, CardEffects.CanDrop, noWait: false);

    public Sequence GetStopCanDropEffectTween() => CardEffects.Stop(effectPlayer, CardEffects.CanDrop);

    public bool IsPlayingCanDropEffect() => effectPlayer?.IsPlaying(CardEffects.CanDrop) ?? false;

    /// <summary>Shows the body and gives every borrowed effect back.</summary>
    public void ResetEffect()
    {
        cardObject?.SetActive(true);
        effectPlayer?.RestitutionEffect();
    }

    /// <summary>The vanishing: the defeat effect, the steal sound, the body hidden, and after 2 s back to the pool.</summary>
#pragma warning disable IDE1006 // kept: the name the views call
    public Sequence GetDestroyTweem()
#pragma warning restore IDE1006
    {
        TouchMode = CardTouchMode.Ignore;
        var body = cardObject;
        return new Sequence()
            .Append(GetPlayDefeatMonsterEffectTween())
            .AppendInterval(0.2f)
            .AppendCallback(static () => Sound.PlaySe(Sound.SE.CardSteal2))
            .AppendCallback(() => body?.SetActive(false))
            .AppendInterval(2f)
            .AppendCallback(() => CardPoolManager.Instance.RestitutionCard(this));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{ID}:{cardData?.Name}:{holder}:{HolderIndex}:");

    private static readonly Vector2[] rareCell = [new(0.71f, 0.5f), new(0.355f, 0f), new(0.355f, 0.5f), new(0.71f, 0f)];
    private static readonly Vector2[] tmpCell = [new(0.355f, 1f), new(0f, 0.5f), new(0f, 1f), new(0.355f, 0.5f)];
    private static readonly Vector2[] artifactCell = [new(0.71f, 1f), new(0.355f, 0.5f), new(0.355f, 1f), new(0.71f, 0.5f)];
    private static readonly Vector2[] normalCell = [new(0.355f, 0.5f), new(0f, 0f), new(0f, 0.5f), new(0.355f, 0f)];

    /// <summary>The frame atlas cell of the card, vertices 0 to 3: rare, then temporary, then artifact, else normal.</summary>
    internal static ReadOnlySpan<Vector2> FrameUv(Orvalen.Models.Card data) =>
        data.IsRare ? rareCell : data.Tmp ? tmpCell : data.Kind == 2 ? artifactCell : normalCell;

    // Written into the view's own mesh (the filter copied it for this view), so a new card makes no new array.
    private static void SetFrameUv(Mesh mesh, ReadOnlySpan<Vector2> cell)
    {
        var uv = mesh.Uv;
        if (uv.AsSpan().SequenceEqual(cell)) return;
        if (uv.Length == cell.Length) cell.CopyTo(uv);
        else uv = cell.ToArray();
        mesh.Uv = uv;
    }

    private static Color ColorOf(int color)
    {
        var set = OVConstant.Instance?.ColorSet ?? CardTemplate.DefaultColorSet;
        return color >= 0 && color < set.Count ? set[color] : Color.White;
    }

    private void ShowPicture(Orvalen.Models.Card data)
    {
        if (CardImage is not { } picture) return;
        var sprite = SpriteManager.Instance?.GetSprite(data.CardImage);
        picture.Sprite = sprite ?? CardTemplate.PictureFallback(data.Color);
        var pool = OVMaterial.GetInstance();
        var names = MaterialNames.Of(data.CardMaterial);
        var material = pool.GetData(names.Material);
        // Pooled materials are shared by every view of the material, so the mask is usually set already.
        var mask = pool.GetMask(names.Mask);
        if (!ReferenceEquals(material.MaskTexture, mask)) material.SetTexture(Material.MaskTextureProperty, mask);
        picture.Material = material;
        var rect = picture.RectTransform;
        rect.SizeDelta = data.Kind == 2 ? ArtifactCardSize : ActionCardSize;
        rect.AnchoredPosition = data.Kind == 2 ? ArtifactCardPos : ActionCardPos;
        if (PictureInitials is { } initials)
        {
            initials.SceneObject.SetActive(sprite is null);
            if (sprite is null) initials.Text = initialsOf.GetOrAdd(data.Name, static name => Initials(name));
        }
    }

    private static readonly ConcurrentDictionary<string, string> initialsOf = new(StringComparer.Ordinal);

    private static string Initials(string name)
    {
        var parts = name.Split([' ', '　'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "";
        if (parts.Length == 1) return new string(parts[0].EnumerateRunes().Take(2).SelectMany(r => r.ToString()).ToArray());
        return string.Concat(parts.Take(2).Select(p => p.EnumerateRunes().First().ToString()));
    }

    // Bold 24 px, shrinking to 16 px; still too wide at 16 px, the name ends in an ellipsis.
    private void SetName(string name)
    {
        if (NameText is not { } label) return;
        float width = label.RectTransform.SizeDelta.X;
        label.Text = name;
        for (int size = NameFontSize; size >= NameMinFontSize; size -= 2)
        {
            label.FontSize = size;
            if (label.PreferredWidth <= width) return;
        }
        var runes = name.EnumerateRunes().ToList();
        for (int keep = runes.Count - 1; keep > 0; keep--)
        {
            label.Text = string.Concat(runes.Take(keep).Select(r => r.ToString())) + "…";
            if (label.PreferredWidth <= width) return;
        }
    }

    // Colour-condition icons stand in a column downwards from the first.
    private void LayColorIcons(int n, Color color)
    {
        if (ColorDice is not { } first) return;
        LayCopies(colorDiceList, first, n, colorDicePosition, Vector3.Zero, new Vector3(0, -ColorDiceSpace, 0), color);
    }

    // Rarity stars stand in a row centred on the first star's place (as AlignCenter.GetXSet spaces them).
    private void LayRarityStars(int r)
    {
        if (RarityStar is not { } first) return;
        float start = r > 0 ? -(r * RarityStarSpace * 0.5f - RarityStarSpace * 0.5f) : 0;
        LayCopies(rarityStarList, first, r, rarityStarPosition, new Vector3(start, 0, 0), new Vector3(RarityStarSpace, 0, 0), null);
    }

    // Shows the first n images of the list, copying the first image when the list is short; hides the rest. Image i
    // stands at origin + start + i × step.
    private static void LayCopies(List<Image> list, Image first, int n, Vector3 origin, Vector3 start, Vector3 step, Color? color)
    {
        for (int i = 0; i < Math.Max(n, list.Count); i++)
        {
            if (i >= n)
            {
                list[i].SceneObject.SetActive(false);
                continue;
            }
            if (list.Count < i + 1) list.Add(SceneObject.Instantiate(first, first.Transform.Parent));
            var image = list[i];
            image.SceneObject.SetActive(true);
            image.Transform.SetParent(first.Transform.Parent, keepWorldPose: true);
            image.Transform.LocalScale = first.Transform.LocalScale;
            image.Transform.LocalRotation = first.Transform.LocalRotation;
            image.Transform.LocalPosition = origin + (start + i * step);
            if (color is { } c) image.Color = c;
        }
    }

    // The holder × box table: which number boxes show where the card lies.
    private void LayBoxes(Orvalen.Models.Card data)
    {
        string price = NumberText.Of(data.Price);
        string priceIfAny = data.Price > 0 ? price : "";
        string point = NumberText.Of(data.Point);
        string pointIfAny = data.Point > 0 ? point : "";
        // The card information panel hides the caption; a pooled view shows it again everywhere else.
        PowerText?.SceneObject.SetActive(holder != CardHolder.CardInfo);
        switch (holder)
        {
            case CardHolder.Table:
                SetBox(PRC, PRCText, priceIfAny, showIfText, Vector3.One);
                SetBox(SHP, SHPText, point, showIfText, null);
                break;
            case CardHolder.Supply:
                SetBox(PRC, PRCText, priceIfAny, true, PRCScale);
                break;
            case CardHolder.Hand:
                SetBox(PRC, null, null, false, Vector3.One);
                SHP?.SetActive(false);
                CurrentBP?.SetActive(!string.IsNullOrEmpty(CurrentBPText?.Text));
                CurrentGP?.SetActive(!string.IsNullOrEmpty(CurrentGPText?.Text));
                break;
            case CardHolder.Select:
                PRCText?.Text = price;
                PRC?.SetActive(price.Length > 0 && data.Kind != 4);
                PRC?.Transform.LocalScale = Vector3.One;
                SetBox(SHP, SHPText, pointIfAny, showIfText, null);
                break;
            case CardHolder.Binder:
                SetBox(PRC, PRCText, price, true, Vector3.One);
                SetBox(SHP, SHPText, pointIfAny, false, null);
                CurrentBP?.SetActive(false);
                CurrentGP?.SetActive(false);
                break;
            case CardHolder.CardInfo:
                SetBox(PRC, PRCText, price, true, Vector3.One);
                SHPText?.Text = pointIfAny;
                CurrentBP?.SetActive(false);
                CurrentGP?.SetActive(false);
                break;
            case CardHolder.DarkRoom:
                PRCText?.Text = price;
                SHP?.SetActive(false);
                break;
            default:
                PRC?.SetActive(false);
                CurrentBP?.SetActive(false);
                CurrentGP?.SetActive(false);
                break;
        }
    }

    // Marks a box shown exactly when its text is not empty.
    private static readonly bool? showIfText = null;

    private static void SetBox(SceneObject? box, Label? text, string? value, bool? shown, Vector3? scale)
    {
        if (value is not null) text?.Text = value;
        if (box is null) return;
        box.SetActive(shown ?? !string.IsNullOrEmpty(value));
        if (scale is { } s) box.Transform.LocalScale = s;
    }

    private void ChangeLayer(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) SceneObject.SetLayer(layer, true);
        else Logger.Write(LogLevel.LogYellow, "Card: no render layer", name);
    }
}
