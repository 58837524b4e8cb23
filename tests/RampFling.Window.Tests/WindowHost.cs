using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using RampFling.Engine;
using RampFling.Raylib;

namespace RampFling.Window.Tests;

/// <summary>Runs a scene in a real window the way the app does, and reads back the screenshot.</summary>
internal static class WindowHost
{
    /// <summary>
    /// Holds a connection to the X display until disposed. An X server whose last client leaves resets itself
    /// (Xvfb does), and a window opened in that moment finds no display: a test that closes and opens windows
    /// back to back keeps the server up with this.
    /// </summary>
    public static IDisposable HoldDisplay() => new DisplayHold();

    public static void SkipWithoutDisplay() =>
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: window tests need DISPLAY (run them under xvfb-run -a).");

    /// <summary>Runs <paramref name="frames"/> frames of the scene and returns the screenshot's pixels (RGBA, rows top to bottom).</summary>
    /// <remarks><paramref name="opened"/> sees the window once it is open, before the scene loads.</remarks>
    public static (int Width, int Height, byte[] Rgba) Run(string sceneName, Action<Scene> build, int frames, int width = 640, int height = 360,
        Action<RaylibWindow, GameEngine>? opened = null)
    {
        Log.ConsoleWriter = null;
        var shot = Path.Combine(Path.GetTempPath(), $"rampfling-window-{Guid.NewGuid():N}.png");
        try
        {
            using (var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false }))
            {
                engine.Scenes.Register(sceneName, build);
                using var window = RaylibWindow.Open(engine, new WindowSettings { Width = width, Height = height, ScreenshotPath = shot, MaxFrames = frames });
                opened?.Invoke(window, engine);
                engine.Scenes.LoadSceneNow(sceneName);
                for (var frame = 1; frame <= frames && !window.ShouldClose; frame++)
                {
                    var dt = window.BeginFrame();
                    engine.Frame(dt);
                    window.EndFrame(frame);
                }
            }
            Assert.True(File.Exists(shot), "the window wrote no screenshot");
            return ReadPng(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // The screenshot is an 8-bit RGBA or RGB PNG without interlacing, as raylib writes it.
    internal static (int, int, byte[]) ReadPng(string path)
    {
        var file = File.ReadAllBytes(path);
        var pos = 8;
        int width = 0, height = 0, channels = 4;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"PNG colour type {data[9]}") };
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                row[i] = (byte)(row[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[(x * channels) + 1];
                rgba[o + 2] = row[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? row[(x * channels) + 3] : (byte)255;
            }
            (prev, row) = (row, prev);
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private sealed class DisplayHold : IDisposable
    {
        private readonly nint display;
        private readonly CloseDisplay? close;

        public DisplayHold()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
                || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var shut))
                return;
            display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(0);
            close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(shut);
        }

        private delegate nint OpenDisplay(nint name);

        private delegate int CloseDisplay(nint display);

        public void Dispose()
        {
            if (display != 0)
                _ = close?.Invoke(display);
        }
    }
}
