using System.Text;

namespace Orvalen.TestSupport;

/// <summary>What the loopback server answers on one path.</summary>
public sealed class LoopbackResponse
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public string ContentType { get; init; } = "application/octet-stream";
    public Dictionary<string, string> Headers { get; init; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Wait before the status line is sent.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Never answer; the connection stays open until the server is disposed.</summary>
    public bool Hang { get; init; }

    /// <summary>Announce the whole body, send only this many bytes of it, then close the connection.</summary>
    public int? CloseAfterBytes { get; init; }

    /// <summary>Send no Content-Length: the body is streamed, then the connection closes (tests the size cap on streamed bodies).</summary>
    public bool OmitLength { get; init; }

    /// <summary>Held until the test opens it; lets a test count requests in flight.</summary>
    public Task? Gate { get; init; }

    public static LoopbackResponse Bytes(byte[] body, int status = 200) => new() { Status = status, Body = body };

    public static LoopbackResponse Text(string text, int status = 200) =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(text), ContentType = "text/plain; charset=utf-8" };

    public static LoopbackResponse Redirect(string location, int status = 302) =>
        new() { Status = status, Headers = new(StringComparer.OrdinalIgnoreCase) { ["Location"] = location } };
}
