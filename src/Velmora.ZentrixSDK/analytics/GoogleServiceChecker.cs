using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>Runs the SDK's dependency check once at start-up and publishes its outcome.</summary>
[InjectService(Package = "VlmFirebase")]
[StartupService]
public sealed class GoogleServiceChecker : Behaviour, IStartup
{
    private DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    // Written after the status on the completing thread; the volatile write publishes the status with it.
    private volatile bool isFinishedChecking;

    /// <summary>The check's outcome; final once <see cref="IsFinishedChecking"/> is true. Default value: UnavailableOther.</summary>
    public DependencyStatus DependencyStatus => dependencyStatus;

    public bool IsFinishedChecking => isFinishedChecking;

    public void Startup() =>
        FirebaseSdk.App.CheckAndFixDependenciesAsync().ContinueWith(OnChecked, TaskContinuationOptions.ExecuteSynchronously);

    private void OnChecked(Task<DependencyStatus> check)
    {
        // A check that failed outright reports no status of its own: treat it as "any other reason".
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        _ = check.Exception;
        dependencyStatus = status;
        isFinishedChecking = true;
        if (status != DependencyStatus.Available)
            Log.Error("Could not resolve all Firebase dependencies: " + status);
    }
}
