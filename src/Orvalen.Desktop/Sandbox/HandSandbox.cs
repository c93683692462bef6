using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's hand (scenarios "hand" and "hand-drops"): logs the moments its script takes pictures of (the strip switched on, the got
/// and next-back piles growing, gesture dispatch switching), keeps a marker on the middle monster for the script's pointer,
/// and F2 switches the touch strip's outline (its slot band and both borders) on and off.
/// </summary>
internal static class HandSandbox
{
    public const string Scenario = "hand";

    /// <summary>The two drops from the hand onto the middle monster, the second refused: the same logs and marker.</summary>
    public const string DropsScenario = "hand-drops";

    public const Key OutlineKey = Key.F2;

    /// <summary>Logged with the hand's size each time the strip switches on (the end of a draw set).</summary>
    public const string StripLogLine = "DuelSandbox: strip on with";

    /// <summary>Logged whenever gesture dispatch switches on or off, so scripts touch again only once it is on.</summary>
    public const string GesturesLogLine = "DuelSandbox: gestures";

    /// <summary>Logged with the pile's new size whenever the got or the next-back pile changes.</summary>
    public const string GotLogLine = "DuelSandbox: got pile";

    public const string NextBackLogLine = "DuelSandbox: next-back pile";

    /// <summary>Scripts move the pointer to this: the middle monster's middle, where a held card covers it.</summary>
    public const string OverMonsterName = "HandDropOverMonster";

    public static void Register(GameHost host)
    {
        bool stripOn = false;
        bool? gesturesOff = null;
        int got = 0, nextBack = 0;
        Transform? overMonster = null;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is null)
            {
                stripOn = false;
                got = nextBack = 0;
                overMonster = null;
                return;
            }
            if (SceneObject.Find(Hand.ObjectName)?.GetComponent<Hand>() is not { } hand) return;
            if (InputGestureManager.Instance is { } gestures && gestures.IsAllOff != gesturesOff)
            {
                gesturesOff = gestures.IsAllOff;
                Logger.Log(GesturesLogLine, gestures.IsAllOff ? "off" : "on");
            }
            var strip = hand.handTouchArea;
            bool on = strip is not null && strip.SceneObject.ActiveSelf;
            if (on && !stripOn) Logger.Log(StripLogLine, hand.GetCardCount(), "cards");
            stripOn = on;
            if (hand.GotCards.Count != got) Logger.Log(GotLogLine, got = hand.GotCards.Count);
            if (hand.NextBackCards.Count != nextBack) Logger.Log(NextBackLogLine, nextBack = hand.NextBackCards.Count);
            overMonster ??= new SceneObject(OverMonsterName).Transform;
            // By type: the stage's table plane is named "Table" as well, and a look-up by name finds it first.
            OnTarget(overMonster, hand.Host.FindOfType<BattleTable>()?.GetFigure(1)?.SceneObject);
            if (strip is not null && Input.GetKeyDown(OutlineKey) && strip.Transform.Find(HandPart.OutlineName) is { } outline)
                outline.SceneObject.SetActive(!outline.SceneObject.ActiveSelf);
        });
    }

    // The marker on the target's collider middle: the finger there is above the strip's pick border, and the card it
    // holds, 30 pixels higher, still covers the target.
    private static void OnTarget(Transform marker, SceneObject? target)
    {
        if (target is null) return;
        var box = target.GetComponentInChildren<BoxCollider>();
        marker.Position = box is null ? target.Transform.Position : System.Numerics.Vector3.Transform(box.Center, box.Transform.LocalToWorld);
    }
}
