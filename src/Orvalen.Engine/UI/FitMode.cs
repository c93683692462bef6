/*
 * Selects how ContentSizeFitter sizes an axis; Unconstrained, the default, leaves it alone.
 */
namespace Orvalen.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
