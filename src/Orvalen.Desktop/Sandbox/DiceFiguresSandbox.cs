using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's dice and figures (scenario "dice-figures"), standing in for the table view: once the duel is built it
/// hands the table's dice events to the dice tray, lays out table figures (three stand sizes, a monster whose battle
/// points count the blank dice, artifacts priced 0 and 4, a boss) and supply figures (characters 3, 11 and 15 and one
/// no card names), refreshes their glows after every dice event, and when the play phase opens plays a boss entrance, a
/// defeat, the stage change and a grid of every effect kind on world and canvas players.
/// </summary>
internal static class DiceFiguresSandbox
{
    public const string Scenario = "dice-figures";

    /// <summary>Logged when the figures stand, when each dice event reaches the tray, and when the play phase's show ends.</summary>
    public const string LaidOutLogLine = "DiceFigures: figures laid out";
    public const string DiceLogPrefix = "DiceFigures: dice ";
    public const string StageChangedLogLine = "DiceFigures: stage changed";
    public const string EffectsLogLine = "DiceFigures: effects playing";

    /// <summary>The table row's cards, left to right: small, middle and large stands, the −2 monster, the artifacts priced 0 and 4, the boss.</summary>
    public static readonly int[] TableCards = [1501, 303, 305, 9101, 9102, 1102, 9002];

    /// <summary>The supply row's card and character pairs; character 99 has no card and stands as the silhouette.</summary>
    public static readonly (int Card, int Chara)[] SupplyFigures = [(302, 3), (1103, 11), (1503, 15), (1502, 99)];

    private const int PoppingBoss = 9002;
    private const int Defeated = 1501;
    private const int StageBoss = 10020;

    public static void Register(GameHost host)
    {
        Table? hooked = null;
        bool shown = false;
        var figures = new List<Figure>();
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            var controller = BattleController.Instance;
            if (controller is null)
            {
                // A later duel screen is set up afresh.
                (hooked, shown) = (null, false);
                figures.Clear();
                return;
            }
            if (Game.Instance is not { Going: true, Table: { } table }) return;
            if (hooked != table)
            {
                hooked = table;
                if (SceneObject.Find(DiceTray.ObjectName)?.GetComponent<DiceManager>() is { } tray) Forward(table, tray, figures);
                else Logger.Write(LogLevel.LogRed, "DiceFigures: no dice tray in the duel scene");
                LayOut(host, figures);
                Logger.Log(LaidOutLogLine);
            }
            if (!shown && Game.Instance.IsPlaying)
            {
                shown = true;
                controller.Commands += () => PlayShow(controller, figures);
            }
        });
    }

    // The table view's dice handlers: each event to its tray operation, then the figures' points and glows.
    private static void Forward(Table table, DiceManager tray, List<Figure> figures)
    {
        void Refresh(string what)
        {
            Logger.Log(DiceLogPrefix + what);
            foreach (var figure in figures) figure.UpdateParamAndColor();
        }
        table.OpenDiceEvent += (_, e) => { tray.DiceRoll(e.DiceSet); Refresh("roll"); };
        table.AddAdditionalDiceEvent += (_, e) => { tray.RollAdditionalDice(e.DiceSet); Refresh("add"); };
        table.RemoveAdditionalDiceEvent += (_, e) => { tray.DeleteAdditionalDice(e.DiceSet); Refresh("remove"); };
        table.ChangeDiceEvent += (_, e) => { tray.ChangeDice(e.DiceIndex, e.DiceNum); Refresh("change"); };
    }

    // Four in the near row, three behind them, far enough apart that no figure's labels reach its neighbour's.
    private static Vector3 TablePlace(int i) => i < 4 ? new Vector3(-5.1f + i * 3.4f, 0, 8.5f) : new Vector3(-3.4f + (i - 4) * 3.4f, 0, 12f);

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
            made.Transform.LocalPosition = new Vector3(-4.5f + i * 3f, 0, 4.6f);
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

    private static void PlayShow(BattleController controller, List<Figure> figures)
    {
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
        // An action of its own: it queues after the entrance and the defeat have played.
        controller.Commands += () => ChangeStage(controller);
    }

    // The boss with a stage changer: hidden until the stage has changed, then shown with its labels.
    private static void ChangeStage(BattleController controller)
    {
        var pool = CardPoolManager.Instance;
        if (pool.GetFreeFigure() is not Figure boss) return;
        boss.Transform.SetParent(null, keepWorldPose: false);
        boss.Transform.Position = new Vector3(-5.6f, 0, 14.5f);
        boss.Holder = Card.CardHolder.Table;
        boss.SetData(CardFor(pool, StageBoss, Card.CardHolder.Table));
        boss.IsBoss = true;
        boss.HideFigure();
        var change = new Sequence();
        if (SceneObject.Find("StageChanger")?.GetComponent<Stage06Changer>() is { } changer) change.Append(changer.GetChangeStageTween());
        else Logger.Write(LogLevel.LogRed, "DiceFigures: the stage has no StageChanger");
        change.AppendCallback(boss.ShowFigure).Append(boss.PopAllParamTween());
        controller.AddTween(change);
        controller.AddFunc(static () => Logger.Log(StageChangedLogLine));
        // A moment for the changed stage on its own before the grid covers it.
        controller.AddTween(new Sequence().AppendInterval(1.5f));
        controller.AddFunc(PlayEffectGrid);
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
