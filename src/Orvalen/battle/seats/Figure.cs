/*
 * Draws one card or character as a stand-up figure and keeps its labels, hit box and effects in
 * step with the card's data. SetData blanks the labels, then UpdateData stores the card, redraws
 * the picture and stand when the id differs, and writes the label texts. The label objects stay
 * hidden until the sequence from PopAllParamTween runs and switches them on. The effect getters
 * only build sequences for the caller to play, while DefeatMonster and ColorUpdate hand their work
 * to BattleController. RememberRestScales has to run before the first pop, since each pop grows
 * back to the scales it stored.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Battle;

/// <summary>
/// The stand-up figure of a card or a character: a picture on a coloured stand, with hit-point, battle-point,
/// gem-price and score-point labels while it stands on the table, and three effect players (hits, the card's
/// glows and defeat, the drop-target highlight). The effect players lie outside <see cref="viewFigure"/>, so a
/// defeat burst keeps playing after <see cref="Hide"/>.
/// </summary>
public sealed class Figure : Component, IFigure
{
    /// <summary>The stand-in for a missing picture: a standard monster drawn black.</summary>
    public const string SilhouetteSprite = "monster_001_fig";
    public const string SilhouetteMaterial = "monster_piece_match_01mat";
    public const string SilhouetteMask = "monster_piece_match_01Alpha";

    /// <summary>Height of the collider when not even the silhouette is there; its width is the stand's.</summary>
    public const float DefaultColliderHeight = 1.4f;

    private const float PopSeconds = 0.2f;
    private const float PopOvershoot = 1.2f;

#pragma warning disable IDE1006 // kept: the figure template's field names
    public SpriteRenderer? figureImg;
    public SpriteRenderer? standImg;
    public SpriteRenderer? colorImg;
    public BoxCollider? figureCollider;
    public Label? hpText;
    public SceneObject? hpObj;
    public Label? bpText;
    public SceneObject? bpObj;
    public Label? gpText;
    public SceneObject? gpObj;
    public Label? spText;
    public SceneObject? spObj;
    /// <summary>
    /// Lets the card's size choose the stand in UpdateData; when false, a new card leaves the stand
    /// sprites as they are.
    /// </summary>
    public bool isTable;
    public BattleEffectPlayer? effectPlayer;
    public BattleEffectPlayer? deadEffectPlayer;
    public BattleEffectPlayer? cardDropEffectPlayer;
    public SceneObject? viewFigure;
    /// <summary>
    /// Indexed by a card's BaseSize, in parallel with ColorBaseSet. ChangeStand ignores a size that
    /// either array lacks, so while they are empty it changes nothing.
    /// </summary>
    public Sprite?[] FigureBaseSet = [];
    public Sprite?[] ColorBaseSet = [];
    public Transform? cardPopPosition;
    /// <summary>
    /// Id of the card last drawn. UpdateData compares it with the incoming card to skip reloading
    /// picture, stand, colour and name.
    /// </summary>
    public int ID;
#pragma warning restore IDE1006

    /// <summary>The card's name on a table figure; none on supply and lobby figures.</summary>
    public Label? nameText;

    /// <summary>The crown a boss wears.</summary>
    public SceneObject? bossMark;

    private Orvalen.Models.Card? cardData;
    /// <summary>
    /// The figure's own hit-point count, separate from the card's HP: UpdateData copies it from a
    /// monster card, and MonsterHP changes it afterwards without writing to the card. It is -1
    /// until one of them sets it.
    /// </summary>
    private int monsterHP = -1;
    /// <summary>
    /// Starts as Table, so the labels can be written before Holder is ever assigned.
    /// </summary>
    private Card.CardHolder holder = Card.CardHolder.Table;
    private bool isBoss;

    // The labels' scales as the template has them: a pop returns there, whatever scale it finds.
    private Vector3 hpRestScale = Vector3.One;
    /// <summary>
    /// Vector3.One is only the value before RememberRestScales runs. The template's label canvases
    /// are scaled to 0.01, so a pop that ended at One would be a hundred times too large.
    /// </summary>
    private Vector3 bpRestScale = Vector3.One;
    private Vector3 gpRestScale = Vector3.One;
    private Vector3 spRestScale = Vector3.One;

    public Orvalen.Models.Card? CardData => cardData;

    public Card? AttachedCard { get; set; }

    /// <summary>
    /// Besides showing the crown, this flag picks the defeat burst of a size 1 monster in
    /// DefeatKind; other sizes ignore it.
    /// </summary>
    public bool IsBoss
    {
        get => isBoss;
        set
        {
            isBoss = value;
            bossMark?.SetActive(value);
        }
    }

    public int MonsterHP
    {
        get => monsterHP;
        set
        {
            monsterHP = value;
            UpdateHP();
        }
    }

    /// <summary>
    /// Assigning refreshes the labels at once. For any holder but Table the update methods return
    /// early, so the old texts stay in place rather than being cleared.
    /// </summary>
    public Card.CardHolder Holder
    {
        get => holder;
        set
        {
            holder = value;
            UpdateAllParams();
        }
    }

    public bool IsMonster => cardData is { Kind: 4 };

    public Transform? CardPopPosition => cardPopPosition;

    private bool IsArtifact => cardData is { Kind: 2 };

    private bool OnTable => holder == Card.CardHolder.Table;

    /// <summary>
    /// Clearing comes first because UpdateData writes texts only for kinds 4 and 2; any other kind
    /// would otherwise show the previous card's numbers. A null card, or one without data, ends
    /// with blank labels.
    /// </summary>
    public void SetData(Card? attachCard)
    {
        ClearParam();
        if (attachCard?.CardData is not { } data) return;
        UpdateData(data);
        AttachedCard = attachCard;
    }

    /// <summary>
    /// Sets picture and material only: cardData, ID, stand and name are untouched. An unknown
    /// character is logged, and ChangeImage still runs with empty names.
    /// </summary>
    public void SetSupplyChara(int characterID)
    {
        var img = Orvalen.Models.Card.GetFigureImage(characterID);
        if (img is null) Logger.Write(LogLevel.LogRed, "Figure: no card names character", characterID.ToString(CultureInfo.InvariantCulture));
        ChangeImage(img ?? "", Orvalen.Models.Card.GetFigureMaterial(characterID) ?? "");
    }

    public void ChangeImage(string img, string mat)
    {
        if (figureImg is null) return;
        var sprites = SpriteManager.Instance;
        var materials = OVMaterial.GetInstance();
        var sprite = sprites?.GetSprite(img);
        // Undoes the black tint a silhouette may have left on this renderer, so a figure that is
        // used again shows its next picture in true colours.
        figureImg.Color = Color.White;
        if (sprite is null)
        {
            sprite = sprites?.GetSprite(SilhouetteSprite);
            var material = materials.GetData(SilhouetteMaterial);
            material.SetTexture(Material.MaskTextureProperty, materials.GetMask(SilhouetteMask));
            figureImg.SharedMaterial = material;
            figureImg.Color = Color.Black;
            Logger.Write(LogLevel.LogYellow, "Figure: no picture", img, "- the silhouette stands in");
        }
        else
        {
            // Material and mask share one base name: "monster_piece_match_01" would give
            // "monster_piece_match_01mat" and "monster_piece_match_01Alpha", the same pattern as
            // the silhouette constants.
            var material = materials.GetData(mat + "mat");
            material.SetTexture(Material.MaskTextureProperty, materials.GetMask(mat + "Alpha"));
            figureImg.SharedMaterial = material;
        }
        figureImg.Sprite = sprite;
        // Must follow the sprite assignment, because the collider is measured from
        // figureImg.Sprite. The hit effects are then moved to the new collider centre, so they
        // play on the middle of the picture whatever its height.
        ChangeColliderSize();
        if (effectPlayer is not null && figureCollider is not null) effectPlayer.Transform.LocalPosition = figureCollider.Center;
    }

    /// <summary>
    /// With the template's three stands, sizes 0 to 2 are accepted; -1 or 3 leaves the present
    /// stand and rim in place.
    /// </summary>
    public void ChangeStand(int size)
    {
        if (size < 0 || size >= FigureBaseSet.Length || size >= ColorBaseSet.Length) return;
        if (standImg is not null) standImg.Sprite = FigureBaseSet[size];
        if (colorImg is not null) colorImg.Sprite = ColorBaseSet[size];
    }

    public void ChangeStandColor(Color c)
    {
        if (colorImg is not null) colorImg.Color = c;
    }

    public void ClearParam()
    {
        ClearLabel(hpObj, hpText);
        ClearLabel(bpObj, bpText);
        ClearLabel(gpObj, gpText);
        ClearLabel(spObj, spText);
    }

    /// <summary>
    /// Without a viewFigure the whole object is switched instead, and that takes the effect players
    /// with it.
    /// </summary>
    public void Show() => (viewFigure ?? SceneObject).SetActive(true);

    public void Hide() => (viewFigure ?? SceneObject).SetActive(false);

    public void ShowFigure() => figureImg?.Enabled = true;

    /// <summary>
    /// Turns off only the picture's renderer; stand, rim and labels stay visible, unlike Hide.
    /// </summary>
    public void HideFigure() => figureImg?.Enabled = false;

    /// <summary>
    /// Each update method checks holder, card kind and label for itself, so this may be called in
    /// any state. The attached card refreshes its own points last.
    /// </summary>
    public void UpdateAllParams()
    {
        UpdateHP();
        UpdateBP();
        UpdateGP();
        UpdateSP();
        AttachedCard?.UpdateAppPoint();
    }

    public void UpdateParamAndColor()
    {
        UpdateAllParams();
        ColorUpdate();
    }

    /// <summary>
    /// Decides now whether the glow should be on and queues playing or stopping it. While the main sequence
    /// plays (a refresh from inside a queued step) or is discarded it would drop the callback, so then it applies
    /// at once.
    /// </summary>
    public void ColorUpdate()
    {
        // Captured now, so a queued Apply acts on this answer even if the condition has changed by
        // the time it runs. The effect kind and rim colour, in contrast, are read when Apply runs.
        bool on = cardData is { Kind: 4 } data && Card.CheckOnColor(data.Color, data.ColorCondition);
        void Apply()
        {
            // The queue may reach this callback after the figure has been destroyed.
            if (!this.IsAlive()) return;
            if (on)
            {
                // Several refreshes can queue one after another; the check keeps a glow that is
                // already running from being started again.
                if (!IsPlayingOnColorEffect()) deadEffectPlayer?.Play(ColorOnKind(), RimColor());
            }
            else
            {
                deadEffectPlayer?.Stop(ColorOnKind());
            }
        }
        if (BattleController.Instance is not { } controller) return;
        if (controller.mainSequence is { IsComplete: false } main && (main.IsPlaying || !main.IsActive)) Apply();
        else controller.AddFunc(Apply);
    }

    /// <summary>
    /// A monster pops HP, BP and SP together, an artifact GP and SP, any other card SP alone. Off
    /// the table or without a card the sequence is empty, so callers can chain the result without a
    /// null check.
    /// </summary>
    public Sequence PopAllParamTween()
    {
        var seq = new Sequence();
        if (!OnTable || cardData is null) return seq;
        if (IsMonster) seq.Join(PopParamTween(hpObj, hpRestScale));
        if (IsArtifact) seq.Join(PopParamTween(gpObj, gpRestScale));
        if (IsMonster) seq.Join(PopParamTween(bpObj, bpRestScale));
        seq.Join(PopParamTween(spObj, spRestScale));
        return seq;
    }

    /// <summary>
    /// The glows stop before the burst starts, and Hide comes 0.1 seconds later, removing the
    /// picture while the burst goes on. The 2 second wait gives the burst time before the figure
    /// goes back to the pool. The effect kinds are fixed when this method is called, not when the
    /// queue reaches the sequence.
    /// </summary>
    public void DefeatMonster()
    {
        var seq = new Sequence()
            .Append(GetStopOnColorEffectTween())
            .Append(GetStopMonsterLightEffectTween())
            .Append(GetPlayDefeatMonsterEffectTween())
            .AppendInterval(0.1f)
            .AppendCallback(static () => Sound.PlaySe(Sound.SE.CardSteal2))
            .AppendCallback(Hide)
            .AppendInterval(2f)
            .AppendCallback(() =>
            {
                // The figure may have been destroyed during the wait, and a dead one must not
                // enter the pool.
                if (this.IsAlive()) CardPoolManager.Instance.RestitutionFigure(this);
            });
        if (BattleController.Instance is { } controller) controller.AddTween(seq);
        else seq.Kill();
    }

    public Sequence GetPlayOnColorEffectTween() => Play(deadEffectPlayer, ColorOnKind(), RimColor(), false);

    /// <summary>
    /// Play, stop and the playing check each work out the kind from the present card's size, so
    /// they address the same effect only while that size stays the same.
    /// </summary>
    public Sequence GetStopOnColorEffectTween() => Stop(deadEffectPlayer, ColorOnKind());

    public bool IsPlayingOnColorEffect() => deadEffectPlayer?.IsPlaying(ColorOnKind()) ?? false;

    public Sequence GetPlayMonsterLightEffectTween() => Play(deadEffectPlayer, Sized(Kind.MonsterLightS), RimColor(), false);

    public Sequence GetStopMonsterLightEffectTween() => Stop(deadEffectPlayer, Sized(Kind.MonsterLightS));

    public Sequence GetPlayDefeatMonsterEffectTween() => Play(deadEffectPlayer, DefeatKind(), null, true);

    public Sequence GetPlayDroppableCardEffect() => Play(cardDropEffectPlayer, Kind.DroppableCard, null, false);

    public Sequence GetStopDroppableCardEffect() => Stop(cardDropEffectPlayer, Kind.DroppableCard);

    public Sequence GetPlayEffecDamageSwordTween() => Play(effectPlayer, Kind.DamageSword, null, false);

    public Sequence GetPlayEffecDamageGunTween() => Play(effectPlayer, Kind.DamageGun, null, false);

    public Sequence GetPlayEffecDamageMonster1Tween() => Play(effectPlayer, Kind.DamageMonster1, null, false);

    public Sequence GetPlayEffecDamageMonster2Tween() => Play(effectPlayer, Kind.DamageMonster2, null, false);

    public Sequence GetPlayEffecBossPopTween() => Play(deadEffectPlayer, Kind.BossPop, null, true);

    /// <summary>The defeat kind: by size for a monster (a medium boss its own), the artifact burst otherwise.</summary>
    public Kind DefeatKind() => cardData is { Kind: 4 } data
        ? data.BaseSize switch
        {
            0 => Kind.DeadMonsS,
            1 => IsBoss ? Kind.DeadMonsMBoss : Kind.DeadMonsM,
            2 => Kind.DeadMonsL,
            _ => Kind.OtherGetArtifactFig,
        }
        : Kind.OtherGetArtifactFig;

    public void ResetEffect()
    {
        effectPlayer?.RestitutionEffect();
        deadEffectPlayer?.RestitutionEffect();
        cardDropEffectPlayer?.RestitutionEffect();
    }

    public override string ToString() => "FigureID:" + ID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes the labels' present scales as their rest scales; the template calls it once built.</summary>
    internal void RememberRestScales()
    {
        // Must be called while the labels have their full size. During a pop the scale lies
        // anywhere from zero upwards, and later pops would return to that value.
        hpRestScale = hpObj?.Transform.LocalScale ?? Vector3.One;
        bpRestScale = bpObj?.Transform.LocalScale ?? Vector3.One;
        gpRestScale = gpObj?.Transform.LocalScale ?? Vector3.One;
        spRestScale = spObj?.Transform.LocalScale ?? Vector3.One;
    }

    /// <summary>
    /// A missing player yields an empty sequence, so chains such as the one in DefeatMonster need
    /// no null checks. A null tint selects the overload without a colour.
    /// </summary>
    private static Sequence Play(BattleEffectPlayer? player, Kind kind, Color? tint, bool noWait)
    {
        if (player is null) return new Sequence();
        return tint is { } c ? player.GetPlayTween(kind, c, noWait) : player.GetPlayTween(kind, noWait);
    }

    private static Sequence Stop(BattleEffectPlayer? player, Kind kind) => player?.GetStopTween(kind) ?? new Sequence();

    private static Sequence PopParamTween(SceneObject? obj, Vector3 rest)
    {
        var seq = new Sequence();
        if (obj is null) return seq;
        var t = obj.Transform;
        // Happens when the sequence is built, not when it plays: a label already visible vanishes
        // at once and waits at zero for its turn. The callback activates the object just before it
        // grows.
        t.LocalScale = Vector3.Zero;
        seq.AppendCallback(() => obj.SetActive(true));
        seq.Append(t.ScaleTo(rest, PopSeconds).WithEase(Ease.OutElastic, PopOvershoot));
        return seq;
    }

    private void UpdateData(Orvalen.Models.Card card)
    {
        // For the same id only the numbers below are refreshed, and cardData keeps the earlier
        // instance.
        if (card.Id != ID)
        {
            cardData = card;
            ID = card.Id;
            ChangeImage(card.FigureImage, card.FigureMaterial);
            if (isTable) ChangeStand(card.BaseSize);
            ChangeStandColor(CardColor(card.Color));
            nameText?.Text = card.Name;
        }
        if (card.Kind == 4)
        {
            // Written to the field rather than through MonsterHP, because UpdateAllParams writes
            // the HP label anyway.
            monsterHP = card.HP;
            UpdateAllParams();
        }
        else if (card.Kind == 2)
        {
            UpdateAllParams();
        }
    }

    private void UpdateHP()
    {
        if (!OnTable || !IsMonster || hpObj is null || hpText is null) return;
        hpText.Text = monsterHP.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateBP()
    {
        if (!OnTable || cardData is not { Kind: 4 } data || bpObj is null || bpText is null) return;
        // Zero is written directly as a plain "0" and bypasses the point formatting with the
        // card's colour.
        bpText.Text = data.BP == 0 ? "0" : Card.XToxPointStr(data.BP, data.Color);
    }

    private void UpdateGP()
    {
        if (!OnTable || cardData is not { Kind: 2 } data || gpObj is null || gpText is null) return;
        // A price of 0 writes nothing, so after ClearParam the label stays blank instead of
        // showing a zero.
        if (data.Price != 0) gpText.Text = Card.XToxPointStr(data.Price, data.Color);
    }

    private void UpdateSP()
    {
        if (!OnTable || cardData is not { } data || spObj is null || spText is null) return;
        spText.Text = data.Point.ToString(CultureInfo.InvariantCulture);
    }

    private void ChangeColliderSize()
    {
        if (figureCollider is null) return;
        float standY = standImg?.Transform.LocalPosition.Y ?? 0f;
        float standWidth = standImg?.Sprite?.UnitSize.X ?? 1f;
        if (figureImg?.Sprite is not { } picture)
        {
            // Not even the silhouette: keep a drop target the size of the stand.
            Logger.Write(LogLevel.LogRed, "Figure: no silhouette", SilhouetteSprite, "- default hit box");
            figureCollider.Size = new Vector3(standWidth, DefaultColliderHeight, 0.1f);
            // Puts the box's lower edge at the stand's height: with the template's stand at 0.04
            // the centre is 1.4 / 2 + 0.04 = 0.74.
            figureCollider.Center = new Vector3(0, DefaultColliderHeight / 2 + standY, 0);
            return;
        }
        var size = picture.UnitSize;
        // Distance from the sprite's pivot to its middle, since the picture is placed by its
        // pivot. A 1 by 1.6 picture with pivot (0.5, 0) gives (0, 0.8); a stand at 0.04 raises the
        // centre to 0.84.
        var centre = new Vector2((0.5f - picture.Pivot.X) * size.X, (0.5f - picture.Pivot.Y) * size.Y);
        // Never narrower than the stand: a picture 1 wide on a stand 1.2 wide gets a box 1.2 wide.
        figureCollider.Size = new Vector3(size.X > standWidth ? size.X : standWidth, size.Y, 0.1f);
        figureCollider.Center = new Vector3(centre.X, centre.Y + standY, 0);
    }

    /// <summary>
    /// Sized adds 0, 1 or 2 to the S kind, so the enum must keep S, M and L adjacent and in that
    /// order. Without a card the switch falls to its last arm and gives the L variant.
    /// </summary>
    private Kind ColorOnKind() => Sized(Kind.ColorOnS);

    // The S, M and L variants of a kind follow one another.
    private Kind Sized(Kind small) => small + (cardData?.BaseSize switch { 0 => 0, 1 => 1, _ => 2 });

    /// <summary>
    /// Takes the rim's present tint, so ChangeStandColor has to run before a glow is started for a
    /// new card.
    /// </summary>
    private Color RimColor() => colorImg?.Color ?? Color.White;

    /// <summary>
    /// Tries the configured set first, then the template's defaults, each with its own bounds
    /// check. An index too high for the first set may still find a colour in the second; a negative
    /// one ends at white.
    /// </summary>
    private static Color CardColor(int c)
    {
        var set = OVConstant.Instance?.ColorSet;
        if (set is not null && c >= 0 && c < set.Count) return set[c];
        return c >= 0 && c < CardTemplate.DefaultColorSet.Count ? CardTemplate.DefaultColorSet[c] : Color.White;
    }

    /// <summary>
    /// Hides the object as well as emptying the text, because its plate and icon would otherwise
    /// remain visible around a blank number.
    /// </summary>
    private static void ClearLabel(SceneObject? obj, Label? text)
    {
        obj?.SetActive(false);
        text?.Text = "";
    }
}
