using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's result screens (scenarios "result2" and "result4", whose duels end as soon as they start): the log names
/// each moment a script takes a picture of, in the frame it comes: the ranking with next usable, a gauge's level-up,
/// the rank panel fully shown, and the two ways out usable.
/// </summary>
internal static class ResultSandbox
{
    public const string RankingLogLine = "DuelSandbox: result ranking";
    public const string LevelUpLogLine = "DuelSandbox: result level up";
    public const string RankPanelLogLine = "DuelSandbox: result rank panel";
    public const string WaysOutLogLine = "DuelSandbox: result ways out";

    public static bool IsScenario(string scenario) => scenario is "result2" or "result4";

    public static void Register(GameHost host)
    {
        var said = new HashSet<string>();
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance?.result is not BattleResult screen || !screen.IsAlive())
            {
                said.Clear();
                return;
            }
            var gauges = screen.battlePlayerBoard.resultPointGauge;
            Say(said, RankingLogLine, Usable(screen.backButton[0]));
            Say(said, LevelUpLogLine, gauges.Any(g => g.LvUpObj is { ActiveInHierarchy: true }));
            Say(said, RankPanelLogLine, gauges[3].rankUpDownBoard is { Alpha: >= 0.999f } panel && panel.SceneObject.ActiveInHierarchy);
            Say(said, WaysOutLogLine, Usable(screen.backButton[1]) && Usable(screen.backButton[2]));
        });
    }

    private static bool Usable(CanvasGroup? group) => group is { Interactable: true, Alpha: >= 0.999f } && group.SceneObject.ActiveInHierarchy;

    private static void Say(HashSet<string> said, string line, bool now)
    {
        if (now && said.Add(line)) Logger.Log(line);
    }
}
