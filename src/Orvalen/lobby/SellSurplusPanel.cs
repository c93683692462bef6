using System.Globalization;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Lobby;

/// <summary>
/// The closet's sale panel: slides up with the red gems before and after selling every surplus part; OK confirms
/// the sale once (both buttons go dead until the next showing), Cancel slides it away and sends nothing.
/// </summary>
public sealed class SellSurplusPanel : Component
{
    public const float SlideSeconds = 0.5f;

#pragma warning disable IDE1006 // kept: the panel's fields
    public SceneObject? dontTouch;
    public Button? cancelButton;
    public Button? okButton;
    public RectTransform? panelRect;
    public Label? rgemBefore;
    public Label? rgemAfter;
    public RectTransform? panelPosFrom;
    public RectTransform? panelPosTo;
    public Image? redGem;
#pragma warning restore IDE1006

    /// <summary>Sends the confirmation: the lobby relay unless a test counts the presses.</summary>
    internal Action SellOk { get; set; } = LobbyController.SellSurplusPartsOk;

    public void ShowPanel(int rgem)
    {
        dontTouch?.SetActive(true);
        rgemBefore?.Text = (Player.Instance.Avatar?.RGems ?? 0).ToString(CultureInfo.InvariantCulture);
        rgemAfter?.Text = rgem.ToString(CultureInfo.InvariantCulture);
        PartIcons.ShowRedGem(redGem);
        SetButtonInteractable(true);
        Slide(panelPosTo);
    }

    public void HidePanel()
    {
        dontTouch?.SetActive(false);
        Slide(panelPosFrom);
    }

    public void OkButtonClickHandler()
    {
        if (okButton is { Interactable: false }) return;
        SetButtonInteractable(false);
        HidePanel();
        SellOk();
    }

    public void ChancelButtonClickOkHandler()
    {
        if (cancelButton is { Interactable: false }) return;
        HidePanel();
    }

    public void SetButtonInteractable(bool b)
    {
        okButton?.Interactable = b;
        cancelButton?.Interactable = b;
    }

    /// <summary>Whether the panel stands at (or is sliding to) its shown place.</summary>
    internal bool IsShown => dontTouch?.ActiveSelf ?? false;

    private void Slide(RectTransform? to)
    {
        if (panelRect is null || to is null) return;
        panelRect.Transform.KillTweens();
        panelRect.Transform.MoveYTo(to.Transform.LocalPosition.Y, SlideSeconds, local: true).WithEase(Ease.OutExpo).BindTo(panelRect.SceneObject);
    }
}
