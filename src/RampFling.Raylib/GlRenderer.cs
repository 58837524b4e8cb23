using System.Runtime.InteropServices;

namespace RampFling.Raylib;

/// <summary>The OpenGL renderer string of the current context, read from the system's GL library.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The renderer ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name); null when it cannot be read.</summary>
    public static string? Name()
    {
        foreach (var library in Libraries())
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
                continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
                continue;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            var text = getString(GlRendererName);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    /// <summary>Mesa's software rasterizers: llvmpipe, softpipe and the older swrast.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase));

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}

/// <summary>
/// A plain connection to the X display, held while the window is closed and opened again: an X server whose last
/// client leaves resets itself (Xvfb does), and a window opened during the reset finds no display.
/// </summary>
internal static unsafe class X11Hold
{
    /// <summary>A display connection, or 0 where there is no X11 (another OS, Wayland, no libX11).</summary>
    public static nint Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return 0;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
            return 0;
        return ((delegate* unmanaged<byte*, nint>)open)(null);
    }

    /// <summary>
    /// A connection to hold while the window opens, or 0 where the window does not go through X11 (another OS,
    /// Wayland, no DISPLAY, no libX11); <paramref name="refused"/> when X11 is there but its display refuses a
    /// connection (a wrong DISPLAY, a server gone or resetting): raylib would go on past the failed open and
    /// crash, so the window is not tried.
    /// </summary>
    public static nint OpenForWindow(out bool refused)
    {
        refused = false;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out _))
            return 0;
        var display = Open();
        refused = display == 0;
        return display;
    }

    public static void Close(nint display)
    {
        if (display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return;
        _ = ((delegate* unmanaged<nint, int>)close)(display);
    }
}

/// <summary>
/// Whether the GL about to be made is likely Mesa's software rasterizer, known before any window: Mesa is told to
/// be software, or the X display offers no direct rendering (no DRI2, DRI3 or NVIDIA's GLX), as Xvfb does.
/// </summary>
internal static unsafe class SoftwareGlGuess
{
    /// <summary>True when the environment asks for software GL, or <paramref name="display"/> (an open X connection, or 0) offers no direct rendering.</summary>
    public static bool Likely(nint display)
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0")
            return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver
            && (driver.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || driver.Equals("softpipe", StringComparison.OrdinalIgnoreCase)))
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        if (display == 0)
            return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var export))
            return false;
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)export;
        return !HasExtension(query, display, "DRI3"u8) && !HasExtension(query, display, "DRI2"u8) && !HasExtension(query, display, "NV-GLX"u8);
    }

    private static bool HasExtension(delegate* unmanaged<nint, byte*, int*, int*, int*, int> query, nint display, ReadOnlySpan<byte> name)
    {
        Span<byte> text = stackalloc byte[name.Length + 1];
        name.CopyTo(text);
        text[^1] = 0;
        int opcode, firstEvent, firstError;
        fixed (byte* p = text)
            return query(display, p, &opcode, &firstEvent, &firstError) != 0;
    }
}
