using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// Where the codecs record their command-log entries ("Auth:CsRegister", "Command:Invalid cmd No57"), per
/// client context. The root controller's ring sets <see cref="Target"/>; until then entries go nowhere.
/// </summary>
internal static class CommandLogSink
{
    private static readonly ContextSlot<Action<string>?> target = new((Action<string>?)null);

    /// <summary>The target of the calling flow's context.</summary>
    public static Action<string>? Target
    {
        get => target.Value;
        set => target.Value = value;
    }

    public static void Record(string entry) => Target?.Invoke(entry);

    /// <summary>Records in <paramref name="context"/>'s target, whichever thread calls (a codec keeps the context it was made on).</summary>
    public static void Record(ClientContext context, string entry) => target.In(context)?.Invoke(entry);
}
