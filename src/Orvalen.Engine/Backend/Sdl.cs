/*
 * Resolves a handful of native SDL entry points once, in the static constructor, and keeps them as
 * raw function pointers for the wrappers to call. The window and clipboard wrappers check
 * IsAvailable first and fall back to zero, an empty string or no action, while GlProc depends only
 * on its own pointer. Strings go out as zero-terminated bytes, and clipboard text handed back by
 * SDL is copied and then released.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Orvalen.Engine.Backend;

/// <summary>
/// The few SDL calls the platform services need, bound at run time to the SDL library MonoGame ships
/// (window flags and the clipboard). Unavailable functions leave <see cref="IsAvailable"/> false. Also the GL
/// entry points MonoGame does not expose, looked up through SDL as MonoGame looks up its own.
/// </summary>
internal static unsafe class Sdl
{
    public const uint WindowMinimized = 0x00000040;

    private static readonly delegate* unmanaged<IntPtr, uint> getWindowFlags;
    private static readonly delegate* unmanaged<IntPtr> getClipboardText;
    private static readonly delegate* unmanaged<byte*, int> setClipboardText;
    private static readonly delegate* unmanaged<IntPtr, void> free;
    private static readonly delegate* unmanaged<byte*, IntPtr> getGlProc;

    static Sdl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, null, out var library))
                continue;
            // Bound apart from the group below, so GL lookup can work even while IsAvailable stays
            // false.
            if (NativeLibrary.TryGetExport(library, "SDL_GL_GetProcAddress", out var glProc))
                getGlProc = (delegate* unmanaged<byte*, IntPtr>)glProc;
            // All four or none: the pointers are stored only together, so a true IsAvailable means
            // that each of them can be called.
            if (NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var flags) &&
                NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out var getText) &&
                NativeLibrary.TryGetExport(library, "SDL_SetClipboardText", out var setText) &&
                NativeLibrary.TryGetExport(library, "SDL_free", out var freeText))
            {
                getWindowFlags = (delegate* unmanaged<IntPtr, uint>)flags;
                getClipboardText = (delegate* unmanaged<IntPtr>)getText;
                setClipboardText = (delegate* unmanaged<byte*, int>)setText;
                free = (delegate* unmanaged<IntPtr, void>)freeText;
                IsAvailable = true;
                return;
            }
        }
    }

    public static bool IsAvailable { get; }

    /// <summary>A GL function of the current context's library, or zero.</summary>
    public static IntPtr GlProc(string name)
    {
        if (getGlProc is null)
            return IntPtr.Zero;
        // GetBytes adds no terminator, and the native side reads up to a zero byte, hence the
        // appended one.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return getGlProc(p);
    }

    /// <summary>
    /// A zero handle or missing SDL reads as "no flags set", so a caller testing for minimised gets
    /// false.
    /// </summary>
    public static uint WindowFlags(IntPtr window) => IsAvailable && window != IntPtr.Zero ? getWindowFlags(window) : 0;

    public static string GetClipboardText()
    {
        if (!IsAvailable)
            return "";
        var text = getClipboardText();
        if (text == IntPtr.Zero)
            return "";
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            // The buffer was allocated by SDL, so SDL's own free must release it, even when the
            // conversion throws.
            free(text);
        }
    }

    public static void SetClipboardText(string text)
    {
        if (!IsAvailable)
            return;
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
            if (setClipboardText(p) != 0)
                throw new InvalidOperationException("SDL refused the clipboard text");
    }
}
