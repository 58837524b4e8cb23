/*
 * Checks how Bootstrap builds the set of services: which ones it makes on each platform, in what
 * order, and how it copes with a failure, a reloaded scene or a service added by hand. The order
 * is read from three places: the "Inject" log lines, the static StartupHookRunning event and the
 * host's Services list. The recording SDK is installed before the host starts, because the
 * services call their SDKs while they are being created and started. The first scene creates the
 * host, which then moves on to the next scene and lives on across loads.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Appsflyer;
using Velmora.ZentrixSDK.Core;
using Velmora.ZentrixSDK.Core.AdUnits;
using Velmora.ZentrixSDK.Core.Analytics;
using Velmora.ZentrixSDK.Core.Configuration;
using Velmora.ZentrixSDK.Firebase;

namespace Velmora.ZentrixSDK.Tests;

public sealed class BootstrapTests : HostTest
{
    /// <summary>
    /// Both arrays are in the expected order of injection, not just sets of names; the expectations
    /// below are spliced together from them.
    /// </summary>
    private static readonly string[] Ads = ["IronsourceBanner", "IronSourceInterstitial", "IronSourceRewardedVideo", "IronSourceService"];
    private static readonly string[] FirebaseFamily = ["FirebaseAnalyticsService", "FirebaseMessagingService", "FirebaseRemoteConfigService", "GoogleServiceChecker"];

    /// <summary>
    /// The last column is the type that answers for IAnalytics: the Firebase service when its
    /// package is on, otherwise the platform's attribution service, which can take events as well.
    /// </summary>
    public static TheoryData<RuntimePlatform, bool, string, Type> Platforms => new()
    {
        { RuntimePlatform.Android, true, "AppsflyerAndroidService", typeof(FirebaseAnalyticsService) },
        { RuntimePlatform.IPhonePlayer, true, "AppsflyerIosService", typeof(FirebaseAnalyticsService) },
        { RuntimePlatform.WindowsEditor, true, "AppsflyerWindowsService", typeof(FirebaseAnalyticsService) },
        { RuntimePlatform.OSXEditor, true, "AppsflyerMacService", typeof(FirebaseAnalyticsService) },
        { RuntimePlatform.Android, false, "AppsflyerAndroidService", typeof(AppsflyerAndroidService) },
        { RuntimePlatform.IPhonePlayer, false, "AppsflyerIosService", typeof(AppsflyerIosService) },
        { RuntimePlatform.WindowsEditor, false, "AppsflyerWindowsService", typeof(AppsflyerWindowsService) },
        { RuntimePlatform.OSXEditor, false, "AppsflyerMacService", typeof(AppsflyerMacService) },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Injects_in_order_and_runs_startup_hooks_in_declaration_order(RuntimePlatform platform, bool firebaseOn, string attribution, Type analytics)
    {
        new RecordingSdk().Install();
        if (!firebaseOn)
            Resources["ServiceConfigurations"] = """{ "configs": [ { "name": "vlmfirebase", "enable": false } ] }""";
        var hooks = new List<string>();
        // A named local function, so that the same handler can be removed again. The event is
        // static and would otherwise keep feeding this list while later tests run.
        void OnHook(Type t) => hooks.Add(t.Name);
        Bootstrap.StartupHookRunning += OnHook;
        try
        {
            StartHost(platform);
        }
        finally
        {
            Bootstrap.StartupHookRunning -= OnHook;
        }

        var firebase = firebaseOn ? FirebaseFamily : [];
        // The thread queue comes first and the attribution service last. With Firebase on that
        // makes 1 + 4 + 4 + 1 = 10 lines, without it 6.
        string[] injected = ["DoOnMainThread", .. Ads, .. firebase, attribution];
        Assert.Equal(injected.Select(n => "Inject " + n), AllLines().Where(l => l.StartsWith("Inject ", StringComparison.Ordinal)));
        // Not every injected service has a startup hook: the queue and the three ad units have
        // none, which leaves six hooks with Firebase on and two with it off.
        string[] startups = ["IronSourceService", .. firebaseOn ? FirebaseFamily[..3] : [], .. firebaseOn ? ["GoogleServiceChecker"] : Array.Empty<string>(), attribution];
        Assert.Equal(startups, hooks);

        // Plain services are registered without a line; component services live on their own root objects.
        var registry = Bootstrap.Instance!.Services.Select(s => s.GetType().Name).ToArray();
        string[] plain = ["ConfigurationService", "EngagmentAnalytics", "AdsContext"];
        // The three plain services sit just before the attribution service although they logged no
        // line, and the host registers itself last.
        Assert.Equal([.. injected[..^1], .. plain, attribution, "Bootstrap"], registry);
        Assert.NotNull(GameObject.Find("DoOnMainThread"));
        Assert.IsType(analytics, Bootstrap.GetService<IAnalytics>());
        // A type that no registered service implements gives null, not an exception.
        Assert.Null(Bootstrap.GetService<IDisposable>());
    }

    [Fact]
    public void A_service_whose_creation_fails_ends_the_injection()
    {
        new RecordingSdk().Install();
        // Assigned after Install, so that this object is the one in place when the service is
        // created.
        FirebaseSdk.Messaging = new FailingMessaging();

        StartEngine();
        Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);

        // Injection stops at the failing service: it is neither logged nor registered, nothing after it is made.
        string[] injected = ["DoOnMainThread", .. Ads, "FirebaseAnalyticsService"];
        Assert.Equal(injected.Select(n => "Inject " + n), AllLines().Where(l => l.StartsWith("Inject ", StringComparison.Ordinal)));
        // The registry equals the logged list exactly: the plain services and the host itself,
        // which a full start adds later, are missing too.
        Assert.Equal(injected, Bootstrap.Instance!.Services.Select(s => s.GetType().Name));
        Assert.Null(Bootstrap.GetService<FirebaseMessagingService>());
        var errors = Lines(LogLevel.Error);
        // One failure gives two lines: the first names the component whose OnEnable threw, the
        // second comes from the injection that gave up because of it.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("FirebaseMessagingService.OnEnable on 'FirebaseMessagingService': ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Service injection stopped: FirebaseMessagingService failed", errors[1], StringComparison.Ordinal);

        // Nor is the host kept across scenes: it goes with the first scene, the services made before stay.
        Engine.Frame(1f / 60f);
        Assert.Null(Bootstrap.Instance);
        Assert.Null(GameObject.Find("FirebaseMessagingService"));
        Assert.NotNull(GameObject.Find("FirebaseAnalyticsService"));
    }

    /// <summary>A messaging SDK that refuses the service's set-up.</summary>
    private sealed class FailingMessaging : IFirebaseMessagingSdk
    {
        /// <summary>
        /// The setter is the only member that fails, so the error in OnEnable comes from the
        /// service assigning this property. The other members accept their calls and do nothing.
        /// </summary>
        public bool TokenRegistrationOnInitEnabled
        {
            get => false;
            set => throw new InvalidOperationException("The messaging SDK is not initialised.");
        }

        public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }

        public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add { } remove { } }

        public Task SubscribeAsync(string topic) => Task.CompletedTask;
    }

    [Fact]
    public void Host_and_services_survive_scene_loads_and_a_second_host_removes_itself()
    {
        new RecordingSdk().Install();
        var host = StartHost();
        Assert.Equal(NextScene, Engine.Scenes.ActiveSceneName);
        // Copied into an array, because comparing the host's own list with itself later would
        // prove nothing.
        var services = host.Services.ToArray();
        var queue = Service<DoOnMainThread>();
        ClearLog();

        // Loading the first scene again brings up a second host. The frames that follow let it
        // remove itself and let the next scene become active again.
        Engine.Scenes.LoadSceneNow(Bootstrap.FirstSceneName);
        Engine.Frame(1f / 60f);
        Engine.Frame(1f / 60f);

        Assert.Same(host, Bootstrap.Instance);
        Assert.Equal(services, host.Services);
        // The log was cleared after the first start, so an "Inject" line here could only come from
        // the second host.
        Assert.DoesNotContain(AllLines(), l => l.StartsWith("Inject ", StringComparison.Ordinal));
        Assert.False(host.IsDestroyed);
        Assert.All(Engine.Scenes.Persistent.RootObjects.Where(o => o.Name == nameof(Bootstrap)), o => Assert.Same(host.GameObject, o));
        Assert.Equal(NextScene, Engine.Scenes.ActiveSceneName);

        var ran = false;
        // The queue was fetched before the reload; a task that still runs shows that the old
        // service object keeps getting updates.
        queue.QueueOnMainThread(() => ran = true);
        Engine.Frame(1f / 60f);
        Assert.True(ran);
    }

    [Fact]
    public void Every_marked_service_class_is_in_the_declaration_table()
    {
        // Reflection finds the marked classes independently of the declaration table, so a service
        // that was marked but not added to the table fails here. Inherited marks count, which
        // brings in the attribution variants. Both sides are sorted because only membership
        // matters.
        var marked = typeof(Bootstrap).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsDefined(typeof(InjectServiceAttribute), inherit: true))
            .OrderBy(t => t.Name);
        var declared = Utils.FindTypesWithAttribute<InjectServiceAttribute>(Bootstrap.ServiceModule);
        Assert.Equal(marked, declared.OrderBy(t => t.Name));
        // Sixteen is the thread queue, four ad services, four Firebase services, four attribution
        // variants and three plain services. Adding a service means raising this number.
        Assert.Equal(16, declared.Count);
        Assert.Equal(typeof(AdsContext), Utils.FindClass(Bootstrap.ServiceModule, "AdsContext"));
        Assert.Null(Utils.FindClass(Bootstrap.ServiceModule, "NoSuchService"));
    }

    [Fact]
    public void AddService_creates_and_registers_plain_objects()
    {
        var host = StartHost();
        // Taken as a number beforehand, since the registry grows with the call below.
        var count = host.Services.Count;
        var added = host.AddService(typeof(EngagementContext));
        Assert.IsType<EngagementContext>(added);
        Assert.Equal(count + 1, host.Services.Count);
        Assert.IsType<ConfigurationService>(host.GetRequiredService(typeof(ConfigurationService)));
    }
}
