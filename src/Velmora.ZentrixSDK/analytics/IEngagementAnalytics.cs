/*
 * Lists the song events a game can report. The methods take no arguments: callers set the values
 * on Context first, then call the method for the event, which reads them from there.
 */
namespace Velmora.ZentrixSDK.Core.Analytics;

/// <summary>The publisher's engagement event catalogue.</summary>
public interface IEngagementAnalytics
{
    EngagementContext Context { get; }

    void LogEventSongEnd();

    void LogEventSongStart();

    void LogEventSongResult();

    void LogEventSongFailed();

    void LogEventSongRevive();

    void LogEventSongSuggestClick();

    void LogEventSongSuggestShow();

    void LogEventSongPreview();

    void LogEventSongPreviewClick();

    void LogEventSongImpression();

    void LogEventSongClick();

    void LogEventSongAp();

    void LogEventContinueImpression();

    void LogEventUnlockSong();
}
