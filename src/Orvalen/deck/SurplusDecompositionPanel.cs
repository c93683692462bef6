/*
 * Shows the five gains of a surplus breakdown and passes the player's OK or Cancel to the deck
 * editor. Both click handlers pick the matching editor method and go through Answer, which locks
 * the buttons and raises the event with that method attached. The buttons stay locked until
 * SetButtonInteractable(true) is called, so a second press cannot answer again before that.
 */
using System.Globalization;
using Orvalen.Engine;

namespace Orvalen.Deck;

/// <summary>The surplus breakdown's confirmation: the five gains offered, OK and Cancel.</summary>
public sealed class SurplusDecompositionPanel : Component
{
#pragma warning disable IDE1006 // kept: the panel's field names
    public Button? okButton;
    public Button? cancelButton;
    public Label? chaosiumWhiteText;
    public Label? chaosiumGreenText;
    public Label? chaosiumBlueText;
    public Label? chaosiumRedText;
    public Label? chaosiumYellowText;
#pragma warning restore IDE1006

    /// <summary>The player's answer, raised once per press with the handler the press attached.</summary>
    public event EventHandler? SurplusDecompositionPanelEvent;

    /// <summary>The editor the answer goes to.</summary>
    internal DeckEditController? Editor { get; set; }

    public int ChaosiumWhite { set => chaosiumWhiteText?.Text = Text(value); }

    public int ChaosiumGreen { set => chaosiumGreenText?.Text = Text(value); }

    public int ChaosiumBlue { set => chaosiumBlueText?.Text = Text(value); }

    public int ChaosiumRed { set => chaosiumRedText?.Text = Text(value); }

    public int ChaosiumYellow { set => chaosiumYellowText?.Text = Text(value); }

    public void OkButtonClickHandler() => Answer(Editor is { } e ? e.SurplusDecompositionStart : null);

    public void ChancelButtonClickOkHandler() => Answer(Editor is { } e ? e.SurplusDecompositionCancel : null);

    public void SetButtonInteractable(bool on)
    {
        okButton?.Interactable = on;
        cancelButton?.Interactable = on;
    }

    private void Answer(EventHandler? handler)
    {
        SetButtonInteractable(false);
        // Without an editor the press only locks the buttons; the event is not raised.
        if (handler is null) return;
        // Attached for this one call only: if it stayed on, an OK after an earlier Cancel would
        // run both editor methods.
        SurplusDecompositionPanelEvent += handler;
        SurplusDecompositionPanelEvent?.Invoke(this, EventArgs.Empty);
        SurplusDecompositionPanelEvent -= handler;
    }

    /// <summary>
    /// The plus sign is put before zero as well: 12 gives "+12" and 0 gives "+0".
    /// </summary>
    private static string Text(int value) => "+" + value.ToString(CultureInfo.InvariantCulture);
}
