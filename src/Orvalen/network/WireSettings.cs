using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>Limits of the game-server connections. <see cref="Current"/> is read when a connection or codec is made.</summary>
public sealed record WireSettings
{
    private static readonly ContextSlot<WireSettings> current = new(static _ => new WireSettings());

    /// <summary>The settings of the calling flow's client context.</summary>
    public static WireSettings Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>The settings of <paramref name="context"/>.</summary>
    internal static WireSettings Of(ClientContext context) => current.In(context);

    /// <summary>Largest server frame payload accepted; a longer one ends the connection as a read error.</summary>
    public int MaxFrameLength { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest inflated size of a compressed message body; a larger one drops the message.</summary>
    public int MaxInflatedLength { get; init; } = 8 * 1024 * 1024;

    /// <summary>How long a connect may take before it counts as failed.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The 8-character acknowledgement every login sends with the server's signature.</summary>
    public string LoginAcknowledgement { get; init; } = "OVCLIENT";
}
