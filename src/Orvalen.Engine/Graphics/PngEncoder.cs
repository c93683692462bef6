using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Orvalen.Engine;

/// <summary>Writes 8-bit RGBA PNG files so screenshots work without a GPU or native code.</summary>
internal static class PngEncoder
{
    public static byte[] Encode(Texture texture)
    {
        int w = texture.Width, h = texture.Height;
        // PNG rows run top to bottom; the texture's run from the bottom.
        var rows = new byte[w * h * 4];
        var source = MemoryMarshal.AsBytes(texture.Pixels);
        var stride = w * 4;
        for (int y = 0; y < h; y++)
            source.Slice((h - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride, stride));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rows, w, h, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
