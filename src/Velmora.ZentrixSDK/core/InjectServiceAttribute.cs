namespace Velmora.ZentrixSDK.Core;

/// <summary>
/// The service marking: the host creates a marked class at start-up (see <see cref="Bootstrap"/>).
/// A subclass of a marked class counts as marked with the same values.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class InjectServiceAttribute : Attribute
{
    /// <summary>Creation order, lower first; ties keep declaration order. Default value: 0.</summary>
    public int Order { get; set; }

    /// <summary>Not consulted: whether a service is a component follows from its class.</summary>
    public bool IsMonobehavior { get; set; }

    /// <summary>The only platform the service is made on; -1 means every platform. Default value: -1.</summary>
    public int TargetPlatform { get; set; } = -1;

    /// <summary>Not consulted.</summary>
    public bool SingleOnTop { get; set; }

    /// <summary>False keeps the class from ever being created. Default value: true.</summary>
    public bool Enable { get; set; } = true;

    /// <summary>Key of the service switch that governs the class; null means no switch applies.</summary>
    public string? Package { get; set; }
}

/// <summary>The host runs the <see cref="IStartup.Startup"/> hook of a class carrying this marking.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class StartupServiceAttribute : Attribute
{
}

/// <summary>The start-up hook the host runs once before its first frame.</summary>
public interface IStartup
{
    void Startup();
}
