using System.Collections.Concurrent;
using System.Diagnostics;
using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>
/// A headless engine with a temp data dir, the service host's first scene (handing over to an empty "Next"
/// scene), resources served from <see cref="Resources"/>, and every log line captured from any thread.
/// </summary>
public abstract class HostTest : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> logged = new();
    private GameEngine? engine;

    protected HostTest()
    {
        Log.ConsoleWriter = null;
        Log.MessageLogged += OnLogged;
        FirebaseSdk.Reset();
        AppsFlyerSdk.Reset();
        IronSourceSdk.Reset();
        Development.SetActiveLog(true);
        FirebaseRemoteConfigService.onRemoteConfigFetchComplete = null;
        ShippedResources.Loader = name => Resources.GetValueOrDefault(name);
        DataDir = Directory.CreateTempSubdirectory("zentrix-tests-").FullName;
    }

    protected const string NextScene = "Next";

    /// <summary>The shipped text resources this test's host sees, by name.</summary>
    protected Dictionary<string, string> Resources { get; } = new()
    {
        ["appsflyer"] = """{ "devKey": "KEY", "appId": "APP" }""",
        ["ironsource"] = """{ "appKeyIos": "IOS", "appKeyAndroid": "ANDROID", "consent": true }""",
    };

    protected string DataDir { get; }

    protected GameEngine Engine => engine ?? throw new InvalidOperationException("Start the engine first.");

    protected IReadOnlyList<(LogLevel Level, string Text)> Logged => [.. logged];

    protected void StartEngine(RuntimePlatform platform = RuntimePlatform.Android, bool development = false)
    {
        engine?.Dispose();
        engine = new GameEngine(new EngineOptions
        {
            Headless = true,
            Seed = 1,
            Platform = platform,
            DevelopmentBuild = development,
            DataDir = DataDir,
            LogToFile = false,
        });
        engine.Scenes.Register(NextScene, _ => { });
        Bootstrap.RegisterFirstScene(engine, NextScene);
    }

    /// <summary>Starts an engine, loads the first scene and runs one frame: the host has injected and started.</summary>
    protected Bootstrap StartHost(RuntimePlatform platform = RuntimePlatform.Android, bool development = false)
    {
        StartEngine(platform, development);
        Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
        Engine.Frame(1f / 60f);
        return Bootstrap.Instance ?? throw new InvalidOperationException("No host was created.");
    }

    protected T Service<T>()
        where T : class => Bootstrap.GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} registered.");

    protected string[] Lines(LogLevel level) => [.. logged.Where(l => l.Level == level).Select(l => l.Text)];

    protected string[] AllLines() => [.. logged.Select(l => l.Text)];

    protected void ClearLog() => logged.Clear();

    /// <summary>Runs frames until <paramref name="done"/> holds; worker threads finish on the wall clock, so this waits on it.</summary>
    protected void RunUntil(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"Not done after {seconds} s. Log:\n{string.Join('\n', AllLines())}");
            Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    private void OnLogged(LogLevel level, string text) => logged.Enqueue((level, text));

    public void Dispose()
    {
        engine?.Dispose();
        Log.MessageLogged -= OnLogged;
        ShippedResources.Loader = null;
        FirebaseSdk.Reset();
        AppsFlyerSdk.Reset();
        IronSourceSdk.Reset();
        Development.SetActiveLog(true);
        FirebaseRemoteConfigService.onRemoteConfigFetchComplete = null;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
