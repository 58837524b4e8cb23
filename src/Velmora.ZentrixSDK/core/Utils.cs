using System.Reflection;

namespace Velmora.ZentrixSDK.Core;

/// <summary>Type discovery for the host.</summary>
public static class Utils
{
    /// <summary>Every declared service class of the module <paramref name="assemblyName"/> that carries <typeparamref name="A"/>, directly or through a base class, in declaration order.</summary>
    public static List<Type> FindTypesWithAttribute<A>(string assemblyName)
        where A : Attribute
    {
        var found = new List<Type>();
        foreach (var d in ServiceDeclarations.All)
        {
            if (d.Type.Assembly.GetName().Name == assemblyName && d.Type.GetCustomAttribute<A>(inherit: true) is not null)
                found.Add(d.Type);
        }
        return found;
    }

    /// <summary>The class named <paramref name="className"/> (simple or full name) in the module <paramref name="assemblyName"/>, or null.</summary>
    public static Type? FindClass(string assemblyName, string className)
    {
        Assembly assembly;
        try
        {
            assembly = Assembly.Load(assemblyName);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsClass && (t.FullName == className || t.Name == className))
                return t;
        }
        return null;
    }
}
