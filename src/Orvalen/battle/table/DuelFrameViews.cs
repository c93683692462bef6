using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// Where each duel view joins the frame budget: a view that lands adds one line here registering the parts
/// it puts on the duel screen (see <see cref="DuelBenchViews"/>). The window benchmark and the headless
/// frame benchmark both call this before building the bench scene.
/// </summary>
public static class DuelFrameViews
{
    public static void RegisterAll()
    {
        DuelBenchViews.Register("duel stage", static parts => BuildStage(parts.Host));
        DuelBenchViews.Register("duel hud", static parts => BuildHud(parts.Hud));
        DuelBenchViews.Register("duel banners", static parts => BuildBanners(parts.Host, parts.Hud));
        DuelBenchViews.Register("cards", static parts => CardSheet.BuildForBench(parts.Host));
        DuelBenchViews.Register("selection", static parts => SelectionPart.BuildForBench(parts.Host, parts.Hud));
        DuelBenchViews.Register("dice and figures", static parts => _ = DiceFiguresBench.Build(parts.Host));
        DuelBenchViews.Register("table", static parts => TablePart.BuildForBench(parts.Host));
        DuelBenchViews.Register("hand", static parts => HandPart.BuildForBench(parts.Host));
        DuelBenchViews.Register("seat area", static parts => SeatsPart.BuildForBench(parts.Hud));
        DuelBenchViews.Register("piles", static parts => _ = PilesBench.Build(parts.Host, parts.Hud.Transform));
        DuelBenchViews.Register("modal windows", static parts => ModalTurns(parts.Host, parts.Hud, "BattlePileSolution", "CardSelector"));
    }

    /// <summary>Frames each modal window stays on screen before the next one's turn.</summary>
    public const int ModalTurn = 30;

    // A duel shows one modal window at a time (a prompt's dialog, or a pile's resolution): the windows take turns
    // on screen, each in a group of its own that is see-through while the other shows, and all keep running.
    private static void ModalTurns(GameHost host, Canvas hud, params string[] names)
    {
        var groups = new List<CanvasGroup>();
        foreach (var name in names)
        {
            if (hud.Transform.Find(name) is not { } window) continue;
            var turn = new SceneObject(name + " Turn") { Layer = hud.SceneObject.Layer };
            turn.Transform.SetParent(hud.Transform, keepWorldPose: false);
            turn.Transform.SetSiblingIndex(window.GetSiblingIndex());
            var rect = turn.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            window.SetParent(turn.Transform, keepWorldPose: false);
            groups.Add(turn.AddComponent<CanvasGroup>());
        }
        if (groups.Count == 0) return;
        int frame = 0;
        void Show()
        {
            int shown = frame / ModalTurn % groups.Count;
            for (int i = 0; i < groups.Count; i++) groups[i].Alpha = i == shown ? 1 : 0;
        }
        Show();
        host.AddPhaseHandler(FramePhase.Update, () =>
        {
            frame++;
            Show();
        });
    }

    // A sample stage through its template, as the start step loads it. The bench's own table stands for the
    // stage's cloth and rim: a second table under it would shade the window's middle twice, which no duel does.
    private static void BuildStage(GameHost host)
    {
        BattleStageTemplates.Register(host.Resources);
        if (host.Resources.Instantiate(BattleStageTemplates.PathOf(BattleStageTemplates.StageImages[^1])) is not { } stage) return;
        stage.Transform.Position = new Vector3(0, -0.05f, 0);
        foreach (var part in new[] { "Table", "RimLeft", "RimRight", "RimFar" })
            stage.Transform.Find(part)?.SceneObject.SetActive(false);
    }

    // The three banners; the player's shown, its caption typed in again and again as a banner does.
    private static void BuildBanners(GameHost host, Canvas hud)
    {
        var banner = BattleHud.BuildBanners(hud.Transform).PlayerObj;
        banner.Obj?.SetActive(true);
        banner.Obj?.GetComponent<CanvasGroup>()?.Alpha = 1;
        if (banner.Name is { } name) name.Text = "月夜の梟";
        if (banner.Text is not { } text) return;
        text.Text = "場に出たとき、<color=#FFE040>カードを1枚引く。</color>攻撃力+2。這張卡登場時，抽一張卡。";
        int frame = 0;
        host.AddPhaseHandler(FramePhase.Update, () => text.VisibleCharacters = frame++ % 60);
    }

    // The player's panel and the card text panel on the bench's HUD, the day and night loop running; the bar where
    // the start step puts it under the first camera, then left there as a root so the empty frame switches it off.
    private static void BuildHud(Canvas hud)
    {
        var mark = new BattleController.SunMoonMark();
        var parts = BattleHud.Build(hud.Transform, mark);
        parts.CardPanel.SceneObject.GetComponent<CanvasGroup>()?.Alpha = 1;
        parts.CardName.Text = "月夜の梟";
        parts.CardText.Text = "場に出たとき、カードを1枚引く。攻撃力+2。";
        mark.Start();
        if (Camera.Main is { } main) BattleHud.BuildBar(main, 150, 0).SetParent(null, keepWorldPose: true);
    }
}
