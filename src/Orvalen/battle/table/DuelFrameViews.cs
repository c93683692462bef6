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
        // DuelBenchViews.Register("name of the view", parts => ...build its parts under parts.Hud or in the world...);
        DuelBenchViews.Register("cards", parts => CardSheet.BuildForBench(parts.Host));
    }
}
