using System.Text;

namespace Orvalen.StandIn.Assets;

/// <summary>One answer of the asset server: a status, a body and its content type.</summary>
public sealed record AssetResponse(int Status, byte[] Body, string ContentType = "application/octet-stream")
{
    /// <summary>How long the body is held back after the request arrived (a server that hangs); none by default.</summary>
    public TimeSpan Hold { get; init; }

    public static AssetResponse Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public static AssetResponse NotFound { get; } = Text("not found", 404);
}
