using System.Globalization;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Deck;

/// <summary>
/// The five chaosium counters in the editor's header and inside the card information panel. Changes count over
/// 0.6 s with a sparkle per running colour; composition checks read these counters, not the avatar.
/// </summary>
public sealed class ChaosiumViewer : Component
{
    public const float CountSeconds = 0.6f;

#pragma warning disable IDE1006 // kept: the counters' and the panel's field names
    public int chaosiumWhite;
    public int chaosiumGreen;
    public int chaosiumBlue;
    public int chaosiumRed;
    public int chaosiumYellow;
    public CardInfo? cardInfo;
#pragma warning restore IDE1006

    /// <summary>White, green, blue, red, yellow: the header's counters, the panel's, and the panel's sparkles.</summary>
    public Label?[] MainTexts = new Label?[5];
    public Label?[] InfoTexts = new Label?[5];
    public SceneObject?[] InfoEffects = new SceneObject?[5];

    private Sequence? running;

    /// <summary>The editor whose action list the panel's refresh goes to.</summary>
    internal DeckEditController? Editor { get; set; }

    public int ChaosiumWhite { get => chaosiumWhite; set => Show(0, chaosiumWhite = value); }

    public int ChaosiumGreen { get => chaosiumGreen; set => Show(1, chaosiumGreen = value); }

    public int ChaosiumBlue { get => chaosiumBlue; set => Show(2, chaosiumBlue = value); }

    public int ChaosiumRed { get => chaosiumRed; set => Show(3, chaosiumRed = value); }

    public int ChaosiumYellow { get => chaosiumYellow; set => Show(4, chaosiumYellow = value); }

    private bool PanelOpen => cardInfo is { } info && info.SceneObject.ActiveSelf;

    /// <summary>The counter of colour index 0 (white) to 4 (yellow).</summary>
    public int this[int k]
    {
        get => k switch { 0 => chaosiumWhite, 1 => chaosiumGreen, 2 => chaosiumBlue, 3 => chaosiumRed, 4 => chaosiumYellow, _ => 0 };
        set
        {
            switch (k)
            {
                case 0: ChaosiumWhite = value; break;
                case 1: ChaosiumGreen = value; break;
                case 2: ChaosiumBlue = value; break;
                case 3: ChaosiumRed = value; break;
                case 4: ChaosiumYellow = value; break;
            }
        }
    }

    /// <summary>
    /// Counts every changed colour to its new total together, then refreshes an open panel. The counting runs on
    /// its own, not in the editor's main animation, so queued replies and notices do not wait behind it; a newer
    /// total takes over from where the counters stand.
    /// </summary>
    public void SetValues(int white, int green, int blue, int red, int yellow)
    {
        int[] to = [white, green, blue, red, yellow];
        running?.Kill();
        foreach (var effect in InfoEffects) effect?.SetActive(false);
        var sequence = Tweens.Sequence().BindTo(SceneObject);
        for (var k = 0; k < 5; k++)
        {
            if (to[k] == this[k]) continue;
            var colour = k;
            InfoEffects[colour]?.SetActive(true);
            var count = Tweens.To(() => this[colour], v => this[colour] = v, to[k], CountSeconds).WithEase(Ease.Linear)
                .OnComplete(() => InfoEffects[colour]?.SetActive(false));
            sequence.Join(count);
        }
        if (PanelOpen) sequence.AppendCallback(QueueAnswered);
        running = sequence;
    }

    /// <summary>True while a change is being counted.</summary>
    public bool IsCounting => running is { IsActive: true };

    /// <summary>Brings the texts up to date and, with the panel open, queues its refresh.</summary>
    public void Refresh()
    {
        for (var k = 0; k < 5; k++) this[k] = this[k];
        if (PanelOpen) QueuePanelRefresh();
    }

    /// <summary>Colour 0 needs every counter at <paramref name="requiredNum"/>; colours 1 to 5 their own; others pass.</summary>
    public bool CompositionValidate(int color, int requiredNum) => color switch
    {
        0 => chaosiumWhite >= requiredNum && chaosiumGreen >= requiredNum && chaosiumBlue >= requiredNum && chaosiumRed >= requiredNum && chaosiumYellow >= requiredNum,
        >= 1 and <= 5 => this[color - 1] >= requiredNum,
        _ => true,
    };

    // Steps of the editor's action list: the panel judges its buttons again once the counters stand; after a
    // reply's counting, a request that was out is answered.
    private void QueuePanelRefresh() => Editor?.Queue(() => cardInfo?.Judge());

    private void QueueAnswered() => Editor?.Queue(() => cardInfo?.Answered());

    private void Show(int k, int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        MainTexts[k]?.Text = text;
        if (PanelOpen) InfoTexts[k]?.Text = text;
    }
}
