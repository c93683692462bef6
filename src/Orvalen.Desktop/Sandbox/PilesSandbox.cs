using System.Globalization;
using System.Numerics;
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
/// For the script's drags, each time the hand settles in a play phase with a new number of cards it logs how many of
/// the player's drops the table took and the screen points (pixels from the bottom left) the next drag goes between:
/// the strip's slot of the first hand card, and the knight's and the gear's figures, where a finger drops the card it
/// holds on them (and the script holds the gear there).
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
    public const string DragsLogLine = "PilesSandbox: dropped";

    /// <summary>The gear's frame, where the player's pile gets its extra ids.</summary>
    public const int GearFrame = 1;

    public static readonly int[] ExtraPiled = [1101, 1102, 1103, 1104, 1501, 1502, 1503, 1504];

    public static void Register(GameHost host)
    {
        var said = new HashSet<string>();
        bool padded = false;
        bool talking = false;
        int talks = 0;
        int handShown = -1;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is not { } controller)
            {
                said.Clear();
                padded = false;
                talking = false;
                talks = 0;
                handShown = -1;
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
            if (game.IsPlaying && Settled(controller) && Camera.Main is { } camera && table?.GetFigure(0) is { } knight && table.GetFigure(1) is { } gear
                && host.FindOfType<Hand>() is { handTouchArea: { IsRegistered: true } strip } hand && hand.GetCardCount() is > 0 and var n && n != handShown)
            {
                handShown = n;
                int piled = hand.DropTableCards.Sum(static p => p.Count);
                Logger.Log(string.Concat(DragsLogLine, " ", piled.ToString(CultureInfo.InvariantCulture), ", first hand card of ",
                    n.ToString(CultureInfo.InvariantCulture), " at ", Point(camera, SlotPoint(strip, n, 0)),
                    ", knight ", Point(camera, FigureMiddle(knight)), ", gear ", Point(camera, FigureMiddle(gear))));
            }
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

    private static bool Settled(BattleController controller) =>
        controller.Commands.Count == 0 && !controller.IsPaused
        && (controller.mainSequence is null || !controller.mainSequence.IsActive || controller.mainSequence.IsComplete);

    // The world point of the middle of strip slot `slot` of `n` at the strip's height 0, where the fan's cards lie.
    private static Vector3 SlotPoint(HandTouchArea strip, int n, int slot)
    {
        float width = HandTouchArea.StripWidth(n);
        float x = -width / 2 + width * (slot + 0.5f) / n;
        var centre = strip.Transform.Position;
        var up = strip.Transform.Up;
        return centre + strip.Transform.Right * (x - centre.X) + up * (-centre.Y / up.Y);
    }

    // A standing figure's collider middle: a finger there drops the card it holds (drawn 30 pixels higher) on it.
    private static Vector3 FigureMiddle(Figure figure) =>
        figure.SceneObject.GetComponentInChildren<BoxCollider>() is { } box ? Vector3.Transform(box.Center, box.Transform.LocalToWorld) : figure.Transform.Position;

    // Screen pixels from the bottom left, as a script's steps take them.
    private static string Point(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return string.Concat(((int)MathF.Round(s.X)).ToString(CultureInfo.InvariantCulture), ",", ((int)MathF.Round(s.Y)).ToString(CultureInfo.InvariantCulture));
    }

    // Each moment once a duel: a script waits for its line.
    private static void Say(HashSet<string> said, string line)
    {
        if (said.Add(line)) Logger.Log(line);
    }
}
