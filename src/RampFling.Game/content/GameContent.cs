using RampFling.Engine.Audio;

/// <summary>
/// All the made-by-code content. Each asset is built on first use and kept for the process; <see cref="Preload"/>
/// builds everything at once, in parallel, for a loading screen. Every asset comes from its own seed, so
/// what is built does not depend on the order or the thread.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Builds and paints every texture, sprite, sound and the music heard from the start now (in parallel) if not
    /// yet built; without <paramref name="sound"/>, the textures and sprites only.
    /// </summary>
    public static void Preload(bool sound = true) => Preload(sound, GameMusic.Kept);

    private static void Preload(bool sound, int tracks)
    {
        var work = new List<Action>();
        for (var i = 0; i < RampSkins.Count; i++)
        {
            var k = i;
            work.Add(() => _ = RampSkins.Thumbnail(k).Texture.Pixels);
        }
        foreach (var s in UiSprites.All.Concat(ProgressionArt.Drawn))
            work.Add(() => _ = s().Texture.Pixels);
        if (sound)
        {
            work.AddRange(GameSounds.PreloadWork());
            // The tracks heard from the start one after another, first in line: each mix is parallel within itself,
            // and its buffers then serve the next. A result loop is made when a jump ends.
            work.Insert(0, () =>
            {
                for (var i = 0; i < tracks; i++)
                    _ = GameMusic.Get(i).Pcm16Samples;
                // The rest of the start's making goes on for a while yet: the buffers go now, not at its end.
                if (tracks < GameMusic.Kept)
                    GameMusic.LetGoOfMixBuffers();
            });
        }
        Parallel.Invoke([.. work]);
    }

    private static int backgroundStarted;
    private static int backgroundEnded;

    /// <summary>True once the build started by <see cref="PreloadInBackground"/> has ended, done or failed.</summary>
    public static bool PreloadEnded => Volatile.Read(ref backgroundEnded) != 0;

    /// <summary>True while the build started by <see cref="PreloadInBackground"/> is under way.</summary>
    public static bool PreloadRunning => Volatile.Read(ref backgroundStarted) != 0 && !PreloadEnded;

    /// <summary>
    /// Starts <see cref="Preload"/> on the thread pool, once per process, so the content is being built while
    /// the first scenes run; whatever the game asks for before it is done is built (or waited for) on first use.
    /// Of the music it makes the menu's loop with the rest, and the run's after the heap is compacted: mixed
    /// beside the painting, its buffers would add to the start's highest memory.
    /// </summary>
    public static void PreloadInBackground(bool sound = true)
    {
        if (Interlocked.Exchange(ref backgroundStarted, 1) != 0)
            return;
        _ = Task.Run(() =>
        {
            int collections;
            try
            {
                Preload(sound, tracks: 1);
            }
            catch (AggregateException e)
            {
                // The asset that failed fails again, on the main thread, where the game asks for it.
                RampFling.Engine.Log.Warning($"Content built ahead of time: {e.InnerExceptions[0].Message}");
            }
            finally
            {
                collections = GC.CollectionCount(GC.MaxGeneration);
                Volatile.Write(ref backgroundEnded, 1);
            }
            if (!sound)
                return;
            // The game compacts the heap once it sees the content built; the wait is bounded for a host that does not.
            for (var waited = 0; waited < 2000 && GC.CollectionCount(GC.MaxGeneration) == collections; waited += 10)
                Thread.Sleep(10);
            try
            {
                for (var i = 1; i < GameMusic.Kept; i++)
                    _ = GameMusic.Get(i).Pcm16Samples;
                GameMusic.LetGoOfMixBuffers();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                RampFling.Engine.Log.Warning($"Music made ahead of time: {e.Message}");
            }
        });
    }

    /// <summary>Each kind rebuilt from scratch, one thread, for timing.</summary>
    internal static IReadOnlyList<(string Kind, Action Build)> Kinds =>
    [
        ("ramp skins", () =>
        {
            for (var i = 0; i < RampSkins.Count; i++)
                _ = RampSkins.BuildThumbnail(i, RampSkins.Build(i)).Texture.Pixels;
        }),
        ("ui sprites", () =>
        {
            for (var i = 0; i < UiSprites.All.Count; i++)
                _ = UiSprites.Draw(i).Texture.Pixels;
        }),
        ("sounds", () =>
        {
            foreach (var b in GameSounds.Builders)
                _ = b().Pcm16Samples;
        }),
        ("music menu", () => _ = GameMusic.Build(0).Pcm16Samples),
        ("music play", () => _ = GameMusic.Build(1).Pcm16Samples),
        ("music fail", () => _ = GameMusic.Build(2).Pcm16Samples),
        ("music clear", () => _ = GameMusic.Build(3).Pcm16Samples),
    ];

    /// <summary>Every sound and music clip (cached).</summary>
    public static IEnumerable<AudioClip> AllClips() => [.. GameSounds.All, .. GameMusic.BGSoundClips];
}
