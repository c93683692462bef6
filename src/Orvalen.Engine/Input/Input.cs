using System.Numerics;

namespace Orvalen.Engine;

/// <summary>The frame's input for game code; the host samples <see cref="Current"/> once per frame.</summary>
public static class Input
{
    private static InputState detached = new();

    /// <summary>The input state of the calling thread's host (each host has its own), else one shared by host-less code.</summary>
    public static InputState Current
    {
        get => GameHost.CurrentOrNull?.FindService<HostInput>()?.State ?? Volatile.Read(ref detached);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (GameHost.CurrentOrNull is { } host) host.GetService(static _ => new HostInput()).State = value;
            else Volatile.Write(ref detached, value);
        }
    }

    private sealed class HostInput
    {
        public InputState State { get; set; } = new();
    }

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
