/*
 * Writes the avatar's name, rank and gem counts into the header's labels, skipping a label that is
 * not set; the invariant culture keeps the numbers independent of the system language.
 */
using System.Globalization;
using Orvalen.Engine;

namespace Orvalen.View.Lobby;

/// <summary>The lobby's header: the avatar's name, rank and gem counts.</summary>
public sealed class AvatarInfo : Component
{
#pragma warning disable IDE1006 // kept: the header's text names
    /// <summary>
    /// Hides the inherited Name, so code holding this as a Component reaches the base member
    /// instead.
    /// </summary>
    public new Label? Name;
    public Label? RankNum;
    public Label? Gems;
    public Label? Rgems;
#pragma warning restore IDE1006

    public void SetAvatarInfo(string name, int rank)
    {
        Name?.Text = name;
        RankNum?.Text = rank.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGems(int gems) => Gems?.Text = gems.ToString(CultureInfo.InvariantCulture);

    public void SetRGems(int rgems) => Rgems?.Text = rgems.ToString(CultureInfo.InvariantCulture);
}
