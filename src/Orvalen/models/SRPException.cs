namespace Orvalen.Network;

/// <summary>An SRP group that fails its checks, or a server challenge the client must not answer.</summary>
public sealed class SRPException(string message) : Exception(message);
