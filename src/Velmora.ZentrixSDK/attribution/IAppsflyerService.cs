/*
 * Start-up and conversion-callback entry points that each platform's attribution variant
 * implements.
 */
namespace Velmora.ZentrixSDK.Appsflyer;

public interface IAppsflyerService
{
    void Init(string devKey, string ituneId);

    void AppsFlyerTrackerCallbacks();
}
