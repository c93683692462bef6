using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's pile views (scenario "piles"): logs the moments a script screenshots (the markers with two faces and
/// the player's total, the viewer open, a battle pile with three rows, a banner, an event talk), and gives the player's
/// pile on the gear eight more ids than the one card dropped there, so the viewer has a second page to turn to.
/// Talks are logged numbered, from 1 for the start line. Touch is kept on in the play phases, as the seat view will.
/// </summary>
internal static class PilesSandbox
{
    public const string Scenario = "piles";

    public const string MarkersLogLine = "PilesSandbox: markers";
    public const string GearLogLine = "PilesSandbox: gear piled";
    public const string ViewerLogLine = "PilesSandbox: viewer open";
    public const string RowsLogLine = "PilesSandbox: three rows";
    public const string BannerLogLine = "PilesSandbox: banner";
    public const string TalkLogLine = "PilesSandbox: talk";

    /// <summary>The gear's frame, where the player's pile gets its extra ids.</summary>
    public const int GearFrame = 1;

    public static readonly int[] ExtraPiled = [1101, 1102, 1103, 1104, 1501, 1502, 1503, 1504];

    public static void Register(GameHost host)
    {
        var said = new HashSet<string>();
        bool padded = false;
        bool talking = false;
        int talks = 0;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is not { } controller)
            {
                said.Clear();
                padded = false;
                talking = false;
                talks = 0;
                return;
            }
            var game = Game.Instance;
            // Until the seat view switches touch on in a play phase, the sandbox does, so its holds reach the cards; not
            // while the viewer is open, which keeps it off.
            if (game.IsPlaying && InputGestureManager.Instance is { IsAllOff: true } gestures
                && controller.piledCardWatcher is PiledCardWatcher { PickCard: null })
                gestures.AllOn("PilesSandbox");
            if (!padded && game.IsPlaying && game.PlayerEntrant is { } me && me.GetPiledCards(GearFrame, true).Length > 0)
            {
                padded = true;
                foreach (int id in ExtraPiled) me.AddPiledCard(GearFrame, true, id);
                Logger.Log(GearLogLine);
            }
            var table = host.FindOfType<BattleTable>();
            if (table is { pileList.Count: > 0 } && table.pileList[0] is Pile marker
                && marker.infos.Count(i => i.Face is { ActiveSelf: true }) == 2 && marker.point is { SceneObject.ActiveSelf: true })
                Say(said, MarkersLogLine);
            if (controller.piledCardWatcher is PiledCardWatcher { PickCard: not null, Window: { } window } && window.Transform.LocalScale.Y >= 1)
                Say(said, ViewerLogLine);
            if (table?.battlePileSolution is BattlePileSolution pile && pile.IsOpen)
            {
                if (pile.PileType == Pile.BattleType && pile.ActiveRows.Count == 3) Say(said, RowsLogLine);
                if (pile.BattlePieceWiner is { } banner && banner.Transform.Parent == pile.battlePieceBoard?.Transform)
                    Say(said, BannerLogLine + (pile.PileType == Pile.PurchaseType ? " purchase" : " battle"));
            }
            // Each talk once its balloon is open, numbered: the first is the start line.
            bool open = host.FindOfType<CharaTalk>() is { IsTalking: true } talk
                && talk.BalloonImage is { Color.A: >= 1 };
            if (open && !talking) Logger.Log(TalkLogLine + " " + ++talks);
            talking = open;
        });
    }

    // Each moment once a duel: a script waits for its line.
    private static void Say(HashSet<string> said, string line)
    {
        if (said.Add(line)) Logger.Log(line);
    }
}
