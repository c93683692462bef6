using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The pile views' part of the duel scene: the pile marker's template for the table's frames, the resolution window
/// the table drives, the piled-card viewer the controller opens, and last the speech balloon "TalkChara", which
/// stays the interface canvas's last child.
/// </summary>
internal static class PilesPart
{
    public static void Build(BattleLayout layout)
    {
        if (layout.UICanvas is not { } canvas) return;
        PileTemplate.Replace(canvas.SceneObject.Host.Resources);
        var window = BattlePileSolutionTemplate.Build(canvas);
        if (layout.Table is { } table)
        {
            if (table.battlePileSolution is Component standIn && standIn != window) SceneObject.Destroy(standIn.SceneObject);
            table.battlePileSolution = window;
        }
        var watcher = PiledCardWatcherTemplate.Build(canvas);
        layout.Controller?.piledCardWatcher = watcher;
        CharaTalkTemplate.Build(canvas);
    }
}
