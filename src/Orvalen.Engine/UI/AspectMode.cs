/*
 * Selects which size AspectRatioFitter derives and from what; None changes nothing.
 */
namespace Orvalen.Engine;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }
