/*
 * Runs the whole start-up over the local SDKs and checks the traces it leaves in the log and in
 * files under DataDir. Configuration is loaded first, then the suite is installed, the engine
 * started and the first scene loaded. Frames run until remote config is ready, and only then is an
 * inbox message dropped in. The event files are read after the suite is disposed.
 */
using RampFling.Engine;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Tests;

/// <summary>The app's start-up as it composes it: stand-ins installed, first scene, frames, then shut down.</summary>
public sealed class StartUpTests : HostTest
{
    [Fact]
    public void A_run_over_the_local_sdks_reports_the_session_and_logs_an_inbox_message()
    {
        // Takes the JSON embedded in the assembly that holds Bootstrap, so the run uses the
        // configuration built into it; a missing resource fails here, before the engine starts.
        foreach (var name in new[] { "ServiceConfigurations", "ironsource", "appsflyer" })
        {
            using var stream = typeof(Bootstrap).Assembly.GetManifestResourceStream(name + ".json")!;
            Resources[name] = new StreamReader(stream).ReadToEnd();
        }
        // A short poll and no settle time keep the wait for the inbox file brief.
        var options = new LocalSdkOptions { InboxPollInterval = TimeSpan.FromMilliseconds(10), InboxSettleTime = TimeSpan.Zero };
        using (LocalSdkSuite.Install(options, DataDir))
        {
            StartEngine(RuntimePlatform.Android, development: true);
            Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
            RunUntil(() => AllLines().Any(l => l.StartsWith("RemoteConfig Remote data loaded and ready", StringComparison.Ordinal)));

            File.WriteAllText(Path.Combine(DataDir, "sdk", "inbox", "hello.json"), """{ "from": "qa-desk", "data": { "offer": "2x" } }""");
            // This is the last of the message's three lines, so once it appears the sender and
            // "data:" lines checked below are there too.
            RunUntil(() => AllLines().Contains("  offer: 2x"));
            Assert.Equal(NextScene, Engine.Scenes.ActiveSceneName);
        }

        var analytics = File.ReadAllText(Path.Combine(DataDir, "sdk", "analytics-events.jsonl"));
        Assert.Contains("\"name\":\"fb_analytics_initialize\"", analytics, StringComparison.Ordinal);
        Assert.Contains("\"userProperty\":\"vlm_open_session\",\"value\":\"1\"", analytics, StringComparison.Ordinal);
        var attribution = File.ReadAllText(Path.Combine(DataDir, "sdk", "attribution-events.jsonl"));
        Assert.Contains("\"name\":\"af_open_session\",\"values\":{\"af_count\":\"1\"}", attribution, StringComparison.Ordinal);
        Assert.DoesNotContain("placeholder-appsflyer-dev-key", attribution, StringComparison.Ordinal);
        Assert.Contains(AllLines(), l => l.StartsWith("Firebase Received Registration Token: ", StringComparison.Ordinal));
        // Skipping to the sender line and taking three proves that the lines are adjacent and in
        // order, whatever was logged earlier.
        Assert.Equal(["from: qa-desk", "data:", "  offer: 2x"], AllLines().SkipWhile(l => l != "from: qa-desk").Take(3));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.DoesNotContain(AllLines(), l => l.Contains("placeholder-", StringComparison.Ordinal));
    }
}
