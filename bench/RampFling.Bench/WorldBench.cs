using System.Diagnostics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

namespace RampFling.Bench;

/// <summary>
/// <c>world [--repeat N]</c>: times the build of the whole game scene (every level, vehicle, page and
/// manager) with its first frame, which shows the chosen level, cold then warm; then each level shown alone,
/// the first time and again, with what it holds: objects, renderers, vertices.
/// Content that is built once per process (textures, clips) is preloaded first, so the figures are the
/// scene's own work.
/// </summary>
internal static class WorldBench
{
    public static int Run(string[] args)
    {
        var repeat = 5;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeat" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                repeat = n;
                i++;
                continue;
            }
            Console.Error.WriteLine($"world: unknown option '{args[i]}'");
            return 2;
        }
        Log.ConsoleWriter = null;
        GameContent.Preload();

        using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, DataDir = Path.Combine(Path.GetTempPath(), "rampfling-worldbench") });
        engine.Scenes.Register(GameScene.Name, GameScene.Build);
        var times = new List<double>();
        for (var r = 0; r < repeat; r++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            engine.Scenes.LoadSceneNow(GameScene.Name);
            // The first frame shows the chosen level, which puts up its still scenery.
            engine.Frame(1f / 60f);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"game scene build and first frame {(r == 0 ? "cold" : "warm")}: {sw.Elapsed.TotalMilliseconds,7:0.0} ms, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1048576.0:0.0} MB allocated");
        }
        times.RemoveAt(0);
        if (times.Count > 0)
            Console.WriteLine($"warm median: {times.Order().ElementAt(times.Count / 2):0.0} ms");

        var planTimer = Stopwatch.StartNew();
        var planned = 0;
        foreach (var def in LevelCatalog.All)
            planned += LevelScenery.Plan(def, new LevelTerrain(def.Terrain, def.Water)).Count;
        Console.WriteLine($"scenery plans of all levels: {planTimer.Elapsed.TotalMilliseconds:0.0} ms, {planned} props");
        Console.WriteLine("level shown alone     first ms   again ms   objects  renderers   vertices");
        for (var i = 0; i < LevelCatalog.All.Count; i++)
        {
            var index = i;
            GameObject? root = null;
            var name = "Level " + i;
            engine.Scenes.Register(name, s =>
            {
                root = LevelBuilder.Build(s, LevelCatalog.All[index], index, null, null).Properties.Level;
                root!.SetActive(true);
            });
            var sw = Stopwatch.StartNew();
            engine.Scenes.LoadSceneNow(name);
            var first = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            engine.Scenes.LoadSceneNow(name);
            var again = sw.Elapsed.TotalMilliseconds;
            int objects = 0, renderers = 0;
            long vertices = 0;
            Count(root!.Transform, ref objects, ref renderers, ref vertices);
            Console.WriteLine($"{i,2} {LevelCatalog.All[i].Name,-18} {first,8:0.0} {again,10:0.0} {objects,9} {renderers,10} {vertices,10}");
        }
        return 0;
    }

    private static void Count(Transform t, ref int objects, ref int renderers, ref long vertices)
    {
        objects++;
        if (t.GameObject.GetComponent<MeshRenderer>() is { Mesh: { } m })
        {
            renderers++;
            vertices += m.VertexCount;
        }
        foreach (var c in t.Children)
            Count(c, ref objects, ref renderers, ref vertices);
    }
}
