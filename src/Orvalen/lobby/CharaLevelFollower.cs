using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// A story-screen part that follows the avatar's character levels while it is enabled: each change becomes one
/// step on its own action list.
/// </summary>
public abstract class CharaLevelFollower : BaseController
{
    private Avatar? subscribed;

    /// <summary>Runs from the action list after the avatar's character levels or story counts changed.</summary>
    protected abstract void CharaLevelsChanged();

    private void Changed(object? sender, EventArgs e) => Commands += CharaLevelsChanged;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Player.Instance.Avatar is not { } avatar) return;
        avatar.UpdateCharaLevelEvent += Changed;
        subscribed = avatar;
    }

    protected override void OnDisabled()
    {
        subscribed?.UpdateCharaLevelEvent -= Changed;
        subscribed = null;
        base.OnDisabled();
    }
}
