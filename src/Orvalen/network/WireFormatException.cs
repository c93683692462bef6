namespace Orvalen.Network;

/// <summary>A message that cannot be read or written within its field limits; the message is dropped.</summary>
public sealed class WireFormatException(string message) : Exception(message);
