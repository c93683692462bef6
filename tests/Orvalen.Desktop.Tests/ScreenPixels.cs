using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>Reading screenshots at places given from the top left, as the pictures show them (textures keep row 0 at the bottom).</summary>
internal static class ScreenPixels
{
    public static Color32 At(Texture picture, int x, int y) => picture.GetPixel(x, picture.Height - 1 - y);

    public static bool Is(Color32 p, Func<Color32, bool> match) => match(p);

    /// <summary>Pixels of the area (right and lower bounds excluded) that match.</summary>
    public static int Count(Texture picture, (int X0, int X1, int Y0, int Y1) area, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = area.Y0; y < area.Y1; y++)
            for (var x = area.X0; x < area.X1; x++)
                if (match(At(picture, x, y))) n++;
        return n;
    }

    /// <summary>The last 4000 characters of a run's output, for a failure message.</summary>
    public static string Tail(string output) => output.Length <= 4000 ? output : output[^4000..];
}
