using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The pile views' part of the duel scene: the pile marker's template for the table's frames (registered by the table's
/// part too), the resolution window
/// the table drives, the piled-card viewer the controller opens, and last the speech balloon "TalkChara", which
/// stays the interface canvas's last child.
/// </summary>
internal static class PilesPart
{
    public static void Build(BattleLayout layout)
    {
        if (layout.UICanvas is not { } canvas) return;
        PileTemplate.Register(canvas.SceneObject.Host.Resources);
        var window = BattlePileSolutionTemplate.Build(canvas);
        layout.Table?.battlePileSolution = window;
        var watcher = PiledCardWatcherTemplate.Build(canvas);
        layout.Controller?.piledCardWatcher = watcher;
        CharaTalkTemplate.Build(canvas);
    }
}
