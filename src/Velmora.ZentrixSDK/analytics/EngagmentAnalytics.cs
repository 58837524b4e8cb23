/*
 * Turns the current values of a shared context into named song events. A caller fills Context and
 * then calls one of the event methods, which starts a ParamBuilder with Song(), chains on the
 * parameter groups that event needs, and passes the finished dictionary to LogEvent. Values are
 * read at the moment of the call, so the context must be filled first; later changes do not affect
 * an event already sent.
 */
namespace Velmora.ZentrixSDK.Core.Analytics;

/// <summary>
/// Builds each engagement event from <see cref="Context"/> and sends it through whatever answers
/// <see cref="IAnalytics"/>. Strings go as they are (unset ones as null); integers go as 32-bit values.
/// </summary>
[InjectService]
public class EngagmentAnalytics : IEngagementAnalytics
{
    public const string EVENT_SONG_START = "song_start";
    public const string EVENT_SONG_END = "song_end";
    public const string EVENT_SONG_RESULT = "song_result";
    public const string EVENT_SONG_FAILED = "song_fail";
    public const string EVENT_SONG_REVIVE = "song_revive";
    public const string EVENT_SONG_SUGGEST_SHOW = "song_suggest_show";
    public const string EVENT_SONG_SUGGEST_CLICK = "song_suggest_click";
    public const string EVENT_SONG_PREVIEW = "song_preview";
    public const string EVENT_SONG_PREVIEW_CLICK = "song_preview_click";
    public const string EVENT_SONG_IMPRESSION = "song_impression";
    public const string EVENT_SONG_CLICK = "song_click";
    public const string EVENT_SONG_AP = "song_ap";
    public const string EVENT_SONG_IMPRESSION_CONTINUE = "continue_impression";
    public const string EVENT_SONG_UNLOCK = "song_unlock";

    private readonly EngagementContext m_context = new();

    public EngagementContext Context => m_context;

    /// <summary>
    /// The event methods all send through this one virtual method, so an override sees each of
    /// them. The sink is looked up again on every call; when the lookup gives null, the event is
    /// dropped without a log line.
    /// </summary>
    public virtual void LogEvent(string eventName, OrderedDictionary<string, object?> param) =>
        Bootstrap.GetService<IAnalytics>()?.LogEvent(eventName, param);

    public void LogEventSongStart() => LogEvent(EVENT_SONG_START, Song().ItemSource().Unlock().Params);

    public void LogEventSongEnd() => LogEvent(EVENT_SONG_END, Song().Unlock().Params);

    public void LogEventSongResult() => LogEvent(EVENT_SONG_RESULT, Song().Unlock().Result().Params);

    /// <summary>
    /// The largest event, with 15 parameters: four from Song(), one from Unlock(), seven from
    /// Result() and the three added here.
    /// </summary>
    public void LogEventSongFailed() =>
        LogEvent(EVENT_SONG_FAILED, Song().Unlock().Result()
            .Add("challenge", m_context.Challenge)
            .Add("obstacle", m_context.Obstacle)
            .Add("AbleToContinue", m_context.AbleToContinue).Params);

    public void LogEventSongRevive() => LogEvent(EVENT_SONG_REVIVE, Song().Unlock().Params);

    public void LogEventSongSuggestShow() => LogEvent(EVENT_SONG_SUGGEST_SHOW, Song().ItemSource().Unlock().Params);

    public void LogEventSongSuggestClick() => LogEvent(EVENT_SONG_SUGGEST_CLICK, Song().ItemSource().Unlock().Params);

    public void LogEventSongPreview() => LogEvent(EVENT_SONG_PREVIEW, Song().ItemSource().Unlock().Params);

    public void LogEventSongPreviewClick() => LogEvent(EVENT_SONG_PREVIEW_CLICK, Song().ItemSource().Unlock().Params);

    public void LogEventSongImpression() => LogEvent(EVENT_SONG_IMPRESSION, Song().Unlock().Params);

    public void LogEventSongClick() => LogEvent(EVENT_SONG_CLICK, Song().ItemSource().Unlock().Params);

    public void LogEventSongAp() =>
        LogEvent(EVENT_SONG_AP, Song().ItemSource().Unlock().Add("response_time", m_context.ResponseTime).Params);

    public void LogEventContinueImpression() => LogEvent(EVENT_SONG_IMPRESSION_CONTINUE, Song().ItemSource().Unlock().Params);

    /// <summary>
    /// Unlock comes before ItemSource here, the reverse of the other events that carry both. The
    /// dictionary keeps insertion order, so swapping the calls changes the order the sink receives.
    /// </summary>
    public void LogEventUnlockSong() =>
        LogEvent(EVENT_SONG_UNLOCK, Song().Unlock().ItemSource().Add("num_accumulate", m_context.NumAccumulate).Params);

    /// <summary>The four song parameters every event starts with.</summary>
    private ParamBuilder Song() => new ParamBuilder(m_context)
        .Add("song_id", m_context.SongId)
        .Add("song_name", m_context.SongName)
        .Add("type_song", m_context.SongType)
        .Add("level", m_context.Level);

    /// <summary>
    /// Chaining works although this is a struct: each returned copy holds a reference to the same
    /// dictionary, so every Add lands in one Params. Create it through the constructor, because a
    /// default value would have a null Params.
    /// </summary>
    private readonly struct ParamBuilder(EngagementContext context)
    {
        public OrderedDictionary<string, object?> Params { get; } = [];

        public ParamBuilder Add(string key, object? value)
        {
            // Add throws on a key that is already present, so a group may appear only once in a
            // chain; calling Unlock() twice would fail on "unlock".
            Params.Add(key, value);
            return this;
        }

        public ParamBuilder ItemSource() => Add("item_source", context.ItemSource);

        public ParamBuilder Unlock() => Add("unlock", context.Unlock);

        public ParamBuilder Result() => Add("progress", context.Progress)
            .Add("score", context.Score)
            .Add("playtime", context.PlayTime)
            .Add("note_midi", context.NoteMidi)
            .Add("playtime_midi", context.PlayTimeMidi)
            .Add("currency", context.Currency)
            .Add("type_currency", context.CurrencyType);
    }
}
