using System.Collections;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's matchmaking, on the matchmaking controller of its scene: connect and log in to the match server, take
/// the first verified battle deck (the first slot of the deck page), ask for a casual match, and once the match session has
/// stored the found room leave the match server and switch to the duel screen without uncovering it.
/// </summary>
internal sealed class SandboxMatch : Component
{
    public Label? Status { get; set; }

    /// <summary>The match session; the scene's controller drives the same one.</summary>
    internal MatchServer Session { get; set; } = MatchServer.Instance;

    protected internal override void OnStart()
    {
        var controller = SceneObject.GetComponent<MatchController>()!;
        controller.Session = Session;
        Sound.SwitchBgm(Sound.BGM.Match);
        Session.Connect();
        controller.StartConnectionWait();
        // The routine lives on the controller, so it ends with the screen like the controller's own waits.
        controller.StartRoutine(FindMatch(controller));
    }

    private IEnumerator FindMatch(MatchController controller)
    {
        Show("connecting");
        while (!controller.LoggedIn)
            yield return null;
        yield return null;
        MainController.Instance?.FadeOut(1f, null);
        Show("logged in");
        while (!controller.HasStageInfo)
            yield return null;
        var deck = Player.Instance.Avatar?.SupplyCardDecks.FirstOrDefault(d => d.Verified);
        if (deck is null || controller.StageInfo.Casual <= 0)
        {
            Show(deck is null ? "no verified deck" : "no casual stage");
            yield break;
        }
        Player.Instance.CurrentSupplyCharaIDs = deck.GetCharacterID();
        // Cleared before the request, so only a room found for this request ends the wait.
        Player.Instance.MatchRoomID = -1;
        Session.CsMatchStart((int)MatchController.DuelType.Casual, deck.ID);
        Show("waiting for a match");
        while (Player.Instance.MatchRoomID == -1)
            yield return null;
        Show("match found");
        Session.CsLogout();
        MainController.Instance?.SwitchState(MainController.SceneState.Battle, false);
    }

    private void Show(string what)
    {
        Logger.Log("SandboxMatch: " + what);
        if (Status is { } status) status.Text = what;
    }
}
