using System.Numerics;

namespace Orvalen.Engine;

/// <summary>What the platform reports for one frame: raw device state, before edges are worked out.</summary>
public sealed class InputFrame
{
    /// <summary>Back-buffer pixels from the bottom left.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Buttons held: bit 0 primary, 1 secondary, 2 middle.</summary>
    public int MouseButtons { get; set; }
    /// <summary>Wheel movement since the last frame, in notches (positive away from the user).</summary>
    public float Wheel { get; set; }
    public HashSet<Key> KeysHeld { get; } = [];
    /// <summary>Committed text typed since the last frame (input methods deliver only finished text).</summary>
    public string Text { get; set; } = "";

    /// <summary>Window coordinates have y down; ours start at the bottom.</summary>
    public static Vector2 FromWindow(float x, float yDown, int backBufferHeight) => new(x, backBufferHeight - yDown);
}
