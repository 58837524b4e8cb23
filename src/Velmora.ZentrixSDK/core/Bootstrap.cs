using System.Reflection;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core.Configuration;

namespace Velmora.ZentrixSDK.Core;

/// <summary>
/// The service host of the first scene. When it is created it loads the service switches and creates the
/// enabled services in order; once before its first frame it runs their start-up hooks. It, its services and
/// <see cref="dontDestroyObjects"/> survive every scene change, so the registry lives for the whole process.
/// </summary>
public sealed partial class Bootstrap : Behaviour
{
    /// <summary>The module whose marked classes are the services.</summary>
    public static readonly string ServiceModule = typeof(Bootstrap).Assembly.GetName().Name!;

    private static readonly EngineLocal<Bootstrap?> InstanceLocal = new();

    private readonly List<object> m_Services = [];

    /// <summary>Scene objects made to survive scene changes when the host is created; set in the scene.</summary>
    public List<GameObject> dontDestroyObjects = [];

    /// <summary>The switches loaded when the host was created.</summary>
    public ServiceConfigurations? serviceConfigurations;

    /// <summary>The single live host, or null before the first scene exists.</summary>
    public static Bootstrap? Instance => InstanceLocal.Value;

    /// <summary>The registry in insertion order.</summary>
    public IReadOnlyList<object> Services => m_Services;

    /// <summary>Raised with each service class right before its start-up hook runs (diagnostics and tests).</summary>
    internal static event Action<Type>? StartupHookRunning
    {
        add => StartupHookRunningLocal.Value += value;
        remove => StartupHookRunningLocal.Value -= value;
    }

    private static readonly EngineLocal<Action<Type>?> StartupHookRunningLocal = new();

    /// <summary>The first registered service that is a <typeparamref name="T"/> in the live host, or null.</summary>
    public static T? GetService<T>()
        where T : class => InstanceLocal.Value?.GetRequiredService<T>();

    /// <summary>The first registered service that is a <typeparamref name="T"/>, or null: it promises nothing.</summary>
    public T? GetRequiredService<T>()
        where T : class
    {
        foreach (var s in m_Services)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>The first registered service that is a <paramref name="type"/>, or null.</summary>
    public object? GetRequiredService(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var s in m_Services)
        {
            if (type.IsInstanceOfType(s))
                return s;
        }
        return null;
    }

    /// <summary>Creates a plain <typeparamref name="T"/> with its default constructor and registers it.</summary>
    public T AddService<T>()
        where T : class, new()
    {
        var s = new T();
        m_Services.Add(s);
        return s;
    }

    /// <summary>Creates a plain object of <paramref name="type"/> with its default constructor and registers it.</summary>
    public object AddService(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var s = Activator.CreateInstance(type) ?? throw new InvalidOperationException($"{type.Name} could not be created.");
        m_Services.Add(s);
        return s;
    }

    public bool IsServiceEnable(string? serviceName) => serviceConfigurations?.IsEnable(serviceName) ?? true;

    protected override void Awake()
    {
        if (InstanceLocal.Value is not null)
        {
            // The first scene was entered again: this host goes, with everything below it, before any of it runs.
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        InstanceLocal.Value = this;
        serviceConfigurations = ServiceConfigurations.Parse(ShippedResources.LoadText(ServiceConfigurations.ResourceName));

        var platform = (int)GameEngine.RequireCurrent().Platform.Platform;
        // OrderBy is a stable sort: equal Order keeps declaration order.
        var types = Utils.FindTypesWithAttribute<InjectServiceAttribute>(ServiceModule)
            .OrderBy(t => t.GetCustomAttribute<InjectServiceAttribute>(inherit: true)!.Order)
            .ToList();
        try
        {
            foreach (var type in types)
                Inject(type, platform);
        }
        catch (ServiceCreationFailedException e)
        {
            Log.Error($"Service injection stopped: {e.Message}");
            return;
        }
        catch (Exception e)
        {
            Log.Error($"Service injection stopped: {e}");
            return;
        }

        foreach (var obj in dontDestroyObjects)
        {
            if (GameObject.Alive(obj))
                DontDestroyOnLoad(obj);
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (InstanceLocal.Value != this)
            return;
        foreach (var b in GameObject.GetComponentsInChildren<Behaviour>())
        {
            if (b.GetType().Assembly != typeof(Behaviour).Assembly)
                m_Services.Add(b);
        }

        try
        {
            foreach (var type in Utils.FindTypesWithAttribute<StartupServiceAttribute>(ServiceModule))
            {
                if (GetRequiredService(type) is IStartup service)
                {
                    StartupHookRunningLocal.Value?.Invoke(type);
                    service.Startup();
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Service start-up stopped: {e}");
        }
    }

    protected override void OnDestroy()
    {
        if (InstanceLocal.Value == this)
            InstanceLocal.Value = null;
    }

    private void Inject(Type type, int platform)
    {
        var marking = type.GetCustomAttribute<InjectServiceAttribute>(inherit: true)!;
        if (!IsServiceEnable(marking.Package) || !marking.Enable)
            return;
        if (marking.TargetPlatform != -1 && marking.TargetPlatform != platform)
            return;

        var declaration = ServiceDeclarations.Find(type)!;
        if (declaration.AddTo is { } addTo)
        {
            var obj = new GameObject(type.Name);
            var component = AddWatched(obj, addTo, type);
            DontDestroyOnLoad(obj);
            m_Services.Add(component);
            Development.Log("Inject " + type.Name);
        }
        else
        {
            m_Services.Add(declaration.Construct!());
        }
    }

    /// <summary>
    /// Adds a component service, whose creation moments run at once. The engine logs a failure there and
    /// carries on; here it ends the injection, so the half-made service is neither kept nor registered.
    /// </summary>
    private static Behaviour AddWatched(GameObject obj, Func<GameObject, Behaviour> addTo, Type type)
    {
        var failed = false;
        void Watch(Behaviour b, string what, Exception e)
        {
            if (b.GameObject == obj && b.GetType() == type)
                failed = true;
        }

        var engine = obj.Engine;
        engine.BehaviourFailed += Watch;
        Behaviour component;
        try
        {
            component = addTo(obj);
        }
        finally
        {
            engine.BehaviourFailed -= Watch;
        }
        if (!failed)
            return component;
        Destroy(obj);
        throw new ServiceCreationFailedException($"{type.Name} failed while it was created (the error above); it and the services after it are not created.");
    }

    private sealed class ServiceCreationFailedException(string message) : Exception(message);
}
