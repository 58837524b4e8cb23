/// <summary>
/// Makes the meshes and plans that every build of the game scene shares (see <see cref="WorldParts.Keep"/>) on
/// a thread of its own, from the moment the app knows its level: while the window opens and the service host
/// starts, the main thread has no use for them yet, and its first game scene build then finds them made, or
/// waits only for the one being made, instead of making them all before the menu's first frame. Each is made
/// from its definition alone, exactly as the build makes it, so which thread makes it changes nothing.
/// </summary>
public static class WorldWarmup
{
    /// <summary>
    /// Starts making level <paramref name="level"/>'s shared parts, every vehicle's and the sound clips, in the
    /// order the scene build asks for them; with <paramref name="drawn"/> also the level's merged still
    /// scenery, which only a drawing renderer puts up. The task ends when all are made; a part that fails to be
    /// made here fails again where the build asks for it.
    /// </summary>
    public static Task Start(int level, bool drawn)
    {
        var def = LevelCatalog.All[Math.Clamp(level, 0, LevelCatalog.All.Count - 1)];
        return Task.Factory.StartNew(() =>
        {
            try
            {
                Make(def, VehicleCatalog.All, drawn);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                RampFling.Engine.Log.Warning($"World parts made ahead of time: {e.Message}");
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Makes the parts of <paramref name="level"/> and <paramref name="vehicles"/> on this thread.</summary>
    internal static void Make(LevelDefinition level, IEnumerable<VehicleDefinition> vehicles, bool drawn)
    {
        LevelBuilder.MakeShared(level);
        LevelSurroundings.MakeShared();
        foreach (var vehicle in vehicles)
            VehicleModels.MakeShared(vehicle);
        // The sound manager's clips as described (their samples are made when first played or preloaded).
        _ = GameContent.AllClips();
        if (drawn)
            LevelBuilder.MakeSharedScenery(level);
    }
}
