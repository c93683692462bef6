using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>Where the tutorial finds the duel scene's views it drives: the local seat view and the speech balloon.</summary>
internal interface ITutorialScene
{
    /// <summary>The local seat view of the seat manager on "Entrants"; none when the scene has none.</summary>
    ITutorialSeat? FindSeat();

    /// <summary>The speech balloon on "TalkChara"; none when the scene has none.</summary>
    ITutorialTalk? FindTalk();
}

/// <summary>What the tutorial asks of the local seat view and the hand, table and supply views behind it.</summary>
internal interface ITutorialSeat
{
    /// <summary>Starts at once the slide that hides seat <paramref name="idx"/>'s avatar panel.</summary>
    void HideEntrantUI(int idx, float time);

    /// <summary>Starts at once the slide that shows seat <paramref name="idx"/>'s avatar panel.</summary>
    void ShowEntrantUI(int idx, float time);

    /// <summary>World position of the hand card at fan position <paramref name="handIdx"/>; none past the hand's end.</summary>
    Vector3? HandCardPosition(int handIdx);

    /// <summary>World position of the figure on table frame <paramref name="index"/>; none for an empty frame.</summary>
    Vector3? TableFigurePosition(int index);

    /// <summary>World position of the card view on supply frame <paramref name="index"/>; none when it has none.</summary>
    Vector3? SupplyCardPosition(int index);

    /// <summary>World position of the HUD's turn-end button.</summary>
    Vector3 GetTurnEndButtonPos();
}

/// <summary>What the tutorial asks of the speech balloon: each call returns its animation, already playing.</summary>
internal interface ITutorialTalk
{
    /// <summary>The speaker on show; -1 while hidden.</summary>
    int ShowCharaIdx { get; }

    /// <summary>True while the balloon's scene object ("TalkChara") is active.</summary>
    bool IsActive { get; }

    Sequence ShowTalk(int i, string msg);

    Sequence ChangeMessage(string msg);

    Sequence HideTalk();
}

/// <summary>
/// The duel scene's own views: the seat view of the seat manager on "Entrants", the balloon on "TalkChara", and the
/// hand, table and supply views of the scene.
/// </summary>
internal sealed class SceneTutorialViews : ITutorialScene
{
    public static readonly SceneTutorialViews Shared = new();

    public ITutorialSeat? FindSeat()
    {
        if (SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<EntrantManager>() is { Entrant: { } view })
            return new SceneSeat(view);
        Logger.Write(LogLevel.LogYellow, "TutorialServer: no seat view on", EntrantManager.ObjectName, "; the seat's panels and pointers are not shown");
        return null;
    }

    public ITutorialTalk? FindTalk()
    {
        if (SceneObject.Find(CharaTalk.ObjectName) is { } found && found.GetComponent<CharaTalk>() is { } talk)
            return new SceneTalk(talk);
        Logger.Write(LogLevel.LogYellow, "TutorialServer: no speech balloon on", CharaTalk.ObjectName, "; the talks pass without a balloon");
        return null;
    }

    // The hand, table and supply views of the seat view; the scene's own while the seat view is not set up yet.
    private sealed class SceneSeat(Entrant view) : ITutorialSeat
    {
        public void HideEntrantUI(int idx, float time) => view.HideEntrantUI(idx, time);

        public void ShowEntrantUI(int idx, float time) => view.ShowEntrantUI(idx, time);

        public Vector3? HandCardPosition(int handIdx) => (view.GetHand() ?? Find<Hand>())?.GetCard(handIdx)?.Transform.Position;

        public Vector3? TableFigurePosition(int index) => (view.GetTable() ?? Find<BattleTable>())?.GetFigure(index)?.Transform.Position;

        public Vector3? SupplyCardPosition(int index) => (view.GetSupply() ?? Find<Supply>())?.GetCard(index)?.Transform.Position;

        public Vector3 GetTurnEndButtonPos() => view.GetTurnEndButtonPos();

        private static T? Find<T>() where T : Component => GameHost.Current.FindOfType<T>() is { } found && found.IsAlive() ? found : null;
    }

    private sealed class SceneTalk(CharaTalk talk) : ITutorialTalk
    {
        public int ShowCharaIdx => talk.ShowCharaIdx;

        // Found by name, so an inactive balloon object is not found at all.
        public bool IsActive => talk.SceneObject.ActiveInHierarchy;

        public Sequence ShowTalk(int i, string msg) => talk.ShowTalk(i, msg);

        public Sequence ChangeMessage(string msg) => talk.ChangeMessage(msg);

        public Sequence HideTalk() => talk.HideTalk();
    }
}
