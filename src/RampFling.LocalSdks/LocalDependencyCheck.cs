using Velmora.ZentrixSDK.Firebase;

namespace RampFling.LocalSdks;

/// <summary>The dependency check: a short wait on a worker thread, then the status the options name.</summary>
internal sealed class LocalDependencyCheck(LocalSdkOptions options) : IFirebaseAppSdk
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        await Task.Delay(options.DependencyCheckDelay).ConfigureAwait(false);
        return options.DependencyStatus;
    });
}
