using System.Reflection;
using RampFling.Engine;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Firebase;

namespace RampFling;

/// <summary>Builds the running game from the options: the engine, its resources, the settings asked for and the scenes.</summary>
internal static class Composition
{
    /// <summary>The assemblies whose embedded text resources the game can load by name.</summary>
    private static readonly Assembly[] ResourceAssemblies = [typeof(SceneCatalog).Assembly];

    /// <summary>The game's name: the window's title and the per-user data folder's name.</summary>
    public const string ProductName = "RampFling";

    public static string DataDir(AppOptions options) => options.DataDir ?? AppPlatform.DefaultDataDir(ProductName);

    /// <summary>A new engine on <paramref name="dataDir"/> with the shipped resources, the <c>--set</c> values and every scene registered.</summary>
    public static GameEngine CreateEngine(AppOptions options, string dataDir, int seed)
    {
        var engine = new GameEngine(new EngineOptions
        {
            ProductName = ProductName,
            DataDir = dataDir,
            Headless = options.Headless,
            EffectsUnseen = options.Headless,
            Seed = seed,
            Platform = options.Platform,
            DevelopmentBuild = options.Development,
            ResourcesDir = options.ResourcesDir,
        });
        foreach (var assembly in ResourceAssemblies)
            engine.Resources.AddAssembly(assembly);
        foreach (var assignment in options.Sets)
            assignment.ApplyTo(engine.Settings);
        SceneCatalog.RegisterAll(engine);
        ChooseBeforeStart(options);
        if (options.Autoplay)
            AutoplayBot.Install(engine, new AutoplayOptions { Video = options.AutoplayVideo, Shop = options.AutoplayShop, Jumps = options.Jumps });
        Bootstrap.RegisterFirstScene(engine, options.Scene ?? SceneCatalog.StartScene);
        return engine;
    }

    /// <summary>The level, vehicle and ramp skin asked for on the command line, as the game scene will read them.</summary>
    private static void ChooseBeforeStart(AppOptions options)
    {
        if (options.Level is { } level)
            GlobalVariables.SelectedLevel = level;
        if (options.Vehicle is { } vehicle)
            GlobalVariables.SelectedVehicle = vehicle;
        if (options.Ramp is { } ramp)
            GlobalVariables.SelectedMat = ramp;
    }

    /// <summary>The stand-ins for the outside SDKs, made before the engine so they outlive it and flush last.</summary>
    public static LocalSdkSuite InstallSdks(AppOptions options, string dataDir)
    {
        // The command line has already held the status to 0-7.
        var status = (DependencyStatus)(options.SdkDependencyStatus ?? 0);
        var mode = RemoteConfigMode.Ok;
        if (options.SdkRemoteConfig is { } text)
            LocalSdkOptions.TryParseRemoteConfigMode(text, out mode);
        LocalAdOptions.TryParse(options.Ads ?? "normal", out var adMode);
        // The bot cannot press an ad's close button it does not know, so its ads close themselves.
        return LocalSdkSuite.Install(new LocalSdkOptions { DependencyStatus = status, RemoteConfig = mode }, dataDir,
            new LocalAdOptions { Mode = adMode, AutoClose = options.Autoplay });
    }

    /// <summary>Every run starts with the service host's scene, which hands over to the game's first scene or the one asked for.</summary>
    public static string StartScene(AppOptions options) => Bootstrap.FirstSceneName;

    public static string Version =>
        typeof(Composition).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
