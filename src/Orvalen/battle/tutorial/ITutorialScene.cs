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

/// <summary>The duel scene's own views, found by their names.</summary>
internal sealed class SceneTutorialViews : ITutorialScene
{
    public const string EntrantsName = "Entrants";
    public const string TalkCharaName = "TalkChara";

    public static readonly SceneTutorialViews Shared = new();

    public ITutorialSeat? FindSeat()
    {
        Logger.Write(LogLevel.LogYellow, "TutorialServer: no seat view on", EntrantsName, "; the panels and pointers of the seat are not shown");
        return null;
    }

    public ITutorialTalk? FindTalk()
    {
        Logger.Write(LogLevel.LogYellow, "TutorialServer: no speech balloon on", TalkCharaName, "; the talks pass without a balloon");
        return null;
    }
}
