using System.Diagnostics;
using System.Globalization;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Raylib;

namespace RampFling.Bench;

/// <summary>
/// <c>portraits [--repeat N] [--out DIR]</c>: renders the twelve vehicle portraits from the game scene's vehicle
/// models in a window, as the garage does, and times them: first as a run pays it (the menu's one portrait, cold,
/// JIT included; then the garage's other eleven), then each alone, then the best and median of N warm passes of
/// all twelve. With <c>--out</c> it writes each portrait and a sheet of all twelve on the garage's card colour as PNGs.
/// </summary>
internal static class PortraitsBench
{
    public static int Run(string[] args)
    {
        var repeat = 10;
        string? outDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--repeat" when i + 1 < args.Length:
                    repeat = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"portraits: unknown option '{args[i]}'");
                    return 2;
            }
        }

        Log.ConsoleWriter = null;
        using var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false });
        // The window's renderer draws them: it needs a display (xvfb-run -a for one without).
        using var window = RaylibWindow.Open(engine, new WindowSettings { Width = 320, Height = 180 });
        GameWorld? world = null;
        engine.Scenes.Register("Portraits", scene => world = GameWorld.Build(scene));
        engine.Scenes.LoadSceneNow("Portraits");
        var vehicles = world!.Vehicles;

        // As a run pays it: the menu's one portrait when the game scene first shows (nothing compiled yet), then
        // the other eleven when the garage first opens.
        var sw = Stopwatch.StartNew();
        RenderedPortraits.Render(0, vehicles[0]);
        var menu = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        for (var i = 1; i < vehicles.Count; i++)
            RenderedPortraits.Render(i, vehicles[i]);
        var garage = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"portraits, {RenderedPortraits.Width}x{RenderedPortraits.Height}, renderer {window.GlRendererName ?? "unknown"}: the menu's first one (cold) {menu:0.0} ms, then the garage's other {vehicles.Count - 1} {garage:0.0} ms"));
        var each = new double[vehicles.Count];
        for (var i = 0; i < vehicles.Count; i++)
        {
            sw.Restart();
            RenderedPortraits.Render(i, vehicles[i]);
            each[i] = sw.Elapsed.TotalMilliseconds;
        }
        for (var i = 0; i < vehicles.Count; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {i,2} {VehicleCatalog.All[i].Name,-14} {each[i],6:0.0} ms alone"));

        var warm = new double[repeat];
        for (var r = 0; r < repeat; r++)
        {
            sw.Restart();
            for (var i = 0; i < vehicles.Count; i++)
                RenderedPortraits.Render(i, vehicles[i]);
            warm[r] = sw.Elapsed.TotalMilliseconds;
        }
        if (repeat > 0)
        {
            Array.Sort(warm);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  warm, all {vehicles.Count} one after another: best {warm[0]:0.0} ms, median {warm[repeat / 2]:0.0} ms over {repeat} passes"));
        }

        if (outDir is not null)
        {
            Directory.CreateDirectory(outDir);
            for (var i = 0; i < vehicles.Count; i++)
            {
                var t = RenderedPortraits.Sprite(i).Texture;
                PngWriter.Write(Path.Combine(outDir, $"portrait_{i:00}.png"), t.Width, t.Height, t.Pixels);
            }
            WriteSheet(Path.Combine(outDir, "portraits.png"), vehicles.Count);
            Console.WriteLine($"written to {outDir}");
        }
        return 0;
    }

    /// <summary>Four by three, each over the garage card's deep blue, as the page shows them.</summary>
    private static void WriteSheet(string path, int count)
    {
        const int cols = 4;
        int w = RenderedPortraits.Width, h = RenderedPortraits.Height, pad = 8;
        var rows = (count + cols - 1) / cols;
        var sheetW = (cols * (w + pad)) + pad;
        var sheetH = (rows * (h + pad)) + pad;
        var px = new byte[sheetW * sheetH * 4];
        for (var i = 0; i < px.Length; i += 4)
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)235, (byte)238, (byte)245, (byte)255);
        var stage = (R: 40f, G: 52f, B: 104f);
        for (var k = 0; k < count; k++)
        {
            var src = RenderedPortraits.Sprite(k).Texture.Pixels;
            int ox = pad + ((k % cols) * (w + pad)), oy = pad + ((k / cols) * (h + pad));
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var s = ((y * w) + x) * 4;
                    var d = (((oy + y) * sheetW) + ox + x) * 4;
                    var a = src[s + 3] / 255f;
                    px[d] = (byte)((src[s] * a) + (stage.R * (1 - a)));
                    px[d + 1] = (byte)((src[s + 1] * a) + (stage.G * (1 - a)));
                    px[d + 2] = (byte)((src[s + 2] * a) + (stage.B * (1 - a)));
                }
            }
        }
        PngWriter.Write(path, sheetW, sheetH, px);
    }
}
