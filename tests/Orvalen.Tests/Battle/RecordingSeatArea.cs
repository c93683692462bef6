using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The seat manager on "Entrants" with a seat view and a HUD on "EntrantUI" that record the hand's and the strip's
/// calls with their game times; the seat view's deck refresh does what the real one does (the own seat's discard
/// list and the discard stack emptied, their cards flying into the deck through the hand).
/// </summary>
internal sealed class RecordingSeatArea : Component, IEntrantManager
{
    public RecordingSeatView View { get; private set; } = null!;

    public RecordingHud Hud { get; private set; } = null!;

    public IEntrantView? Entrant => View;

    public bool IsSetUp => true;

    public static RecordingSeatArea Build(Func<double> now, Hand hand, BattleTable? table, Supply? supply, Trash? trash)
    {
        var area = new SceneObject(EntrantManager.ObjectName).AddComponent<RecordingSeatArea>();
        var log = new List<string>();
        area.View = new RecordingSeatView(log, now, hand, table, supply, trash);
        area.Hud = new SceneObject(EntrantUI.ObjectName).AddComponent<RecordingHud>();
        area.Hud.Log = log;
        area.Hud.Now = now;
        return area;
    }

    public Vector3 GetCameraPosition() => Vector3.Zero;

    public Quaternion GetCameraRotate() => Quaternion.Identity;
}

internal sealed class RecordingSeatView(List<string> log, Func<double> now, Hand hand, BattleTable? table, Supply? supply, Trash? trash) : IEntrantView
{
    /// <summary>Every call with its game time, the HUD's among them.</summary>
    public List<string> Calls => log;

    public IEntrantUI? entrantUI => null;

    public Sequence RefreshPlayerDeck()
    {
        Add("RefreshPlayerDeck");
        Game.Instance.PlayerEntrant?.ClearTrashCard();
        var cards = trash?.ClearTrash() ?? [];
        return hand.GoToDeckTween(cards);
    }

    public void PlayAtackCardDroppableEffect() => Add("PlayAtack");

    public void PlayPurchaseCardDroppableEffect() => Add("PlayPurchase");

    public void PlayAllCardDroppableEffect() => Add("PlayAll");

    public void StopCardDroppableEffect() => Add("Stop");

    public void HideEntrantUI(int idx, float time) => Add("HideEntrantUI");

    public void ShowEntrantUI(int idx, float time) => Add("ShowEntrantUI");

    public Vector3 GetTurnEndButtonPos() => Vector3.Zero;

    public Transform? GetCameraTransform() => null;

    public Supply? GetSupply() => supply;

    public BattleTable? GetTable() => table;

    /// <summary>The calls without their times.</summary>
    public IEnumerable<string> Names => log.Select(c => c[(c.IndexOf(' ', StringComparison.Ordinal) + 1)..]);

    private void Add(string call) => log.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{now():0.00} {call}"));
}

internal sealed class RecordingHud : Component, IEntrantUI
{
    public List<string> Log { get; set; } = [];

    public Func<double> Now { get; set; } = static () => 0;

    public Action? SelectEndButtonAction { get; set; }

    public void ResetHandoffTime() => Log.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Now():0.00} ResetHandoffTime"));

    public Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum) => new();

    public Sequence EndSelectCardTween() => new();

    public Sequence EndSelectChoiceTween() => new();

    public void EnableButton() { }

    public void DisableButton() { }

    public EntrantUI.EntrantAvatar? GetEntrantAvatar(int idx) => null;

    public Sequence GetHideTween(int idx, float time) => new();

    public Sequence GetShowTween(int idx, float time) => new();

    public Vector3 GetTurnEndButtonPos() => Vector3.Zero;

    public void OnPlayerTurnEnd() { }
}
