using System.Numerics;

namespace Orvalen.Engine;

/// <summary>The frame's input for game code; the host samples <see cref="Current"/> once per frame.</summary>
public static class Input
{
    public static InputState Current { get; set; } = new();

    public static Vector2 MousePosition => Current.MousePosition;
    public static Vector2 MouseDelta => Current.MouseDelta;
    public static float MouseWheel => Current.MouseWheel;
    public static string InputString => Current.InputString;

    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => Current.GetKey(key);
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);
}
