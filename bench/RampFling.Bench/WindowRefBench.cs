/*
 * Measures what the game's renderer costs against direct raylib calls for the same frame. Run
 * starts an engine with local SDKs and a bot, steps it into a jump, then captures one frame and
 * stops calling engine.Frame, so the world stays still. DrawBare replays the capture through
 * DrawList, while the renderer draws the held world, and both sets of times end in Percentile.
 * DrawList changes global GL and rlgl state directly, so each of its passes has to flush and
 * restore before the next begins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using RampFling.Engine;
using RampFling.LocalSdks;
using RampFling.Raylib;
using Raylib_cs;
using Velmora.ZentrixSDK.Core;
using static Raylib_cs.Raylib;

namespace RampFling.Bench;

/// <summary>
/// The game's renderer against the least raylib can do for the same picture. The bot plays into a flight; at
/// the chosen flight frame the world is held and one frame's draws are recorded (shadow pass, sky, lit meshes,
/// particles and labels, UI). That list is then drawn N frames by plain raylib calls from the recorded ids,
/// uniforms and matrices, and N frames by the game's renderer from the held world, in alternating blocks; each
/// frame is timed from the first draw call to the end of the present, which waits for a software rasteriser.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RampFling.Bench -- window-ref
/// [--frames N] [--at K] [--level L] [--window WxH] [--msaa 0|4]</c>.
/// </summary>
internal static class WindowRefBench
{
    private const int Block = 10;

    /// <summary>
    /// Returns 0 after a full measurement, 1 when no window opens or the jump ends too early, and 2
    /// for a bad option.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = 300;
        var at = 45;
        var level = 0;
        var (w, h) = (1280, 720);
        int? msaa = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, unreadable or too small value fails the guard and falls through to
                // default, so it is reported as a bad option. The extra i++ steps over the value
                // that was used.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n >= Block:
                    frames = n;
                    i++;
                    break;
                case "--at" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var k) && k >= 1:
                    at = k;
                    i++;
                    break;
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var l):
                    level = l;
                    i++;
                    break;
                // The list pattern needs exactly two parts: "1280x720" gives 1280 and 720, while
                // "1280" or "1x2x3" ends in default.
                case "--window" when i + 1 < args.Length && args[i + 1].Split('x') is [var ws, var hs]
                    && int.TryParse(ws, CultureInfo.InvariantCulture, out var ww) && int.TryParse(hs, CultureInfo.InvariantCulture, out var hh):
                    (w, h) = (ww, hh);
                    i++;
                    break;
                case "--msaa" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var m):
                    msaa = m;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"window-ref: bad option '{args[i]}' (--frames N>={Block}, --at K>=1, --level L, --window WxH, --msaa 0|4)");
                    return 2;
            }
        }

        var dataDir = Directory.CreateTempSubdirectory("rampfling-window-ref-").FullName;
        Log.ConsoleWriter = null;
        try
        {
            // Disposal runs in reverse order, engine before SDKs, and both are done before the
            // outer finally deletes the directory they were given.
            using var sdks = LocalSdkSuite.Install(new LocalSdkOptions(), dataDir, new LocalAdOptions { AutoClose = true });
            using var engine = new GameEngine(new EngineOptions { DataDir = dataDir, Headless = false, Seed = 3, LogToFile = false });
            engine.Resources.AddAssembly(typeof(SceneCatalog).Assembly);
            SceneCatalog.RegisterAll(engine);
            GlobalVariables.SelectedLevel = level;
            GlobalVariables.SelectedVehicle = 0;
            GlobalVariables.SelectedMat = 0;
            var bot = AutoplayBot.Install(engine, new AutoplayOptions { Jumps = 1 });
            Bootstrap.RegisterFirstScene(engine, SceneCatalog.StartScene);

            var flying = false;
            // Kept in a variable so that the finally block removes this same delegate. Nothing
            // sets flying back to false, so every frame after the launch counts as flight.
            Action launched = () => flying = true;
            JumpEvents.Launched += launched;
            try
            {
                RaylibWindow window;
                // Only the opening is inside this try, so an InvalidOperationException from the
                // measurement is not reported as a missing window.
                try
                {
                    window = RaylibWindow.Open(engine, new WindowSettings { Width = w, Height = h, Msaa = msaa });
                }
                catch (InvalidOperationException e)
                {
                    Console.Error.WriteLine("window-ref: " + e.Message);
                    return 1;
                }
                using (window)
                {
                    engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
                    var frame = 0;
                    var flightFrames = 0;
                    // Counting comes after the frame is presented, and a launch raised inside
                    // engine.Frame already counts that frame as the first. With --at 45 the loop
                    // ends once 45 such frames are shown.
                    while (flightFrames < at)
                    {
                        // The frame limit ends a run in which the bot never launches, which would
                        // otherwise loop for ever.
                        if (window.ShouldClose || engine.QuitRequested || bot.FinishedJumps > 0 || frame > 20_000)
                        {
                            Console.Error.WriteLine($"window-ref: the jump ended before flight frame {at}");
                            return 1;
                        }
                        frame++;
                        engine.Frame(window.BeginFrame());
                        window.EndFrame(frame);
                        if (flying)
                            flightFrames++;
                    }

                    // From here engine.Frame is not called again, so each later Render sees the
                    // world that was captured. The capture is presented like any other frame and
                    // the frame number keeps rising.
                    var capture = window.CaptureFrame();
                    window.EndFrame(++frame);
                    var renderer = engine.Renderer!;
                    var bare = new List<double>(frames);
                    var game = new List<double>(frames);
                    // A block of each first, so both start warm.
                    for (var i = 0; i < Block; i++)
                    {
                        DrawBare(capture);
                        renderer.Render(engine);
                        window.EndFrame(++frame);
                    }
                    // Both lists grow by a whole block each round, so the count rounds up:
                    // --frames 25 gives 30 samples of each. Alternating blocks spread a slow drift
                    // in machine speed over both.
                    while (bare.Count < frames)
                    {
                        for (var i = 0; i < Block; i++)
                        {
                            var t = Stopwatch.GetTimestamp();
                            DrawBare(capture);
                            bare.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                        }
                        for (var i = 0; i < Block; i++)
                        {
                            var t = Stopwatch.GetTimestamp();
                            renderer.Render(engine);
                            window.EndFrame(++frame);
                            game.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                        }
                    }

                    // Compared after the timing, so that reading the screen back does not enter
                    // the figures.
                    var difference = PictureDifference(capture, engine, window, ref frame);
                    var bareMedian = Median(bare);
                    var gameMedian = Median(game);
                    var ic = CultureInfo.InvariantCulture;
                    Console.WriteLine(string.Create(ic, $"window-ref level {level} {w}x{h} msaa {window.Msaa} ({window.GlRendererName ?? "unknown renderer"}), flight frame {at}: ")
                        + string.Create(ic, $"{capture.LitDraws.Count} lit draws, {capture.ShadowDraws.Count} shadow draws, {capture.Quads3D.Count} world quads, {capture.Ui.Count} UI commands; pictures differ by {difference:0.000} of 255 per channel")
                        + (capture.Cameras > 1 ? string.Create(ic, $", {capture.Cameras} cameras (the list holds the first)") : ""));
                    // A ratio above 1 means that the game's renderer is slower: medians of 12 ms
                    // and 10 ms give 1.200.
                    Console.WriteLine(string.Create(ic, $"bare raylib median {bareMedian:0.00} ms (p99 {Percentile(bare, 0.99):0.00}); ")
                        + string.Create(ic, $"game renderer median {gameMedian:0.00} ms (p99 {Percentile(game, 0.99):0.00}); {frames} frames each; ratio {gameMedian / bareMedian:0.000}"));
                    return 0;
                }
            }
            finally
            {
                JumpEvents.Launched -= launched;
            }
        }
        finally
        {
            // A directory that cannot be deleted because of an IOException is left behind, and the
            // result of the run stands.
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The recorded frame through raylib alone, presented.</summary>
    private static void DrawBare(FrameCapture c)
    {
        BeginDrawing();
        DrawList(c);
        EndDrawing();
    }

    /// <summary>The same frame through both and the mean difference of their pictures, 0 to 255 per channel: a check that the list holds the whole frame.</summary>
    private static double PictureDifference(FrameCapture c, GameEngine engine, RaylibWindow window, ref int frame)
    {
        BeginDrawing();
        DrawList(c);
        // Read before EndDrawing, because the back buffer's content is not guaranteed after the
        // swap. DrawList has flushed its batch by the time it returns, so the whole picture is
        // there.
        var bare = LoadImageFromScreen();
        EndDrawing();
        engine.Renderer!.Render(engine);
        var game = LoadImageFromScreen();
        window.EndFrame(++frame);
        try
        {
            return MeanDifference(bare, game);
        }
        finally
        {
            // The pixels are unmanaged memory that the garbage collector does not free, so they
            // are released even if the comparison throws.
            UnloadImage(bare);
            UnloadImage(game);
        }
    }

    private static unsafe double MeanDifference(Image a, Image b)
    {
        // The loop below relies on two buffers of equal size with four bytes a pixel; anything
        // else gives NaN instead of a misleading number.
        if (a.Width != b.Width || a.Height != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != a.Format)
            return double.NaN;
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        // An int could overflow: 2560x1440 pixels of four bytes, each differing by 255, add up to
        // 3,760,128,000. Alpha counts as a channel, so a difference of 4 in red alone on one pixel
        // averages to 1.
        long sum = 0;
        var n = a.Width * a.Height * 4;
        for (var i = 0; i < n; i++)
            sum += Math.Abs(pa[i] - pb[i]);
        return sum / (double)n;
    }

    /// <summary>
    /// Must be called between BeginDrawing and EndDrawing. The order matters: the shadow map is
    /// filled before lit draws sample it, and UI goes over the finished world.
    /// </summary>
    private static unsafe void DrawList(FrameCapture c)
    {
        if (c.ShadowDraws.Count > 0)
        {
            var target = c.ShadowTarget;
            BeginTextureMode(target);
            Rlgl.ClearScreenBuffers();
            // With culling off, triangles facing either way write to the shadow map. It is turned
            // on again before the target is left.
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(c.DepthShader);
            foreach (ref readonly var d in CollectionsMarshal.AsSpan(c.ShadowDraws))
            {
                Rlgl.SetUniformMatrix(c.LocDepthMvp, d.Mvp);
                DrawArray(d.Vao, d.Count, d.Indexed);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
            EndTextureMode();
        }

        ClearBackground(c.ClearColor);
        foreach (var g in c.Sky)
            DrawRectangleGradientV(g.X, g.Y, g.Width, g.Height, g.Top, g.Bottom);

        // BeginMode3D is called for its side effects: it flushes the sky under the 2D matrices and
        // turns on the depth test. The camera's own matrices are replaced by the recorded ones
        // just below.
        BeginMode3D(new Camera3D(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(c.Projection);
        Rlgl.SetMatrixModelView(c.ModelView);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(c.LitShader);
        foreach (var u in c.SceneUniforms)
        {
            // Copied to a local so that its address can be passed; the recorded type tells raylib
            // how many components to read from it.
            var v = u.Value;
            Rlgl.SetUniform(u.Location, &v, (int)u.Type, 1);
        }
        Rlgl.SetUniformMatrix(c.LocLightViewProjection, c.LightViewProjection);
        // A uniform is set on the program in use, so the fog fill shader has to be bound to
        // receive its colour. The lit shader is then bound again, which is the state fogFill =
        // false stands for.
        Rlgl.EnableShader(c.FogFillShader);
        var fogColor = c.FogFillColor;
        Rlgl.SetUniform(c.LocFogFillColor, &fogColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.EnableShader(c.LitShader);
        var fogFill = false;
        // Slot 1 holds the shadow map, or the white texture for unshadowed draws. EnableTexture
        // acts on the active slot, so slot 0 must be selected again before a draw's own texture is
        // bound.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(c.WhiteTexture);
        Rlgl.ActiveTextureSlot(0);
        var noShadow = c.NoShadowParams;
        Rlgl.SetUniform(c.LocShadowParams, &noShadow, (int)ShaderUniformDataType.Vec4, 1);
        // These locals mirror the GL state, so that a change is sent only when a draw differs from
        // the one before. They must start out matching what was just set.
        var shadowed = false;
        var blended = false;
        uint texture = 0;
        // No material has index -1, so the first lit draw uploads its material. Later, a run of
        // materials 3, 3, 5 uploads twice.
        var material = -1;
        var materials = CollectionsMarshal.AsSpan(c.Materials);
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(c.LitDraws))
        {
            if (d.FogFill != fogFill)
            {
                fogFill = d.FogFill;
                Rlgl.EnableShader(fogFill ? c.FogFillShader : c.LitShader);
            }
            // Fog fill needs only its matrix. Skipping the rest leaves the mirrored values valid,
            // since the lit program keeps its uniforms while another is in use.
            if (d.FogFill)
            {
                Rlgl.SetUniformMatrix(c.LocFogFillMvp, d.Mvp);
                DrawArray(d.Vao, d.Count, d.Indexed);
                continue;
            }
            // Depth writes go off at the first blended draw and stay off to the end of the list,
            // so a solid draw recorded after it would leave no depth.
            if (d.Blended && !blended)
            {
                blended = true;
                Rlgl.DisableDepthMask();
            }
            if (d.Shadowed != shadowed)
            {
                shadowed = d.Shadowed;
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(shadowed ? c.SampledShadowMap : c.WhiteTexture);
                Rlgl.ActiveTextureSlot(0);
                var p = shadowed ? c.ShadowParams : c.NoShadowParams;
                Rlgl.SetUniform(c.LocShadowParams, &p, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (d.Texture != texture)
            {
                texture = d.Texture;
                Rlgl.EnableTexture(texture);
            }
            if (d.Material != material)
            {
                material = d.Material;
                var (color, uv, emission, surface) = materials[material];
                Rlgl.SetUniform(c.LocColor, &color, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(c.LocUv, &uv, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(c.LocEmission, &emission, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.SetUniform(c.LocSurface, &surface, (int)ShaderUniformDataType.Vec4, 1);
            }
            Rlgl.SetUniformMatrix(c.LocModel, d.Model);
            Rlgl.SetUniformMatrix(c.LocNormal, d.Normal);
            Rlgl.SetUniformMatrix(c.LocMvp, d.Mvp);
            DrawArray(d.Vao, d.Count, d.Indexed);
        }
        if (blended)
            Rlgl.EnableDepthMask();
        // Unbinds what the direct draws left bound, so that the batched drawing below starts from
        // a neutral state.
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        var quads = CollectionsMarshal.AsSpan(c.Quads3D);
        if (quads.Length > 0)
        {
            // Batched vertices are drawn with the state in force when they are flushed, so the
            // batch is emptied before depth writes and culling change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            var group = quads[0].Group;
            BeginBlendMode(quads[0].Blend);
            foreach (ref readonly var q in quads)
            {
                // Compared with the previous quad only, so groups 0, 0, 1 switch once. The old
                // group is flushed while its own blend mode still applies.
                if (q.Group != group)
                {
                    group = q.Group;
                    Rlgl.DrawRenderBatchActive();
                    EndBlendMode();
                    BeginBlendMode(q.Blend);
                }
                // Flushes first if four more vertices would not fit, so a quad is not split
                // between batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(q.Texture);
                Rlgl.Begin(DrawMode.Quads);
                // Colour and texture coordinate are current state that each vertex call picks up,
                // so they have to come before the vertex they belong to.
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                Rlgl.TexCoord2f(q.UvA.X, q.UvA.Y);
                Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
                Rlgl.TexCoord2f(q.UvB.X, q.UvB.Y);
                Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
                Rlgl.TexCoord2f(q.UvC.X, q.UvC.Y);
                Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
                Rlgl.TexCoord2f(q.UvD.X, q.UvD.Y);
                Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            // The last group is still in the batch and must be drawn before blending, culling and
            // depth writes are put back.
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        // Brings back the 2D projection and turns the depth test off, so UI positions are screen
        // coordinates and are not hidden by the world.
        EndMode3D();

        var ui = CollectionsMarshal.AsSpan(c.Ui);
        if (ui.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            BeginBlendMode(BlendMode.Alpha);
            foreach (ref readonly var u in ui)
            {
                switch (u.Kind)
                {
                    case CapturedUiKind.Quad:
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.SetTexture(u.Texture);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(u.Color.R, u.Color.G, u.Color.B, u.Color.A);
                        Rlgl.TexCoord2f(u.UvA.X, u.UvA.Y);
                        Rlgl.Vertex2f(u.A.X, u.A.Y);
                        Rlgl.TexCoord2f(u.UvB.X, u.UvB.Y);
                        Rlgl.Vertex2f(u.B.X, u.B.Y);
                        Rlgl.TexCoord2f(u.UvC.X, u.UvC.Y);
                        Rlgl.Vertex2f(u.C.X, u.C.Y);
                        Rlgl.TexCoord2f(u.UvD.X, u.UvD.Y);
                        Rlgl.Vertex2f(u.D.X, u.D.Y);
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                    case CapturedUiKind.Glyph:
                        DrawTextCodepoint(c.Font, u.Codepoint, u.A, u.Size, u.Color);
                        break;
                    case CapturedUiKind.Scissor:
                        // raylib flushes the batch on entering and leaving scissor mode, so
                        // commands queued earlier keep the clipping they were issued under.
                        BeginScissorMode(u.Clip.X, u.Clip.Y, u.Clip.W, u.Clip.H);
                        break;
                    case CapturedUiKind.EndScissor:
                        EndScissorMode();
                        break;
                }
            }
            EndBlendMode();
            // Draws what is left while culling is still off; PictureDifference also depends on it,
            // as it reads the screen straight after.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Nearest rank on a sorted copy, with no interpolation: of 300 values, 0.99 takes the 297th
    /// smallest and 0.5 the 150th. The clamp keeps p = 0 on the first value. The list must not be
    /// empty.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Uses whatever shader and uniforms the caller has set, and leaves the vertex array bound for
    /// the caller to unbind after its loop. The count is of indices when indexed, otherwise of
    /// vertices.
    /// </summary>
    private static unsafe void DrawArray(uint vao, int count, bool indexed)
    {
        Rlgl.EnableVertexArray(vao);
        if (indexed)
            Rlgl.DrawVertexArrayElements(0, count, null);
        else
            Rlgl.DrawVertexArray(0, count);
    }
}
