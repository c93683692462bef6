/*
 * Maps a shader name to the Look that the compositor draws, by exact, case-sensitive match.
 * Material calls Find when it is constructed from a name and when its shader name changes. An
 * unknown name falls back to the default look and is logged.
 */
using System.Collections.Concurrent;

namespace Orvalen.Engine;

/// <summary>The shader names the engine knows and the look each one gives.</summary>
public static class Looks
{
    public const string Default = "Default";
    public const string MaskPremultiplied = "Custom/WithMaskPremultiplied";
    public const string MaskGrayScale = "Custom/WithMaskPremultipliedGrayScale";
    public const string MaskOldBlue = "Custom/WithMaskPremultipliedOldBlue";
    public const string FadeWipe = "Custom/FadeWipe";
    public const string TextDistanceField = "Text/DistanceField";

    /// <summary>
    /// Used as a concurrent set; the byte values carry nothing.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte> reported = new();

    public static Look Find(string shaderName)
    {
        switch (shaderName)
        {
            case "" or Default: return Look.Default;
            case MaskPremultiplied: return Look.MaskPremultiplied;
            case MaskGrayScale: return Look.MaskGrayScale;
            case MaskOldBlue: return Look.MaskOldBlue;
            case FadeWipe: return Look.FadeWipe;
            case TextDistanceField: return Look.TextDistanceField;
        }
        // TryAdd succeeds only for the first caller with a name, so repeated lookups, even from
        // several threads, log it once.
        if (reported.TryAdd(shaderName, 0))
            Logger.Alert($"unknown shader \"{shaderName}\": drawn as texture x colour");
        return Look.Default;
    }
}
