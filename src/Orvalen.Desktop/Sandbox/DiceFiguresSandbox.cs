using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's dice and figures (scenario "dice-figures") beside the duel's own table view, which rolls the dice and
/// stands the room's table cards (the −2 monster, the artifacts priced 0 and 4) and the drawn boss that changes the
/// stage: once the duel is built it lays out more table figures (three stand sizes and a boss) and supply figures
/// (characters 3, 11 and 15 and one no card names), refreshes their glows after every dice event, and when the play
/// phase opens plays a boss entrance and a defeat; once the stage has changed, a grid of every effect kind on world and
/// canvas players.
/// </summary>
internal static class DiceFiguresSandbox
{
    public const string Scenario = "dice-figures";

    /// <summary>Logged when the figures stand, when each dice event comes, when the stage has changed and when the grid plays.</summary>
    public const string LaidOutLogLine = "DiceFigures: figures laid out";
    public const string DiceLogPrefix = "DiceFigures: dice ";
    public const string StageChangedLogLine = "DiceFigures: stage changed";
    public const string EffectsLogLine = "DiceFigures: effects playing";

    /// <summary>The extra table row's cards, left to right: small and middle stands, a boss, a large stand.</summary>
    public static readonly int[] TableCards = [1501, 303, 9002, 305];

    /// <summary>The supply row's card and character pairs; character 99 has no card and stands as the silhouette.</summary>
    public static readonly (int Card, int Chara)[] SupplyFigures = [(302, 3), (1103, 11), (1503, 15), (1502, 99)];

    private const int PoppingBoss = 9002;
    private const int Defeated = 1501;

    /// <summary>How long the changed stage shows on its own before the grid covers it.</summary>
    private const double GridDelay = 1.5;

    /// <summary>Behind the table view's row and clear of its deck and grave, far enough apart that no figure's labels reach its neighbour's.</summary>
    public static Vector3 TablePlace(int i) => new(-4.5f + i * 3f, 0, 11.5f);

    /// <summary>The supply figures stand at the far end of the table, their stands seen above the extra row's heads.</summary>
    public static Vector3 SupplyPlace(int i) => new(-4.5f + i * 3f, 0, 17.5f);

    public static void Register(GameHost host)
    {
        Table? hooked = null;
        bool shown = false;
        double gridAt = double.MaxValue;
        var figures = new List<Figure>();
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            var controller = BattleController.Instance;
            if (controller is null)
            {
                // A later duel screen is set up afresh.
                (hooked, shown, gridAt) = (null, false, double.MaxValue);
                figures.Clear();
                return;
            }
            if (Game.Instance is not { Going: true, Table: { } table }) return;
            if (hooked != table)
            {
                hooked = table;
                Follow(table, figures);
                LayOut(host, figures);
                Logger.Log(LaidOutLogLine);
            }
            if (!shown && Game.Instance.IsPlaying)
            {
                shown = true;
                controller.Commands += () => PlayShow(figures);
            }
            if (gridAt == double.MaxValue && StageChanged())
            {
                Logger.Log(StageChangedLogLine);
                gridAt = host.Time.Time + GridDelay;
            }
            if (host.Time.Time >= gridAt)
            {
                gridAt = double.PositiveInfinity;
                PlayEffectGrid();
            }
        });
    }

    // After every dice event (the table view hands it to the tray) the figures' points and glows follow the dice.
    private static void Follow(Table table, List<Figure> figures)
    {
        void Refresh(string what)
        {
            Logger.Log(DiceLogPrefix + what);
            foreach (var figure in figures) figure.UpdateParamAndColor();
        }
        table.OpenDiceEvent += (_, _) => Refresh("roll");
        table.AddAdditionalDiceEvent += (_, _) => Refresh("add");
        table.RemoveAdditionalDiceEvent += (_, _) => Refresh("remove");
        table.ChangeDiceEvent += (_, _) => Refresh("change");
    }

    // The stage's after-sky has faded in and the large moon has come to rest on its last waypoint.
    private static bool StageChanged() =>
        SceneObject.Find("StageChanger")?.GetComponent<Stage06Changer>() is { AfterBGs: [{ } sky, ..], Moon: { } moon, MoonPopPath: [.., { } rest] }
        && sky.Color.A >= 0.999f && Vector3.Distance(moon.Position, rest.Position) < 0.01f;

    private static void LayOut(GameHost host, List<Figure> figures)
    {
        var pool = CardPoolManager.Instance;
        var row = new SceneObject("SandboxTableFigures");
        for (int i = 0; i < TableCards.Length; i++)
        {
            if (pool.GetFreeFigure() is not Figure figure) return;
            figure.Transform.SetParent(row.Transform, keepWorldPose: false);
            figure.Transform.LocalPosition = TablePlace(i);
            figure.Holder = Card.CardHolder.Table;
            figure.SetData(CardFor(pool, TableCards[i], Card.CardHolder.Table));
            if (TableCards[i] == PoppingBoss)
            {
                figure.IsBoss = true;
                figure.HideFigure();
            }
            figures.Add(figure);
        }

        var supply = new SceneObject("SandboxSupplyFigures");
        for (int i = 0; i < SupplyFigures.Length; i++)
        {
            if (host.Resources.Instantiate(FigureTemplates.CharaPath) is not { } made || made.GetComponent<Figure>() is not { } figure) return;
            made.Transform.SetParent(supply.Transform, keepWorldPose: false);
            made.Transform.LocalPosition = SupplyPlace(i);
            figure.Holder = Card.CardHolder.Supply;
            figure.SetData(CardFor(pool, SupplyFigures[i].Card, Card.CardHolder.Supply));
            figure.SetSupplyChara(SupplyFigures[i].Chara);
        }

        // The opened cards' labels pop in, all at once.
        var pops = new Sequence();
        foreach (var figure in figures) pops.Join(figure.PopAllParamTween());
        BattleController.Instance?.AddTween(pops);
    }

    // A figure's card view: on its frame but not shown, as while a figure stands for it.
    private static Card CardFor(CardPoolManager pool, int id, Card.CardHolder holder)
    {
        var card = pool.GetFreeCard(false);
        card.SetCard(id);
        card.Holder = holder;
        card.SceneObject.SetActive(false);
        return card;
    }

    private static void PlayShow(List<Figure> figures)
    {
        if (BattleController.Instance is not { } controller) return;
        if (figures.Find(f => f.ID == PoppingBoss) is { } boss)
        {
            controller.AddTween(new Sequence()
                .Append(boss.GetPlayEffecBossPopTween())
                .AppendCallback(static () => Sound.PlaySe(Sound.SE.Quake))
                .AppendInterval(1f)
                .AppendCallback(boss.ShowFigure)
                .AppendInterval(3f)
                .AppendCallback(boss.ResetEffect));
        }
        figures.Find(f => f.ID == Defeated)?.DefeatMonster();
    }

    // Every kind twice: on world players over the far table and on canvas players along the interface's top.
    private static void PlayEffectGrid()
    {
        const int count = (int)BattleEffectManager.EffectType.Count;
        var world = new SceneObject("SandboxWorldEffects");
        for (int k = 0; k < count; k++)
        {
            var player = new SceneObject("effect " + k).AddComponent<BattleEffectPlayer>();
            player.Transform.SetParent(world.Transform, keepWorldPose: false);
            player.Transform.LocalPosition = new Vector3(-8f + k % 9 * 2f, 0.5f + k / 9 * 1.6f, 16f);
            player.Play((BattleEffectManager.EffectType)k);
        }
        if (SceneObject.Find("BattleUICanvas") is { } canvas)
        {
            for (int k = 0; k < count; k++)
            {
                var obj = new SceneObject("ui effect " + k) { Layer = canvas.Layer };
                obj.Transform.SetParent(canvas.Transform, keepWorldPose: false);
                obj.Transform.LocalPosition = new Vector3(-600f + k % 21 * 60f, 300f - k / 21 * 80f, 0);
                obj.AddComponent<BattleEffectPlayer>().Play((BattleEffectManager.EffectType)k);
            }
        }
        Logger.Log(EffectsLogLine);
    }
}
