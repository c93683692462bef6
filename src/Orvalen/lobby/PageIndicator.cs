using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>One page dot of the draw viewer: the lit image over the unlit one.</summary>
public sealed class PageIndicator : Component
{
#pragma warning disable IDE1006 // kept: the dot's scene references
    public Image? OnImage;
    public Image? OffImage;
#pragma warning restore IDE1006

    public bool IsOn => OnImage is { } on && on.SceneObject.ActiveSelf;

    public void On() => OnImage?.SceneObject.SetActive(true);

    public void Off() => OnImage?.SceneObject.SetActive(false);
}
