using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>A plain UI rectangle in its colour with nothing of its own: placed where an area must catch touches.</summary>
public sealed class RaycastTarget : CatchGraphic
{
}
