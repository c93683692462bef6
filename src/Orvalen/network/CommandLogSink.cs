namespace Orvalen.Network;

/// <summary>
/// Where the codecs record their command-log entries ("Auth:CsRegister", "Command:Invalid cmd No57"). The root
/// controller's ring sets <see cref="Target"/>; until then entries go nowhere.
/// </summary>
internal static class CommandLogSink
{
    private static Action<string>? target;

    public static Action<string>? Target
    {
        get => Volatile.Read(ref target);
        set => Volatile.Write(ref target, value);
    }

    public static void Record(string entry) => Target?.Invoke(entry);
}
