namespace Orvalen.StandIn.Net;

/// <summary>A payload the stand-in sent, before the cipher, and whether the cipher was on.</summary>
public sealed record ServerFrame(byte[] Payload, bool Enciphered)
{
    public int Id => Payload.Length >= 2 ? Payload[0] << 8 | Payload[1] : -1;
}
