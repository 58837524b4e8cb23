using RampFling.Engine.Audio;

/// <summary>
/// All the made-by-code content. Each asset is built on first use and kept for the process; <see cref="Preload"/>
/// builds everything at once, in parallel, for a loading screen. Every asset comes from its own seed, so
/// what is built does not depend on the order or the thread.
/// </summary>
public static class GameContent
{
    /// <summary>Builds every texture, sprite, sound and music track now (in parallel) if not yet built.</summary>
    public static void Preload()
    {
        var work = new List<Action>();
        for (var i = 0; i < RampSkins.Count; i++)
        {
            var k = i;
            work.Add(() => RampSkins.Thumbnail(k));
        }
        foreach (var s in UiSprites.All)
            work.Add(() => s());
        work.AddRange(GameSounds.PreloadWork());
        for (var i = 0; i < GameMusic.Count; i++)
        {
            var k = i;
            work.Insert(0, () => GameMusic.Get(k));
        }
        Parallel.Invoke([.. work]);
    }

    /// <summary>Each kind rebuilt from scratch, one thread, for timing.</summary>
    internal static IReadOnlyList<(string Kind, Action Build)> Kinds =>
    [
        ("ramp skins", () =>
        {
            for (var i = 0; i < RampSkins.Count; i++)
                RampSkins.BuildThumbnail(i, RampSkins.Build(i));
        }),
        ("ui sprites", () =>
        {
            for (var i = 0; i < UiSprites.All.Count; i++)
                UiSprites.Draw(i);
        }),
        ("sounds", () =>
        {
            foreach (var b in GameSounds.Builders)
                b();
        }),
        ("music menu", () => GameMusic.Build(0)),
        ("music play", () => GameMusic.Build(1)),
        ("music fail", () => GameMusic.Build(2)),
        ("music clear", () => GameMusic.Build(3)),
    ];

    /// <summary>Every sound and music clip (cached).</summary>
    public static IEnumerable<AudioClip> AllClips() => [.. GameSounds.All, .. GameMusic.BGSoundClips];
}
