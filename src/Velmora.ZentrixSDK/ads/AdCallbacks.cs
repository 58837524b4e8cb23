using RampFling.Engine;

namespace Velmora.ZentrixSDK.Ironsrc;

/// <summary>
/// Raises the ad services' callback lists. A subscriber that throws ends the call there: the subscribers
/// after it are not called, one error line names the failure, and the SDK's event is finished normally.
/// </summary>
internal static class AdCallbacks
{
    public static void SafeInvoke(Action? callbacks)
    {
        if (callbacks is null)
            return;
        try
        {
            callbacks();
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    public static void SafeInvolke(Action<string>? callbacks, string error)
    {
        if (callbacks is null)
            return;
        try
        {
            callbacks(error);
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    public static void SafeInvolke(Action<string, string, int>? callbacks, string placement, string rewardName, int amount)
    {
        if (callbacks is null)
            return;
        try
        {
            callbacks(placement, rewardName, amount);
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    private static void Failed(Exception e) => Log.Error("Ads Analytics error: " + e.Message);
}
