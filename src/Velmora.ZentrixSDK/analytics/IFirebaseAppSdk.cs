namespace Velmora.ZentrixSDK.Firebase;

/// <summary>The outcome of the SDK's dependency check: 0 is available, everything else is a reason it is not.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The analytics SDK's platform check, as <see cref="GoogleServiceChecker"/> uses it.</summary>
public interface IFirebaseAppSdk
{
    /// <summary>Checks and, where it can, repairs the SDK's dependencies; completes later on a thread of the SDK's choosing.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
