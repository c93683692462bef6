using System.Collections;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Lobby;

/// <summary>
/// A live red-gem count: writes the avatar's red gems into the label on its own object whenever they change
/// while it is enabled, and once more when the avatar is ready.
/// </summary>
public sealed class RedGemImage : Component
{
    private Avatar? followed;

    protected override void OnEnabled()
    {
        Follow();
        ShowCount();
    }

    protected override void OnDisabled() => Unfollow();

    protected override void OnDestroyed() => Unfollow();

    protected override void OnStart() => StartRoutine(WaitForAvatar());

    private IEnumerator WaitForAvatar()
    {
        while (Player.Instance.GetState() != PlayerState.AvatarReady) yield return null;
        Follow();
        ShowCount();
    }

    private void Follow()
    {
        if (Player.Instance.Avatar is not { } avatar || avatar == followed) return;
        Unfollow();
        avatar.UpdateRedGemEvent += UpdateRedGemEventHandler;
        followed = avatar;
    }

    private void Unfollow()
    {
        if (followed is null) return;
        followed.UpdateRedGemEvent -= UpdateRedGemEventHandler;
        followed = null;
    }

    private void UpdateRedGemEventHandler(object? sender, EventArgs e) => ShowCount();

    private void ShowCount()
    {
        if (SceneObject.GetComponent<Label>() is { } label && Player.Instance.Avatar is { } avatar)
            label.Text = avatar.RGems.ToString(CultureInfo.InvariantCulture);
    }
}
