using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The closet's and the shop's questions and titled alerts: the alert panel, unless a test records them instead.
/// Plain OK alerts go through <see cref="MetaScreen.Alert"/>.
/// </summary>
internal static class OutfitDialogs
{
    private static readonly Action<string, Action, Action> defaultAsk =
        static (text, yes, no) => Alerter.Instance?.Show(text, Alerter.Buttons.YesNo, yes, no);

    private static readonly Action<string, string> defaultTitled =
        static (title, text) => Alerter.Instance?.Show(title, text, Alerter.Buttons.OK, null, null);

    private static readonly ContextSlot<Action<string, Action, Action>> ask = new(static _ => defaultAsk);
    private static readonly ContextSlot<Action<string, string>> titled = new(static _ => defaultTitled);

    /// <summary>A Yes/No question.</summary>
    internal static Action<string, Action, Action> Ask
    {
        get => ask.Value;
        set => ask.Value = value ?? defaultAsk;
    }

    /// <summary>An alert with a title and one OK button without a callback.</summary>
    internal static Action<string, string> Titled
    {
        get => titled.Value;
        set => titled.Value = value ?? defaultTitled;
    }
}
