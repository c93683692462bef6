namespace Orvalen.Engine;

/// <summary>Something with its own minimum, preferred and flexible size on an axis (0 width, 1 height); −1 leaves a value to others.</summary>
public interface ILayoutElement
{
    LayoutSizes GetSizes(int axis);
}
