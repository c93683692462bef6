/*
 * Builds the card and damage-number templates as object trees and draws the pictures they use
 * pixel by pixel. Register hands BuildCard and BuildDamage to the resource store under the paths
 * of CardPoolManager. BuildCard makes the root with its components, then the glow, frame and back
 * quads, and leaves the canvas on the face to BuildFace, which works through the small helpers
 * Child, Ui, Box, Text and Tag. The pictures sit in lazy static fields, drawn on first use and
 * shared by later builds, so changing one of them changes the cards that show it. References
 * between components are wired as the tree grows, which makes the order of the steps matter.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The card template "Prefabs/Card" and the damage number "Prefabs/DamageNum", built in code from generated
/// pictures: a 1.0 × 1.41 card quad on the frame atlas with a 250 × 352 world canvas on its face, a generated back
/// for face-down cards and a soft glow just outside the card.
/// </summary>
public static class CardTemplate
{
    /// <summary>
    /// World units. The collider, the frame and back quads and the canvas scale are derived from
    /// these two, and the glow quad is a multiple of them.
    /// </summary>
    public const float Width = 1.0f;
    public const float Height = 1.41f;
    /// <summary>
    /// Canvas units. The canvas is scaled by Width / CanvasWidth = 1 / 250 = 0.004, so 250 units
    /// span 1.0 and 352 units span 1.408, just inside the 1.41 height. Changing one side alone
    /// makes the face stop matching the quad.
    /// </summary>
    public const int CanvasWidth = 250;
    public const int CanvasHeight = 352;

    /// <summary>The frame atlas cells' kinds, as the frame background's texture coordinates pick them.</summary>
    public enum Frame
    {
        /// <summary>
        /// The values follow the atlas: value n lies in column n % 2 and row n / 2 from the bottom,
        /// so Temporary (2) is column 0, row 1. MakeAtlas places the cells by hand, so moving one
        /// means changing the texture coordinates that pick it too.
        /// </summary>
        Normal,
        Rare,
        Temporary,
        Artifact,
    }

    private const int AtlasSide = 512;

    /// <summary>Where the back's cell starts across the atlas: right of the frame cells, in the lower half.</summary>
    private const float BackCellLeft = 0.71f;
    private const string BoldFont = "Bold";

    /// <summary>The colour set when no colour constants are loaded (the same colours).</summary>
    public static IReadOnlyList<Color> DefaultColorSet { get; } =
    [
        new(0.62f, 0.62f, 0.62f, 1f), new(0.94f, 0.94f, 0.90f, 1f), new(0.30f, 0.78f, 0.36f, 1f),
        new(0.29f, 0.55f, 0.95f, 1f), new(1f, 0f, 0f, 1f), new(0.98f, 0.83f, 0.20f, 1f),
    ];

    /// <summary>
    /// Keyed by the raw colour number, so two numbers outside the colour set get a white picture
    /// each. Threads that miss at once may each draw one, but a single sprite is stored and
    /// returned to them all.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Sprite> pictureFallbacks = new();
    /// <summary>
    /// Lazy runs the drawing once, on first use, even when several threads ask together. If the
    /// drawing throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> atlas = new(MakeAtlas);
    private static readonly Lazy<Texture> glow = new(MakeGlow);
    private static readonly Lazy<Sprite> ring = new(() => Sprite.Create(MakeRing(), "card ring"));
    private static readonly Lazy<Sprite> disc = new(() => Sprite.Create(MakeDisc(64), "card disc"));
    /// <summary>
    /// At 32 pixels a side the five tips reach radius 16, and the valleys between them, 36 degrees
    /// from a tip, fall to 0.55 × 16 = 8.8.
    /// </summary>
    private static readonly Lazy<Sprite> star = new(() => Sprite.Create(MakeStar(32), "card star"));

    /// <summary>The frame atlas: normal lower left, rare lower middle, temporary upper left, artifact upper middle.</summary>
    public static Texture FrameAtlas => atlas.Value;

    /// <summary>Registers both templates with the store unless something else already did.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The two paths are checked separately, so a store that already has its own card template
        // still gets the damage number. Only the builder is handed over here; nothing is built
        // yet.
        if (!store.HasTemplate(CardPoolManager.CardPath)) store.RegisterTemplate(CardPoolManager.CardPath, BuildCard);
        if (!store.HasTemplate(CardPoolManager.DamagePath)) store.RegisterTemplate(CardPoolManager.DamagePath, BuildDamage);
    }

    /// <summary>The picture of a card without a sprite: a gradient in the card's colour (its initials are a label over it).</summary>
    public static Sprite PictureFallback(int color) => pictureFallbacks.GetOrAdd(color, static c =>
    {
        var set = DefaultColorSet;
        // A number outside the set, such as -1 or 6, falls back to white instead of failing.
        var baseColor = c >= 0 && c < set.Count ? set[c] : Color.White;
        var tex = new Texture(64, 48) { Name = "card picture " + c };
        for (int y = 0; y < tex.Height; y++)
        {
            // Runs from 0 on row 0 to 1 on row 47, so the brightness goes from 0.45 to the full
            // colour. Colour 1 has red 0.94 and starts at 0.94 × 0.45 = 0.423. Alpha is set back
            // to 1 after the scaling, which keeps the picture opaque.
            float t = y / (float)(tex.Height - 1);
            var row = (baseColor * (0.45f + 0.55f * t)).WithAlpha(1).ToColor32();
            for (int x = 0; x < tex.Width; x++) tex.SetPixel(x, y, row);
        }
        tex.Apply();
        return Sprite.Create(tex, "card picture " + c);
    });

    /// <summary>The card template's root: the view, its collider, its badges and looks.</summary>
    public static SceneObject BuildCard()
    {
        // The layers must be defined before the name is looked up. A negative lookup result
        // becomes layer 0, and the layer has to be on the root before the first child is made,
        // because Child copies it from the parent.
        CardPoolManager.DefineLayers();
        int layer = Math.Max(0, Layers.NameToLayer(CardPoolManager.LayerNameCard));
        var root = new SceneObject("Card") { Layer = layer };
        var collider = root.AddComponent<BoxCollider>();
        // The card lies in its local XZ plane, so the thin side of the box is Y and the card's
        // height runs along Z.
        collider.Size = new Vector3(Width, 0.05f, Height);
        var card = root.AddComponent<Card>();
        var badges = root.AddComponent<CardParamShow>();
        var fader = root.AddComponent<CardFader>();
        var shader = root.AddComponent<CardShader>();
        // Wired before BuildFace runs, since BuildFace reads card.cardParamShow to attach the
        // badges and would fail on null.
        card.cardParamShow = badges;
        card.CardFader = fader;
        card.CardShader = shader;
        // Its glows and bursts are borrowed from the host's effect pool and shown at the card's place.
        card.effectPlayer = root.AddComponent<BattleEffectPlayer>();

        var body = Child(root, "CardObject");
        card.cardObject = body;

        var glowQuad = Child(body, "Glow");
        // The layers are kept apart along Y so that they do not share a plane: glow at -0.004,
        // back at -0.002, frame at 0 and the face canvas at 0.003.
        glowQuad.Transform.LocalPosition = new Vector3(0, -0.004f, 0);
        glowQuad.AddComponent<MeshFilter>().SharedMesh = Mesh.CardQuad(Width * 1.16f, Height * 1.12f, "card glow");
        // Transparent because the glow texture carries its fade in the alpha channel.
        glowQuad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Looks.Default, "card glow") { MainTexture = glow.Value, Transparent = true };
        card.glowQuad = glowQuad;

        var bg = Child(body, "BG");
        var bgFilter = bg.AddComponent<MeshFilter>();
        bgFilter.SharedMesh = Mesh.CardQuad(Width, Height, "card frame");
        var bgRenderer = bg.AddComponent<MeshRenderer>();
        // One material instance serves the frame, the back and the fader's default look, so a
        // change to it shows on all three.
        var frameMaterial = new Material(Looks.Default, "card frame") { MainTexture = atlas.Value };
        bgRenderer.SharedMaterial = frameMaterial;
        card.BGMesh = bgFilter;
        fader.backGround = bgRenderer;
        fader.defaultShader = frameMaterial;
        // The fading look differs from the default one in being transparent. It uses the same
        // atlas, so the frame's texture coordinates pick the same cell whichever material is on.
        fader.fadeShader = new Material(Looks.Default, "card frame fade") { MainTexture = atlas.Value, Transparent = true };
        fader.texture = atlas.Value;

        var backSide = Child(body, "Back");
        backSide.Transform.LocalPosition = new Vector3(0, -0.002f, 0);
        // Half a turn about Z points the quad's face down, so the back is what shows when the card
        // is turned over.
        backSide.Transform.LocalRotation = Orvalen.Engine.Rotation.AngleAxis(180, Vector3.UnitZ);
        // The back is a cell of the frame atlas too: backs and frames of many cards then draw together.
        var backMesh = Mesh.CardQuad(Width, Height, "card back");
        // Replaces the quad's coordinates with the corners of the back cell, u from 0.71 to 1 and
        // v from 0 to 0.5. The entries go by vertex, opposite corners in pairs, so reordering them
        // mirrors or twists the picture.
        backMesh.Uv = [new(1f, 0.5f), new(BackCellLeft, 0f), new(BackCellLeft, 0.5f), new(1f, 0f)];
        backSide.AddComponent<MeshFilter>().SharedMesh = backMesh;
        backSide.AddComponent<MeshRenderer>().SharedMaterial = frameMaterial;

        BuildFace(card, body, shader, fader);
        // Each set names the badges shown in one context; an argument left out means hidden.
        // Artifacts and monsters show the price alone, while a gained card shows everything but
        // the price.
        badges.ShowArtifact = Flags(price: true);
        badges.ShowMonster = Flags(price: true);
        badges.ShowSupply = Flags(price: true, sp: true);
        badges.ShowHand = Flags(price: true, gp: true, bp: true, sp: true);
        badges.ShowGetCard = Flags(gp: true, bp: true, sp: true);
        badges.ShowSelect = Flags(price: true, gp: true, bp: true, sp: true);
        badges.ShowCheck = Flags(price: true, gp: true, bp: true, sp: true);
        // Comes last, so it runs on a card whose renderers, labels and badges have been assigned.
        card.InitView();
        return root;
    }

    /// <summary>The damage number's root: a small world canvas with the number, bold white with a dark red outline, transparent.</summary>
    public static SceneObject BuildDamage()
    {
        var root = new SceneObject("DamageNum");
        // At this scale the 160 × 60 canvas measures 1.6 × 0.6 world units.
        root.Transform.LocalScale = new Vector3(0.01f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(160, 60);
        var damage = root.AddComponent<DamageNum>();
        var label = Ui<Label>(root, "Num", Vector2.Zero, new Vector2(160, 60));
        label.Font = BoldFont;
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        // Alpha 0 keeps the number invisible until something raises it.
        label.Color = new Color(1, 1, 1, 0);
        label.OutlineColor = new Color(0.45f, 0.02f, 0.02f, 1);
        label.OutlineWidth = 2;
        damage.num = label;
        // Must follow the styling of the label, so that the look remembered is the finished one.
        damage.RememberTemplateLook();
        return root;
    }

    /// <summary>
    /// Lays out the canvas on the card's face and stores each part in the card, shader or fader.
    /// Positions are offsets from the canvas centre, so x runs from -125 to 125 and y from -176 to
    /// 176. The price box at (-98, 148), 46 wide, covers x from -121 to -75 and y from 125 to 171,
    /// the upper left corner.
    /// </summary>
    private static void BuildFace(Card card, SceneObject body, CardShader shader, CardFader fader)
    {
        var face = Child(body, "Face");
        face.Transform.LocalPosition = new Vector3(0, 0.003f, 0);
        // The canvas (drawn facing its −Z, top +Y) lies on the card's face, its top towards the card's −Z: the face-on turn.
        face.Transform.LocalRotation = Card.FaceOnTurn;
        face.Transform.LocalScale = new Vector3(Width / CanvasWidth);
        var canvas = face.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(CanvasWidth, CanvasHeight);
        fader.canvasGroup = face.AddComponent<CanvasGroup>();

        var frame = Ui<Image>(face, "CardFrame", Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight));
        frame.Sprite = ring.Value;
        frame.IsRaycastTarget = false;
        card.CardFrame = frame;

        var picture = Ui<Image>(face, "CardImage", card.ActionCardPos, card.ActionCardSize);
        picture.IsRaycastTarget = false;
        card.CardImage = picture;
        // A child of the picture, so it moves and hides along with it.
        var initials = Ui<Label>(picture.SceneObject, "Initials", Vector2.Zero, new Vector2(200, 80));
        initials.Font = BoldFont;
        initials.FontSize = 48;
        initials.Alignment = TextAnchor.MiddleCenter;
        initials.Color = new Color(1, 1, 1, 0.85f);
        card.PictureInitials = initials;
        shader.CardMainImage = picture;
        shader.Card = card;
        shader.grayScaleShader = new Material(Looks.MaskGrayScale, "card grayscale");
        shader.oldBlueShader = new Material(Looks.MaskOldBlue, "card oldblue");

        var name = Text(face, "NameText", new Vector2(14, 150), new Vector2(150, 36), 24, TextAnchor.MiddleLeft, Color.White, bold: true);
        // A name longer than its 150 units runs on in one line instead of wrapping, unlike the
        // caption below, which wraps inside its box.
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        card.NameText = name;
        card.CharaText = Text(face, "CharaText", new Vector2(0, -60), new Vector2(220, 20), 14, TextAnchor.MiddleCenter, new Color(0.85f, 0.85f, 0.9f, 1));
        var caption = Text(face, "PowerText", new Vector2(0, -101), new Vector2(226, 62), 15, TextAnchor.UpperLeft, Color.White);
        caption.HorizontalOverflow = HorizontalWrapMode.Wrap;
        caption.SupportRichText = true;
        card.PowerText = caption;

        var colorStar = Ui<Image>(face, "ColorStar", new Vector2(-104, -60), new Vector2(14, 14));
        colorStar.Sprite = disc.Value;
        card.ColorStar = colorStar;

        // The price badge holds the price box; the box is switched by holder, the badge by context.
        var priceBadge = Child(face, "PriceObj", ui: true);
        var prc = Box(priceBadge, "PRC", new Vector2(-98, 148), new Vector2(46, 46), new Color(0.1f, 0.12f, 0.2f, 1));
        card.PRC = prc.SceneObject;
        card.PRCText = Text(prc.SceneObject, "PRCText", Vector2.Zero, new Vector2(46, 46), 28, TextAnchor.MiddleCenter, Color.White, bold: true);
        // Takes up exactly the rectangle of PRCText, so the two would print over each other if
        // both were shown; this one starts hidden.
        card.TextLeftPrice = Text(prc.SceneObject, "TextLeftPrice", Vector2.Zero, new Vector2(46, 46), 28, TextAnchor.MiddleCenter, new Color(1f, 0.55f, 0.45f, 1), bold: true);
        card.TextLeftPrice.SceneObject.SetActive(false);

        var shp = Box(face, "SHP", new Vector2(100, 148), new Vector2(40, 40), new Color(0.2f, 0.1f, 0.3f, 1));
        card.SHP = shp.SceneObject;
        // Shown by the holders that show points; the others leave it as it is.
        shp.SceneObject.SetActive(false);
        card.SHPText = Text(shp.SceneObject, "SHPText", Vector2.Zero, new Vector2(40, 40), 24, TextAnchor.MiddleCenter, new Color(0.95f, 0.85f, 1f, 1), bold: true);

        // The badge object spans the whole canvas and sits at its centre, so the box inside it
        // uses the same coordinates as parts placed directly on the face.
        var bpBadge = Child(face, "BPObj", ui: true);
        var bp = Box(bpBadge, "CurrentBP", new Vector2(-94, -154), new Vector2(52, 40), new Color(0.75f, 0.1f, 0.1f, 1));
        card.CurrentBP = bp.SceneObject;
        card.CurrentBPText = Text(bp.SceneObject, "CurrentBPText", Vector2.Zero, new Vector2(52, 40), 26, TextAnchor.MiddleCenter, Color.White, bold: true);
        // A strip along the top edge of the box: centre 17 plus half its height, 3, gives 20,
        // which is half the box's 40.
        var colorBp = Ui<Image>(bp.SceneObject, "ColorBP", new Vector2(0, 17), new Vector2(52, 6));
        card.ColorBP = colorBp;

        var gpBadge = Child(face, "GPObj", ui: true);
        var gp = Box(gpBadge, "CurrentGP", new Vector2(94, -154), new Vector2(52, 40), new Color(0.85f, 0.65f, 0.1f, 1));
        card.CurrentGP = gp.SceneObject;
        card.CurrentGPText = Text(gp.SceneObject, "CurrentGPText", Vector2.Zero, new Vector2(52, 40), 26, TextAnchor.MiddleCenter, new Color(0.2f, 0.1f, 0f, 1), bold: true);
        var colorGp = Ui<Image>(gp.SceneObject, "ColorGP", new Vector2(0, 17), new Vector2(52, 6));
        card.ColorGP = colorGp;

        var spBadge = Child(face, "SPObj", ui: true);
        var pips = new Image[3];
        for (int i = 0; i < pips.Length; i++)
        {
            // Centres at x = -16, 0 and 16 with a width of 12 leave gaps of 4 units. The array
            // runs from left to right.
            pips[i] = Ui<Image>(spBadge, "Pip " + i, new Vector2(-16 + i * 16, -140), new Vector2(12, 12));
            pips[i].Sprite = disc.Value;
        }
        card.attackSpeed = pips;
        // The badges are the outer objects and not the boxes inside them, so context and holder
        // can switch visibility independently; a box shows only when both are on.
        card.cardParamShow!.PriceObj = priceBadge;
        card.cardParamShow.GPObj = gpBadge;
        card.cardParamShow.BPObj = bpBadge;
        card.cardParamShow.SPObj = spBadge;

        var dice = Ui<Image>(face, "ColorDice", new Vector2(-104, 110), new Vector2(20, 20));
        dice.Sprite = disc.Value;
        card.ColorDice = dice;
        var rarity = Ui<Image>(face, "RarityStar", new Vector2(0, -163), new Vector2(16, 16));
        rarity.Sprite = star.Value;
        rarity.Color = new Color(1f, 0.85f, 0.25f, 1);
        card.RarityStar = rarity;

        var count = Text(face, "NumText", new Vector2(86, 112), new Vector2(70, 30), 22, TextAnchor.MiddleRight, Color.White, bold: true);
        count.OutlineColor = Color.Black;
        count.OutlineWidth = 1;
        card.NumText = count;
        card.NewMark = Tag(face, "NewMark", new Vector2(-78, 108));
        card.NewMarkDR = Tag(face, "NewMarkDR", new Vector2(78, 108));
        // Set at the end because the three images must exist first. The main picture is not in
        // this list; it is handed over separately as CardMainImage.
        shader.CardImages = [colorStar, dice, rarity];
    }

    private static CardParamFlag Flags(bool price = false, bool gp = false, bool bp = false, bool sp = false) =>
        new() { ShowPrice = price, ShowGP = gp, ShowBP = bp, ShowSP = sp };

    /// <summary>
    /// The label is a child of the tag, so switching the tag on or off takes the text with it. It
    /// starts hidden.
    /// </summary>
    private static Image Tag(SceneObject face, string name, Vector2 at)
    {
        var tag = Ui<Image>(face, name, at, new Vector2(60, 24));
        tag.Color = new Color(0.9f, 0.15f, 0.2f, 1);
        Text(tag.SceneObject, "Text", Vector2.Zero, new Vector2(60, 24), 18, TextAnchor.MiddleCenter, Color.White, bold: true).Text = "NEW";
        tag.SceneObject.SetActive(false);
        return tag;
    }

    private static Image Box(SceneObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var box = Ui<Image>(parent, name, at, size);
        box.Sprite = disc.Value;
        box.Color = color;
        // Keeps the badge from catching pointer hits; Text does the same for its labels.
        box.IsRaycastTarget = false;
        return box;
    }

    private static Label Text(SceneObject parent, string name, Vector2 at, Vector2 size, float fontSize, TextAnchor alignment, Color color, bool bold = false)
    {
        var label = Ui<Label>(parent, name, at, size);
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.IsRaycastTarget = false;
        if (bold) label.Font = BoldFont;
        return label;
    }

    private static SceneObject Child(SceneObject parent, string name, bool ui = false)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        // With keepWorldPose false the child keeps its local pose and so lands at the parent's
        // origin, with the parent's turn and scale applied.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        if (ui) child.AddComponent<RectTransform>().SizeDelta = new Vector2(CanvasWidth, CanvasHeight);
        return child;
    }

    private static T Ui<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var so = Child(parent, name);
        // The rectangle is added and sized before the component, so the component finds it ready.
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so.AddComponent<T>();
    }

    // Pictures, drawn once per process.

    private static Texture MakeAtlas()
    {
        var tex = new Texture(AtlasSide, AtlasSide) { Name = "card frame atlas" };
        // Cleared first because the cells do not cover the whole atlas: two columns of pixels
        // beside the back cell and the area above it stay transparent.
        tex.Fill(new Color32(0, 0, 0, 0));
        // 512 × 0.355 = 181.76 is cut to 181, so the two frame columns end at pixel 362.
        // BackCellLeft is twice 0.355; wider cells need it moved as well, or they run into the
        // back.
        int cw = (int)(AtlasSide * 0.355f), ch = AtlasSide / 2;
        DrawCell(tex, 0, 0, cw, ch, Frame.Normal);
        DrawCell(tex, cw, 0, cw, ch, Frame.Rare);
        DrawCell(tex, 0, ch, cw, ch, Frame.Temporary);
        DrawCell(tex, cw, ch, cw, ch, Frame.Artifact);
        // 512 × 0.71 = 363.52 is rounded up to 364, the first whole pixel inside the cell, which
        // leaves a width of 148.
        DrawBack(tex, (int)MathF.Ceiling(AtlasSide * BackCellLeft), 0, AtlasSide - (int)MathF.Ceiling(AtlasSide * BackCellLeft), ch);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Draws one frame into its cell; x0 and y0 are the cell's lower left pixel. Apply is left to
    /// the caller, so the atlas is applied once after all its cells are drawn.
    /// </summary>
    private static void DrawCell(Texture tex, int x0, int y0, int w, int h, Frame kind)
    {
        var inside = new Color32(28, 32, 46, 255);
        var silver = new Color32(190, 196, 206, 255);
        var gold = new Color32(232, 186, 64, 255);
        var pale = new Color32(150, 210, 235, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance in pixels to the nearest side of the cell, 0 on the outermost pixel.
                // The rims below are ranges of this number.
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                var c = inside;
                switch (kind)
                {
                    case Frame.Normal:
                        if (edge < 5) c = silver;
                        break;
                    case Frame.Rare:
                        if (edge < 7) c = gold;
                        break;
                    // The rim is pale where (x + y) / 8 is even: sums 0 to 7 are pale, 8 to 15
                    // keep the inside colour, and so on.
                    case Frame.Temporary:
                        // A dashed rim: segments along the edge, 10 on and 6 off.
                        if (edge < 5 && ((x + y) / 8 % 2 == 0)) c = pale;
                        break;
                    case Frame.Artifact:
                        // Two lines: pixels 0 to 2 and 6 to 7 are silver, with the inside colour
                        // showing between them.
                        if (edge < 3 || edge is >= 6 and < 8) c = silver;
                        break;
                }
                tex.SetPixel(x0 + x, y0 + y, c);
            }
        // Only the rare frame goes on. Its studs are discs of radius 6 centred 10 pixels in from
        // two sides, so they cover pixels 4 to 16: they overlap the 7-pixel rim and stay inside
        // the cell.
        if (kind != Frame.Rare) return;
        // Corner studs.
        foreach (var (cx, cy) in new[] { (10, 10), (w - 11, 10), (10, h - 11), (w - 11, h - 11) })
            for (int y = -6; y <= 6; y++)
                for (int x = -6; x <= 6; x++)
                    if (x * x + y * y <= 36) tex.SetPixel(x0 + cx + x, y0 + cy + y, new Color32(255, 236, 150, 255));
    }

    // Dark blue with a diamond pattern and a lighter rim.
    private static void DrawBack(Texture tex, int x0, int y0, int w, int h)
    {
        var navy = new Color32(18, 30, 78, 255);
        var line = new Color32(64, 96, 170, 255);
        var rim = new Color32(120, 150, 210, 255);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                // Two families of diagonals, 16 pixels apart, cross to form the diamonds. Pixel
                // (20, 12) is on a line because 20 + 12 = 32 divides by 16.
                bool diamond = ((x + y) % 16 == 0) || (Math.Abs(x - y) % 16 == 0);
                // The rim is tested first, so the diagonals stop 4 pixels short of the cell's
                // sides.
                tex.SetPixel(x0 + x, y0 + y, edge < 4 ? rim : diamond ? line : navy);
            }
    }

    private static Texture MakeGlow()
    {
        // The quad is 1.16 × 1.12 the card; the card covers the middle, the glow fades out towards the quad's rim.
        const int w = 116, h = 158;
        // Gives 100 × 141, the part of the texture hidden behind the card. The factors must match
        // those of the glow quad in BuildCard, or the fade no longer starts at the card's edge.
        int cw = (int)(w / 1.16f), ch = (int)(h / 1.12f);
        var tex = new Texture(w, h) { Name = "card glow" };
        // Width of the fade in pixels: (116 - 100) / 2 = 8.
        float band = (w - cw) / 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // How far the pixel lies outside the card sideways, 0 within it. At x = 0 and
                // mid-height this is 57.5 - 50 = 7.5, giving an alpha of (1 - 7.5 / 8) × 0.9,
                // about 0.06. Combining dx and dy as a true distance rounds the glow at the
                // corners.
                float dx = Math.Max(0, Math.Abs(x - (w - 1) / 2f) - cw / 2f);
                float dy = Math.Max(0, Math.Abs(y - (h - 1) / 2f) - ch / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d <= 0 ? 0.9f : Math.Clamp(1 - d / band, 0, 1) * 0.9f;
                tex.SetPixel(x, y, new Color(0.3f, 0.95f, 1f, a).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    private static Texture MakeRing()
    {
        // About half the canvas size, so a pixel covers 2 canvas units: the line, 3 pixels wide
        // and 5 in from the edge, shows about 6 units wide and 10 in.
        const int w = 125, h = 176;
        var tex = new Texture(w, h) { Name = "card ring" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                byte a = edge is >= 5 and < 8 ? (byte)255 : (byte)0;
                // The picture is white, clear parts included, so the image's colour can tint it
                // and smoothing at the edges brings in no dark fringe.
                tex.SetPixel(x, y, new Color32(255, 255, 255, a));
            }
        tex.Apply();
        return tex;
    }

    private static Texture MakeDisc(int side) => WhiteShape("card disc", side, static (dx, dy, r) => r - MathF.Sqrt(dx * dx + dy * dy));

    // Five points: the radius swings between the inner and the outer one.
    private static Texture MakeStar(int side) => WhiteShape("card star", side, static (dx, dy, r) =>
        r * (0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * (MathF.Atan2(dy, dx) - MathF.PI / 2))), 3)) - MathF.Sqrt(dx * dx + dy * dy));

    /// <summary>A white shape on a clear square; <paramref name="inside"/> gives how far a pixel centre lies inside it (offsets from the centre, the half side).</summary>
    private static Texture WhiteShape(string name, int side, Func<float, float, float, float> inside)
    {
        var tex = new Texture(side, side) { Name = name };
        // Half the side serves both as the centre and as the radius passed to the shape. Adding
        // 0.5 to x and y measures from pixel centres. The distance inside, clamped to 0 to 1, is
        // the alpha, which softens the rim over one pixel: in the 64-pixel disc, pixel (0, 31)
        // lies 31.5 from the centre and gets about 0.5.
        float c = side / 2f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(inside(x + 0.5f - c, y + 0.5f - c, c), 0, 1)).ToColor32());
        tex.Apply();
        return tex;
    }
}
