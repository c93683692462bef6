namespace Orvalen.Shell;

/// <summary>What draws the screen cover: <see cref="Range"/> 0 is clear (and takes no touches), 1 fully covered.</summary>
public interface IFade
{
    float Range { get; set; }
}
