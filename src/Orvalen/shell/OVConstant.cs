using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The colour set of the game's six colours, indexed by colour number (0 none, 1 white, 2 green, 3 blue,
/// 4 red, 5 yellow), with its six-digit hexadecimal writing. A component of the persistent root.
/// </summary>
public sealed class OVConstant : Component
{
    private const string Fallback = "FFFFFF";

    private static readonly HostInstance<OVConstant> instance = new();

    /// <summary>The colours by colour number; the scene may replace them, keeping the order.</summary>
    public List<Color> ColorSet = new(6)
    {
        new Color(0.62f, 0.62f, 0.62f, 1f),
        new Color(0.94f, 0.94f, 0.90f, 1f),
        new Color(0.30f, 0.78f, 0.36f, 1f),
        new Color(0.29f, 0.55f, 0.95f, 1f),
        new Color(1f, 0f, 0f, 1f),
        new Color(0.98f, 0.83f, 0.20f, 1f),
    };

    public static OVConstant? Instance => instance.Raw;

    protected override void OnCreated()
    {
        instance.Set(this);
        // The card captions write colour numbers with this host's colour set.
        using (ClientContext.Bind(ClientContext.For(Host))) ConstPhrase.CaptionColors = HexOf;
    }

    protected override void OnDestroyed()
    {
        instance.Clear(this);
    }

    /// <summary>The colour of number <paramref name="i"/> as six upper-case hexadecimal digits, alpha dropped.</summary>
    public string GetColorHex(int i)
    {
        if (i < 0 || i >= ColorSet.Count)
        {
            Logger.Write(LogLevel.LogAlert, "OVConstant: no colour", i);
            return Fallback;
        }
        return ColorToHex(ColorSet[i].ToColor32());
    }

    public static string ColorToHex(Color32 c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:X2}{c.G:X2}{c.B:X2}");

    /// <summary>Nothing to look up: the colours have no words.</summary>
    public static void InitializeLocalization()
    {
    }

    /// <summary>The live colour set's writing of a colour number; white before the set exists.</summary>
    internal static string HexOf(int i) => instance.Raw?.GetColorHex(i) ?? Fallback;
}
