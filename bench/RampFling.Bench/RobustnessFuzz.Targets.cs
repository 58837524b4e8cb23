/*
 * Builds the fuzz targets, one for each kind of outside input. Each builder prepares a folder
 * under the given root, seeds and any engine or service it needs, and returns a FuzzTarget that
 * joins an input maker with a local Check function. Check feeds one input to the game's own
 * reader, sets accepted to whether the reader took it, and returns null when the rules held or a
 * text naming the broken one. Set-up is shared by all cases of a target, so a Check removes or
 * overwrites what the case before left behind. Targets that replace the static FirebaseSdk members
 * or own an engine also pass a clean-up action.
 */
using RampFling.Engine;
using RampFling.Engine.Storage;
using RampFling.Game.Tests.Missions;
using RampFling.LocalSdks;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.Configuration;
using Velmora.ZentrixSDK.Firebase;
using Velmora.ZentrixSDK.Ironsrc;

namespace RampFling.Bench;

internal static partial class RobustnessFuzz
{
    /// <summary>
    /// Asked of each parsed switch list. An empty name, one that differs only in case and an
    /// unrelated one are included; the answers are dropped, so only exceptions and log lines count.
    /// </summary>
    private static readonly string[] Packages = ["VlmIronSource", "VlmFirebase", "VlmAppsflyers", "", "vlmfirebase", "Other"];

    /// <summary>settings.json: opened by the store; unreadable means moved aside with one line, readable means kept as is and rewritten faithfully.</summary>
    private static FuzzTarget SettingsFile(string root)
    {
        var dir = Folder(root, "settings");
        var path = Path.Combine(dir, SettingsStore.FileName);
        var seeds = SettingsSeeds(dir);
        return new FuzzTarget("settings file", rng => new FuzzInput(RobustnessMutator.MutateJson(rng, seeds), null), Check);

        // Two paths: a rejected file must be moved aside and leave a working store, while an
        // accepted one must survive both opening and rewriting without losing a value.
        string? Check(FuzzInput input, out bool accepted)
        {
            // Also removes the moved-aside copy of the previous case, since exactly one such file
            // is expected below.
            Clear(dir);
            File.WriteAllBytes(path, input.Bytes);
            using var store = SettingsStore.Open(path);
            accepted = store.LoadError is null;
            if (!accepted)
            {
                if (OneLine() is { } lines)
                    return lines;
                if (File.Exists(path) || Directory.GetFiles(dir, "*.corrupt-*").Length != 1)
                    return "the unreadable file was not moved aside";
                // The second store reads while the first is still open, so the value must be in
                // the file by the time SetInt returns, not only after a dispose.
                store.SetInt("GameCoins", 7);
                using var fresh = SettingsStore.OpenReadOnly(path);
                return fresh.LoadError is null && fresh.GetInt("GameCoins") == 7 ? null : "the store does not write after moving a file aside";
            }
            if (NoLine() is { } noise)
                return noise;
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(input.Bytes))
                return "a readable file was changed by opening it";
            // Taken before the extra key goes in. Setting that key forces a rewrite of the file,
            // and the key is removed from the second snapshot so that the two can be compared one
            // to one.
            var before = Snapshot(store);
            store.SetInt("robustness-case", 1);
            if (NoLine() is { } writeLines)
                return "rewriting: " + writeLines;
            using var reread = SettingsStore.OpenReadOnly(path);
            if (reread.LoadError is not null)
                return $"the store's own rewrite does not read back: {reread.LoadError}";
            var after = Snapshot(reread);
            after.Remove("robustness-case");
            return SameValues(before, after);
        }
    }

    /// <summary>
    /// Lets the store write the seeds itself, so they start out in its real format and the mutator
    /// works from valid files.
    /// </summary>
    private static List<string> SettingsSeeds(string dir)
    {
        var path = Path.Combine(dir, "seed.json");
        var seeds = new List<string>();
        // Each seed starts from an empty folder, otherwise the second would also hold the keys of
        // the first. The text is read only after the store has been disposed.
        void Add(Action<SettingsStore> fill)
        {
            Clear(dir);
            using (var store = SettingsStore.Open(path))
                fill(store);
            seeds.Add(File.ReadAllText(path));
        }
        Add(s =>
        {
            s.SetInt("GameCoins", 1234);
            s.SetInt("CurrentUpgrade", 3);
            s.SetInt("UnlockedLevels", 2);
            s.SetInt("v1", 1);
            s.SetInt("r1", 1);
            s.SetInt("vlm_open_session", 5);
            s.SetString("LastPlayedTime", "12/22/2026 23:00:00");
            s.SetString("TimerVehicleUnlock", "");
        });
        // Values that strain the format: a key outside ASCII, quotes, a backslash and control
        // characters to escape, NaN, negative zero, a float near the top of its range and both
        // ends of int.
        Add(s =>
        {
            s.SetString("\u043a\u043b\u044e\u0447\u2713", "a\"b\\c\n\t\u0001\u00e9");
            s.SetFloat("volume", 0.5f);
            s.SetFloat("nan", float.NaN);
            s.SetFloat("negative zero", -0f);
            s.SetFloat("big", 3.4e38f);
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
        });
        Add(s => s.SetInt("GameCoins", 0));
        Clear(dir);
        return seeds;
    }

    /// <summary>
    /// Reads each key through all the getters, whatever its kind, so a rewrite that changes how a
    /// value converts shows up too.
    /// </summary>
    private static Dictionary<string, (SettingKind Kind, int Int, float Float, string Text)> Snapshot(SettingsStore store) =>
        store.Keys.ToDictionary(k => k, k => (store.GetKind(k), store.GetInt(k), store.GetFloat(k), store.GetString(k)), StringComparer.Ordinal);

    private static string? SameValues(
        Dictionary<string, (SettingKind Kind, int Int, float Float, string Text)> before,
        Dictionary<string, (SettingKind Kind, int Int, float Float, string Text)> after)
    {
        // With equal counts, finding each old key in the new set is enough to prove that both hold
        // the same keys.
        if (before.Count != after.Count)
            return $"the rewrite holds {after.Count} keys, the file held {before.Count}";
        foreach (var (key, a) in before)
        {
            if (!after.TryGetValue(key, out var b))
                return $"the rewrite lost the key '{Clip(key)}'";
            // Floats are compared by their bits because == treats -0 and 0 as equal, which would
            // hide a lost sign. NaN is the exception: any NaN matches any other, whatever its
            // bits.
            var same = a.Kind == b.Kind && a.Int == b.Int && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
                && (BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float) || (float.IsNaN(a.Float) && float.IsNaN(b.Float)));
            if (!same)
                return $"the rewrite changed '{Clip(key)}'";
        }
        return null;
    }

    /// <summary>DailyMission.dat: loaded by the mission handler, which then counts, saves and must read its own file back.</summary>
    private static FuzzTarget MissionsFile(string root)
    {
        var dir = Folder(root, "missions");
        var path = Path.Combine(dir, global::MissionFile.FileName);
        var seeds = MissionFileMutator.Seeds();
        // One engine and one handler serve all cases, which is why Check empties the handler's
        // mission list before each load.
        var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, DataDir = dir, LogToFile = false });
        engine.Scenes.Register("Missions", _ => { });
        engine.Scenes.LoadSceneNow("Missions");
        var handler = new GameObject("Daily missions").AddComponent<DailyMissionHandler>();
        return new FuzzTarget(
            "mission file",
            rng => new FuzzInput(rng.Next(2) == 0 ? MissionFileMutator.Mutate(rng, seeds) : RobustnessMutator.MutateBytes(rng, seeds), null),
            Check,
            engine.Dispose);

        string? Check(FuzzInput input, out bool accepted)
        {
            // The trailing * also takes copies moved aside under the file's name, so the count of
            // one further down belongs to this case alone.
            foreach (var file in Directory.GetFiles(dir, global::MissionFile.FileName + "*"))
                File.Delete(file);
            File.WriteAllBytes(path, input.Bytes);
            // Decoding the bytes directly gives a second opinion, against which the handler's log
            // lines and mission count are checked.
            accepted = global::MissionFile.TryDecode(input.Bytes, out var decoded, out _);
            handler.CurrentDailyMissions = [];
            handler.SetDefualtUnlockTimerValue();
            if ((accepted ? NoLine() : OneLine()) is { } lines)
                return lines;
            if (!accepted && Directory.GetFiles(dir, "*.corrupt-*").Length != 1)
                return "the unreadable file was not moved aside";
            // At least 4 missions are expected: a rejected or empty file gives 4, a file of 2
            // gives 4, and a file of 6 gives 6.
            var expected = Math.Max(decoded?.Count ?? 0, 4);
            if (handler.CurrentDailyMissions.Count != expected)
                return $"the handler holds {handler.CurrentDailyMissions.Count} missions, not {expected}";
            handler.CheckMissionTarget("Jump");
            handler.CheckMissionTarget("Tyre");
            handler.CheckDistanceMissionTarget(512.5f);
            handler.GetGIftBoxStatus();
            // The texts are built and thrown away; the point is that no decoded mission, however
            // odd, makes the page code or the index lookup throw.
            foreach (var m in handler.CurrentDailyMissions)
                _ = DailyMissionsPage.Title(m) + DailyMissionsPage.ProgressText(m) + handler.ReturnMissionIndex(m.ObstacleName);
            // The line for a rejected file is still in the log, so 1 is the right total there and
            // anything above it came from counting or saving.
            if (Lines().Count(l => l.Level != LogLevel.Info) != (accepted ? 0 : 1))
                return "counting and saving wrote warning or error lines";
            // The file is compared with the handler's list in memory, so a count that was changed
            // but not saved fails here.
            var reread = global::MissionFile.Load(path);
            if (reread.State != MissionFileState.Read || reread.Missions is null)
                return $"the handler's own save does not read back ({reread.State})";
            return Same(handler.CurrentDailyMissions, reread.Missions) ? null : "the saved missions differ from the handler's";
        }
    }

    /// <summary>
    /// The counts are compared first because Zip stops at the end of the shorter list. Order
    /// matters as well, since missions are paired by position.
    /// </summary>
    private static bool Same(List<DailyMission> a, List<DailyMission> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.ObstacleName == p.Second.ObstacleName && p.First.TotalTargets == p.Second.TotalTargets
            && p.First.TotalCompleted == p.Second.TotalCompleted && p.First.ReadyToClaim == p.Second.ReadyToClaim
            && p.First.IsClaimed == p.Second.IsClaimed && p.First.ClaimBonus == p.Second.ClaimBonus);

    /// <summary>A shipped resource overridden through the resources folder, read as the service layer reads it.</summary>
    private static FuzzTarget Resource(string root, string name)
    {
        var dir = Folder(root, "resources-" + name);
        var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, ResourcesDir = dir, LogToFile = false });
        engine.Resources.AddAssembly(typeof(Bootstrap).Assembly);
        // Read before Check has written an override, to get the text that ships with the game. The
        // seeds are that text, the same text without line feeds, and an empty object.
        var shipped = engine.Resources.LoadText(name) ?? throw new InvalidOperationException($"no shipped {name}");
        string[] seeds = [shipped, shipped.Replace("\n", "", StringComparison.Ordinal), "{}"];
        return new FuzzTarget("resource " + name, rng => new FuzzInput(RobustnessMutator.MutateJson(rng, seeds), null), Check, engine.Dispose);

        string? Check(FuzzInput input, out bool accepted)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".json"), input.Bytes);
            // The name picks the reader: the switch list, the ironSource settings or, for any
            // other name, the AppsFlyer settings.
            switch (name)
            {
                case "ServiceConfigurations":
                    var switches = ServiceConfigurations.Parse(Resources.LoadText(name));
                    foreach (var package in Packages)
                        _ = switches.IsEnable(package);
                    // Parse gives no verdict that is used here, so acceptance is judged from the
                    // log: a single line above or below Info means rejected. The lookups run first
                    // so that their lines count too.
                    accepted = !Lines().Any(l => l.Level != LogLevel.Info);
                    return accepted ? null : OneLine();
                case "ironsource":
                    // A new service for each case, so nothing an earlier one may have kept can
                    // stand in for the file just written.
                    var ads = new ConfigurationService().GetConfiguration<IronSourceService, IronSourceConfiguration>();
                    accepted = ads is not null;
                    // A file without a key, or with null for it, has to be rejected as a whole; a
                    // record that carries a null key counts as a failure.
                    if (ads is not null && (ads.appKeyAndroid is null || ads.appKeyIos is null))
                        return "a settings record with a null key was accepted";
                    return accepted ? NoLine() : OneLine();
                default:
                    var attribution = new ConfigurationService().GetConfiguration<AppsflyerService, AppsflyerConfiguration>();
                    accepted = attribution is not null;
                    if (attribution is not null && (attribution.devKey is null || attribution.appId is null))
                        return "a settings record with a null key was accepted";
                    return accepted ? NoLine() : OneLine();
            }
        }
    }

    /// <summary>sdk/remote-config.json: fetched by the local SDK, activated, and every key read in all four kinds through the service.</summary>
    private static FuzzTarget RemoteConfig(string root)
    {
        var dir = Folder(root, "remote-config");
        var path = Path.Combine(dir, "remote-config.json");
        // The seeds hold each JSON type and some awkward values: 5000000000 is past int's limit of
        // 2147483647, and there is a number and a yes written as text.
        string[] seeds =
        [
            """{"welcome":"hi","level_count":11,"ratio":0.75,"ads_on":true,"big":5000000000,"nested":{"a":1},"list":[1,2],"none":null,"text_num":"42","text_bool":"yes"}""",
            """{"a":-1.5e10,"b":"","c":false}""",
            "{}",
        ];
        var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, LogToFile = false });
        engine.Scenes.Register("Remote", _ => { });
        engine.Scenes.LoadSceneNow("Remote");
        var sdk = new LocalRemoteConfig(new LocalSdkOptions { RemoteConfigFetchDelay = TimeSpan.Zero }, path);
        // Set before the service component is created, so that the service works with this local
        // SDK. The member is static, so the clean-up resets it or later targets would meet it too.
        FirebaseSdk.RemoteConfig = sdk;
        var service = new GameObject("Remote config").AddComponent<FirebaseRemoteConfigService>();
        return new FuzzTarget("remote-config values", rng => new FuzzInput(RobustnessMutator.MutateJson(rng, seeds), null), Check, () =>
        {
            FirebaseSdk.Reset();
            engine.Dispose();
        });

        string? Check(FuzzInput input, out bool accepted)
        {
            File.WriteAllBytes(path, input.Bytes);
            var fetch = sdk.FetchAsync(TimeSpan.Zero);
            try
            {
                // Waiting on a failed task throws, so the exception is swallowed here and the
                // outcome is read from IsFaulted afterwards.
                fetch.Wait();
            }
            catch (AggregateException)
            {
                // A fetch that fails is an outcome the service reports; the line is what is checked.
            }
            accepted = !fetch.IsFaulted;
            // Unlike the settings file, an unreadable file has to stay where it is after the
            // failed fetch.
            if (!accepted)
                return OneLine() ?? (File.Exists(path) ? null : "the unreadable file was removed");
            sdk.ActivateFetched();
            // Each key is read as all four kinds, including wrong ones: "welcome" holds "hi" and
            // is still read as an int. Such reads must neither throw nor make NoLine object.
            foreach (var key in sdk.Keys)
            {
                _ = service.GetIntValueRemoteConfig(key);
                _ = service.GetFloatValueRemoteConfig(key);
                _ = service.GetStringValueRemoteConfig(key);
                _ = service.GetBoolValueRemoteConfig(key);
            }
            service.DisplayAllKeys();
            return NoLine();
        }
    }

    /// <summary>A file dropped into sdk/inbox: delivered to the messaging service and moved to done/, or moved to rejected/ with one line.</summary>
    private static FuzzTarget PushInbox(string root)
    {
        var sdkDir = Folder(root, "push");
        var inbox = Path.Combine(sdkDir, "inbox");
        string[] seeds =
        [
            """{"notification":{"title":"Hi","body":"Come back and jump"},"from":"/topics/TestTopic","link":"https://example.com/jump?x=1","data":{"a":"1","b":"2"}}""",
            """{"data":{"reward":"500"}}""",
            """{"notification":{"title":"","body":null},"from":""}""",
        ];
        var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, LogToFile = false });
        engine.Scenes.Register("Push", _ => { });
        engine.Scenes.LoadSceneNow("Push");
        // With an hour between its own polls, the messaging object in practice acts only when Poll
        // is called here. The settle time of zero lets a file be picked up right after it is
        // written.
        var messaging = new LocalMessaging(new LocalSdkOptions { InboxPollInterval = TimeSpan.FromHours(1), InboxSettleTime = TimeSpan.Zero }, sdkDir);
        FirebaseSdk.Messaging = messaging;
        new GameObject("Messaging").AddComponent<FirebaseMessagingService>();
        // The inbox and its done and rejected folders have to exist before the first case, because
        // File.Delete and File.WriteAllBytes throw when the folder is missing. The builder creates
        // only their parent and leaves the rest to the messaging object.
        messaging.Poll();
        return new FuzzTarget("push inbox file", rng => new FuzzInput(RobustnessMutator.MutateJson(rng, seeds), null), Check, () =>
        {
            messaging.Dispose();
            FirebaseSdk.Reset();
            engine.Dispose();
        });

        string? Check(FuzzInput input, out bool accepted)
        {
            var file = Path.Combine(inbox, "message.json");
            var done = Path.Combine(inbox, "done", "message.json");
            var rejected = Path.Combine(inbox, "rejected", "message.json");
            // Both possible destinations are emptied first, since a file left by the previous case
            // would decide this one. File.Delete does nothing when the file itself is absent.
            File.Delete(done);
            File.Delete(rejected);
            File.WriteAllBytes(file, input.Bytes);
            // Clears the log after the preparation, so only lines from the poll below are judged.
            Logged.Clear();
            messaging.Poll();
            accepted = File.Exists(done);
            if (File.Exists(file))
                return "the message stayed in the inbox";
            if (!accepted && !File.Exists(rejected))
                return "the message went neither to done/ nor to rejected/";
            return accepted ? NoLine() : OneLine();
        }
    }

    /// <summary>sdk/push-topics.json: read when messaging starts; an unreadable list is moved aside with one line and rewritten on the next subscription.</summary>
    private static FuzzTarget PushTopics(string root)
    {
        var sdkDir = Folder(root, "push-topics");
        var path = Path.Combine(sdkDir, "push-topics.json");
        string[] seeds = ["""["TestTopic"]""", """["TestTopic","news","\u00e9"]""", "[]"];
        var options = new LocalSdkOptions { InboxPollInterval = TimeSpan.FromHours(1) };
        // This target needs no engine and no clean-up: the list is read when messaging starts, so
        // each case creates and disposes its own messaging objects.
        return new FuzzTarget("push topics file", rng => new FuzzInput(RobustnessMutator.MutateJson(rng, seeds), null), Check);

        string? Check(FuzzInput input, out bool accepted)
        {
            accepted = false;
            Clear(sdkDir);
            File.WriteAllBytes(path, input.Bytes);
            using (var messaging = new LocalMessaging(options, sdkDir))
            {
                // The list is asked for before the file is looked at, so the check works whether
                // it is loaded by the constructor or on first use. A file still in place then
                // means it was accepted.
                _ = messaging.Topics;
                accepted = File.Exists(path);
                if ((accepted ? NoLine() : OneLine()) is { } lines)
                    return lines;
                // Subscribing has to write the list even after a rejected file. The first object
                // is disposed before a second one opens the same folder to look for the topic.
                messaging.SubscribeAsync("TestTopic").Wait();
            }
            // Drops the line a rejected file caused, so the second object is judged only by its
            // own start, which must be silent.
            Logged.Clear();
            using var again = new LocalMessaging(options, sdkDir);
            if (NoLine() is { } noise)
                return "after a subscription: " + noise;
            return again.Topics.Contains("TestTopic") ? null : "the subscribed topic was not kept";
        }
    }

    /// <summary>The command line, parsed as the app parses it: accepted options, or exit code 2 with a message on standard error.</summary>
    private static FuzzTarget CommandLine(string root)
    {
        var dir = Folder(root, "cli");
        var existing = Folder(dir, "existing");
        // Four sound command lines that together use most kinds of option. Paths point into this
        // target's folder, and "existing" is a folder that is really there, for options that read
        // from one.
        string[][] seeds =
        [
            ["--headless", "--autoplay", "--autoplay-shop", "--jumps", "3", "--level", "2", "--vehicle", "5", "--ramp", "1", "--seed", "7",
                "--set", "GameCoins=100", "--set", "ratio=0.5", "--data-dir", Path.Combine(dir, "data"), "--report", Path.Combine(dir, "r.jsonl")],
            ["--platform", "ios", "--development", "--ads", "nofill", "--sdk-remote-config", "fail", "--sdk-dependency-status", "3",
                "--resources", existing, "--scene", "Showcase", "--window", "800x600", "--fullscreen"],
            ["--screenshot", Path.Combine(dir, "s.png"), "--screenshot-at", "5", "--frames", "100", "--frame-stats", Path.Combine(dir, "f.csv")],
            ["--print-state", "--data-dir", existing],
        ];
        // Option names for MutateArgs to insert, either alone or followed by an odd value.
        string[] names =
        [
            "--data-dir", "--headless", "--frames", "--autoplay", "--autoplay-video", "--autoplay-shop", "--jumps", "--level", "--vehicle",
            "--ramp", "--set", "--report", "--print-state", "--platform", "--development", "--seed", "--resources", "--scene", "--ads",
            "--sdk-dependency-status", "--sdk-remote-config", "--screenshot", "--screenshot-at", "--frame-stats", "--window", "--fullscreen",
        ];
        return new FuzzTarget("command line", rng => new FuzzInput(null, MutateArgs(rng, seeds, names)), Check);

        // Three outcomes are allowed: options with exit code 0 and no message, no options with
        // exit code 0 and some output, or BadUsage with a message on standard error only.
        string? Check(FuzzInput input, out bool accepted)
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var options = AppCommandLine.Parse(input.Args, stdout, stderr, out var code);
            // The hint to run with --help is left out, so a rejection that prints nothing else
            // counts as having no message.
            var messages = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => !l.StartsWith("Run with --help", StringComparison.Ordinal)).ToArray();
            accepted = options is not null || code == 0;
            if (options is not null)
            {
                if (code != 0 || messages.Length > 0)
                    return $"accepted with exit code {code} and {messages.Length} messages";
                // Written for real: a value the store cannot write would stop the game at its first frame.
                var settings = Path.Combine(dir, SettingsStore.FileName);
                // Each case starts from an empty store, so the assignments are applied without
                // values from an earlier one.
                File.Delete(settings);
                using (var store = SettingsStore.Open(settings))
                {
                    foreach (var assignment in options.Sets)
                        assignment.ApplyTo(store);
                }
                return NoLine();
            }
            if (code == 0)
                return stdout.ToString().Length > 0 ? null : "ended with exit code 0 and printed nothing";
            if (code != AppCommandLine.BadUsage)
                return $"exit code {code}";
            if (messages.Length == 0)
                return "rejected without a message";
            return stdout.ToString().Length == 0 ? null : "a rejection printed on standard output";
        }
    }

    /// <summary>
    /// Makes one to three changes to a copy of a seed, so the shared seed arrays stay intact. Of
    /// six equally likely draws, two replace an argument with odd text, and one each removes an
    /// argument, inserts a bare option name, inserts a name with an odd value, or duplicates an
    /// argument. On an empty list the replacing and removing draws fall through to the default,
    /// which then does nothing.
    /// </summary>
    private static string[] MutateArgs(Random rng, string[][] seeds, string[] names)
    {
        var args = new List<string>(seeds[rng.Next(seeds.Length)]);
        var steps = 1 + rng.Next(3);
        for (var s = 0; s < steps; s++)
        {
            var at = args.Count == 0 ? 0 : rng.Next(args.Count);
            switch (rng.Next(6))
            {
                case 0 or 1 when args.Count > 0:
                    args[at] = RobustnessMutator.OddText(rng);
                    break;
                case 2 when args.Count > 0:
                    args.RemoveAt(at);
                    break;
                case 3:
                    // A bare name can split an option from its value: inserting "--seed" at 1
                    // turns "--jumps 3" into "--jumps --seed 3".
                    args.Insert(at, names[rng.Next(names.Length)]);
                    break;
                case 4:
                    args.InsertRange(at, [names[rng.Next(names.Length)], RobustnessMutator.OddText(rng)]);
                    break;
                default:
                    if (args.Count > 0)
                        args.Insert(at, args[rng.Next(args.Count)]);
                    break;
            }
        }
        return [.. args];
    }

    /// <summary>
    /// Leaves a folder that already exists as it is, with its contents, so callers that need it
    /// empty call Clear.
    /// </summary>
    private static string Folder(string root, string name)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Deletes only the files directly in the folder; subfolders and what they hold stay.
    /// </summary>
    private static void Clear(string dir)
    {
        foreach (var file in Directory.GetFiles(dir))
            File.Delete(file);
    }
}
