namespace Orvalen.Engine;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new(0.96f, 0.96f, 0.96f), new(0.78f, 0.78f, 0.78f), new(0.78f, 0.78f, 0.78f, 0.5f));
}
