namespace Orvalen.StandIn.Net;

/// <summary>A frame as it came off the wire and its payload as the handler saw it.</summary>
public sealed record ClientFrame(byte[] Wire, byte[] Payload, bool Enciphered)
{
    public int Id => Payload.Length >= 2 ? Payload[0] << 8 | Payload[1] : -1;
}
