/*
 * Defines the analytics calls the service makes and the typed parameter they carry. The
 * constructor chosen fixes a parameter's Kind, and Kind tells which one of the three value
 * properties holds the data; the others keep their defaults.
 */
using System.Globalization;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>
/// Read this before a value property: a LongValue of 0 may be a real zero or just the default of a
/// Double or String parameter.
/// </summary>
public enum ParameterKind
{
    Long,
    Double,
    String,
}

/// <summary>One event parameter as the analytics SDK accepts it: a name with exactly one typed value.</summary>
public sealed record Parameter
{
    public Parameter(string name, long value)
    {
        Name = name;
        Kind = ParameterKind.Long;
        LongValue = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Kind = ParameterKind.Double;
        DoubleValue = value;
    }

    public Parameter(string name, string value)
    {
        Name = name;
        Kind = ParameterKind.String;
        StringValue = value;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    public string? StringValue { get; }

    /// <summary>
    /// Culture-invariant, so a double prints with a point on every device: 1.5 gives name=1.5,
    /// while the string 1.5 gives name="1.5". The "R" format keeps enough digits to read the same
    /// double back.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ParameterKind.Long => $"{Name}={LongValue.ToString(CultureInfo.InvariantCulture)}",
        ParameterKind.Double => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{StringValue}\"",
    };
}

/// <summary>The analytics SDK, as <see cref="FirebaseAnalyticsService"/> uses it.</summary>
public interface IFirebaseAnalyticsSdk
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void LogEvent(string name, Parameter[] parameters);

    void SetUserProperty(string name, string value);
}
