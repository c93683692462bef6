using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>The surplus controls: the button, the gold-card toggle, the sliding panel and the full-screen blocker.</summary>
public sealed partial class CraftUIManager
{
    public const float PanelSeconds = 0.5f;

#pragma warning disable IDE1006 // kept: the layout's field names
    public Button? surplusDecompoButton;
    public Toggle? goldCardLockButton;
    public SurplusDecompositionPanel? surplusDecompoPanel;
    public RectTransform? surplusDecompoPanelRect;
    public SceneObject? goldCardContainText;
    public SceneObject? dontTouch;
    public float surplusDecompoPanelBasePositionY;
#pragma warning restore IDE1006

    private bool panelRecorded;

    /// <summary>Fired when the hide animation has ended: the lock is over.</summary>
    internal Action? SurplusEnded { get; set; }

    /// <summary>The surplus button: everything else locked, the request sent with the toggle's state.</summary>
    public void ClickSurplusDecompoButton()
    {
        if (Editor is not { } editor || !editor.CanStartSurplus) return;
        RecordPanel();
        surplusDecompoButton?.Interactable = false;
        goldCardLockButton?.Enabled = false;
        activateDontTouch(true);
        editor.SurplusDecomposition(goldCardLockButton?.IsOn ?? false);
    }

#pragma warning disable IDE1006 // kept: the given operation name
    public void activateDontTouch(bool on)
    {
        dontTouch?.SetActive(on);
        if (InputGestureManager.Instance is not { } gestures) return;
        if (on) gestures.AllOff(nameof(CraftUIManager));
        else gestures.AllOn(nameof(CraftUIManager));
    }
#pragma warning restore IDE1006

    public void ShowSurplusDecompositionPanel(int white, int green, int blue, int red, int yellow)
    {
        RecordPanel();
        goldCardContainText?.SetActive(goldCardLockButton?.IsOn ?? false);
        if (surplusDecompoPanel is { } panel)
        {
            panel.ChaosiumWhite = white;
            panel.ChaosiumGreen = green;
            panel.ChaosiumBlue = blue;
            panel.ChaosiumRed = red;
            panel.ChaosiumYellow = yellow;
            panel.SetButtonInteractable(true);
        }
        if (surplusDecompoPanelRect is { } rect)
            rect.Transform.MoveLocalTo(rect.Transform.LocalPosition with { Y = 0 }, PanelSeconds).WithEase(Ease.OutExpo).BindTo(SceneObject);
    }

    /// <summary>The panel's slide out, ending the lock when it ends; not queued.</summary>
    public Tween HideSurplusDecompositionPanel()
    {
        RecordPanel();
        var hide = Tweens.Sequence().Append(Tweens.Wait(PanelSeconds));
        if (surplusDecompoPanelRect is { } rect)
            hide.Join(rect.Transform.MoveLocalTo(rect.Transform.LocalPosition with { Y = surplusDecompoPanelBasePositionY }, PanelSeconds).WithEase(Ease.InExpo));
        hide.AppendCallback(() =>
        {
            activateDontTouch(false);
            surplusDecompoButton?.Interactable = true;
            goldCardLockButton?.Enabled = true;
            surplusDecompoPanel?.SetButtonInteractable(true);
            SurplusEnded?.Invoke();
        });
        return hide;
    }

    /// <summary>
    /// Slides the panel out and ends the lock. It plays on its own: a step offered to an editor animation that is
    /// already playing is ignored, and a lost hide would leave the blocker up.
    /// </summary>
    public void CancelSurplusDecomposition() => HideSurplusDecompositionPanel().BindTo(SceneObject);

    private void RecordPanel()
    {
        if (panelRecorded) return;
        panelRecorded = true;
        surplusDecompoPanelBasePositionY = surplusDecompoPanelRect?.Transform.LocalPosition.Y ?? 0;
    }
}
