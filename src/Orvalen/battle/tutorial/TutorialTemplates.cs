using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The tutorial overlay's templates, drawn in code: the overlay (a canvas group, transparent when made) and six
/// info panels, each a centred board over a dimmed table with a title, a few lines and, where it helps, a diagram.
/// Only the skip and deck buttons catch the pointer: the overlay lies over the HUD, whose turn-end button must stay
/// pressable. Texts are phrase keys looked up when a template is first built.
/// </summary>
public static class TutorialTemplates
{
    public const string Folder = "Prefabs/tutorial/";
    public const string CanvasName = "tutorialCanvas";
    public const string CanvasPath = Folder + CanvasName;
    public const string SkipButtonName = "skipbtn";
    public const string BoardName = "Board";

    public static readonly Vector2 BoardSize = new(900, 460);
    public static readonly Color BoardColor = new(0.09f, 0.11f, 0.2f, 0.96f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color SkipColor = new(0.85f, 0.35f, 0.2f, 1f);

    public const float TitleSize = 32f;
    public const float LineSize = 22f;
    private const string BoldFont = "Bold";

    // The dice colours in colour-code order: the wild die first.
    private static readonly Color[] diceColors =
    [
        new(0.92f, 0.92f, 0.92f, 1f), new(0.85f, 0.2f, 0.2f, 1f), new(0.98f, 0.98f, 1f, 1f),
        new(0.25f, 0.45f, 0.9f, 1f), new(0.25f, 0.75f, 0.35f, 1f), new(0.95f, 0.82f, 0.2f, 1f),
    ];

    // Title key and line keys of each panel.
    private static readonly (string Title, string[] Lines)[] panels =
    [
        ("チュートリアル", ["ゲームの基本を、実際に遊びながら覚えましょう。", "画面をタップすると始まります。", "スキップすると、初期デッキの選択に進みます。"]),
        ("ゲームの流れ", ["ダイス → 手札 → 攻撃と購買 → 解決", "ターンを重ねて、シャードポイントを集めます。"]),
        ("ダイスの色", ["ダイスは6色。ワイルドはすべての色として数えます。", "色に合ったモンスターやカードの能力が発動します。"]),
        ("攻撃と購買", ["攻撃カードはモンスターへ。", "購買カードはアーティファクトやサプライへ。", "倒すとシャードポイント、買うとデッキが強くなります。"]),
        ("対戦の勝利条件", ["最後のターンまでにシャードポイントを一番多く集めた人の勝ち。", "HPが0になると、その場で負けになります。"]),
        ("初期デッキの選択", ["あなたのデッキを1つ選んでください。"]),
    ];

    private const string SkipKey = "スキップ";
    private static readonly string[] deckLineKeys = ["攻撃カードが多めのデッキ", "購買カードが多めのデッキ", "攻撃と購買が半分ずつのデッキ"];

    /// <summary>Every phrase key the panels show.</summary>
    public static IEnumerable<string> Keys =>
        panels.SelectMany(p => p.Lines.Prepend(p.Title)).Append(SkipKey).Concat(deckLineKeys);

    /// <summary>Panel <paramref name="i"/>'s template path: the letters a to f.</summary>
    public static string PanelPath(int i) => Folder + "tutorial_" + (char)('a' + i);

    public static string DeckButtonName(int i) => "Deck" + (i + 1);

    /// <summary>Registers the overlay's and the panels' builders unless the store has them.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasTemplate(CanvasPath)) store.RegisterTemplate(CanvasPath, BuildCanvas);
        for (var i = 0; i < panels.Length; i++)
        {
            var index = i;
            if (!store.HasTemplate(PanelPath(i))) store.RegisterTemplate(PanelPath(i), () => BuildPanel(index));
        }
    }

    private static SceneObject BuildCanvas()
    {
        var obj = new SceneObject(CanvasName) { Layer = StandardLayers.UI };
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        obj.AddComponent<CanvasGroup>().Alpha = 0f;
        return obj;
    }

    private static SceneObject BuildPanel(int index)
    {
        var (titleKey, lineKeys) = panels[index];
        var root = new SceneObject("tutorial_" + (char)('a' + index)) { Layer = StandardLayers.UI };
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        ScreenBuilder.Fill("Dim", root.Transform, DimColor).IsRaycastTarget = false;
        var board = ScreenBuilder.Panel(BoardName, root.Transform, Vector2.Zero, BoardSize, BoardColor);
        board.IsRaycastTarget = false;
        var title = ScreenBuilder.Text("Title", board.Transform, new Vector2(0, 180), new Vector2(840, 48), TitleSize, Localization.Get(titleKey));
        title.Font = BoldFont;
        for (var i = 0; i < lineKeys.Length; i++)
            ScreenBuilder.Text("Line" + (i + 1), board.Transform, new Vector2(0, 120 - 40 * i), new Vector2(840, 34), LineSize, Localization.Get(lineKeys[i]));
        switch (index)
        {
            case 0:
                ScreenBuilder.Button(SkipButtonName, board.Transform, new Vector2(330, -185), new Vector2(180, 56), Localization.Get(SkipKey), static () => { }, SkipColor);
                break;
            case 2:
                for (var c = 0; c < diceColors.Length; c++)
                    ScreenBuilder.Panel("Die" + c, board.Transform, new Vector2(-250 + 100 * c, -80), new Vector2(64, 64), diceColors[c]).IsRaycastTarget = false;
                break;
            case 3:
                Mark("AttackMark", board.Transform, new Vector2(-200, -110), CaptionIcons.Attack);
                Mark("PurchaseMark", board.Transform, new Vector2(200, -110), CaptionIcons.Purchase);
                break;
            case 5:
                for (var d = 0; d < 3; d++)
                {
                    var deck = ScreenBuilder.Button(DeckButtonName(d), board.Transform, new Vector2(-280 + 280 * d, -70), new Vector2(240, 170),
                        "", static () => { });
                    var caption = deck.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Label>();
                    caption?.SceneObject.SetActive(false);
                    var name = ScreenBuilder.Text("DeckTitle", deck.Transform, new Vector2(0, 35), new Vector2(220, 40), 26,
                        Localization.Get(ConstPhrase.TutorialPhraseManager.DeckSelectTitleKeys[d]));
                    name.Font = BoldFont;
                    ScreenBuilder.Text("DeckLine", deck.Transform, new Vector2(0, -30), new Vector2(220, 60), LineSize, Localization.Get(deckLineKeys[d]));
                }
                break;
        }
        return root;
    }

    // An attack or purchase mark: the caption icon drawn large.
    private static void Mark(string name, Transform parent, Vector2 at, int icon)
    {
        var image = ScreenBuilder.Panel(name, parent, at, new Vector2(96, 96), Color.White);
        image.Sprite = CaptionIcons.Lookup(icon);
        image.IsRaycastTarget = false;
    }
}
