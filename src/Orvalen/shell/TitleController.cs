using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The title screen: the logo of the player's language, the build version and display id, the title music,
/// and a touch that waits until the data server has said whether the account has an avatar: the tutorial
/// duel without one, the lobby with one.
/// </summary>
public sealed class TitleController : Component
{
    /// <summary>One logo per language, indexed by <see cref="Player.Lang"/>.</summary>
    public List<SceneObject> title = [];

    /// <summary>The version and display id.</summary>
    public Label? version;

    protected override void OnStart()
    {
        var player = MainController.PlayerSource();
        for (var i = 0; i < title.Count; i++) title[i].SetActive(i == player.Lang);
        var build = MainController.Instance?.ConstLoader?.BuildVersion?.ToString() ?? "";
        version?.Text = build + "\nPlayerID:" + player.UIDString;
        Sound.PlayBgm(Sound.BGM.Title);
    }

    /// <summary>The screen's touch: starts one more wait for the avatar's state.</summary>
    public void Touch() => StartRoutine(WaitAvatarInfo());

    public IEnumerator WaitAvatarInfo()
    {
        var player = MainController.PlayerSource();
        while (true)
        {
            switch (player.GetState())
            {
                case PlayerState.AvatarRegister:
                    Sound.PlaySe(Sound.SE.Select2);
                    player.SetState(PlayerState.Tutorial);
                    MainController.Instance?.SwitchState(MainController.SceneState.Battle, false);
                    yield break;
                case PlayerState.AvatarReady:
                    Sound.PlaySe(Sound.SE.Select2);
                    MainController.Instance?.SwitchState(MainController.SceneState.Lobby, true);
                    yield break;
            }
            yield return null;
        }
    }
}
