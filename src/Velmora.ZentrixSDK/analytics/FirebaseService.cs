using System.Collections;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>
/// Base of the services that sit on the analytics SDK: the start-up hook waits, frame by frame, for the
/// dependency check and switches the service on only if the SDK is available.
/// </summary>
public abstract class FirebaseService : Behaviour, IStartup
{
    public void Startup() => StartCoroutine(LazyStartup());

    public IEnumerator LazyStartup()
    {
        var checker = Bootstrap.Instance?.GetRequiredService<GoogleServiceChecker>();
        if (checker is null)
            yield break;
        while (!checker.IsFinishedChecking)
            yield return null;
        if (checker.DependencyStatus == DependencyStatus.Available)
            Enable = true;
    }

    /// <summary>Writing true switches the service on.</summary>
    public abstract bool Enable { get; set; }
}
