/*
 * Plays a push service from local files, with one background thread doing the deliveries. Run
 * calls Poll at each interval; Poll first raises the token event if it is due, then passes inbox
 * files to Deliver, which parses one, raises the message event and moves the file away.
 * Subscriptions run on pool threads instead and share the topic list with its readers under
 * topicsGate. The constructor prepares folders and topics before it starts the thread, and Dispose
 * stops that thread.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using RampFling.Engine;
using RampFling.Engine.Storage;
using Velmora.ZentrixSDK.Firebase;

namespace RampFling.LocalSdks;

/// <summary>
/// The push-messaging SDK. A registration token is made once and kept in sdk/push-token; it is delivered on
/// a worker thread once a token handler listens. Every JSON file dropped into sdk/inbox/ becomes one message,
/// delivered on the same worker thread, then moved to sdk/inbox/done/ (or sdk/inbox/rejected/ when it is not
/// a message). Topic subscriptions are kept in sdk/push-topics.json.
/// </summary>
/// <remarks>
/// An inbox file looks like
/// <c>{"notification":{"title":"…","body":"…"},"from":"…","link":"https://…","data":{"key":"value"}}</c>;
/// every member is optional.
/// </remarks>
internal sealed class LocalMessaging : IFirebaseMessagingSdk, IDisposable
{
    private readonly LocalSdkOptions options;
    private readonly string sdkDir;
    private readonly string inbox;
    private readonly string done;
    private readonly string rejected;
    private readonly string topicsPath;
    /// <summary>
    /// Guards topics and the writing of its file.
    /// </summary>
    private readonly object topicsGate = new();
    private readonly List<string> topics;
    private readonly ManualResetEventSlim stop = new();
    private readonly Thread thread;

    // Inbox files handled but not moved out of the inbox (a read-only data dir); used only inside Poll.
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);
    /// <summary>
    /// Volatile because the app sets it on its own thread while the worker reads it in Poll.
    /// </summary>
    private volatile bool tokenRegistration;
    /// <summary>
    /// This flag and the token are used only within Poll, so they have no lock.
    /// </summary>
    private bool tokenDelivered;
    private string? token;

    public LocalMessaging(LocalSdkOptions options, string sdkDir)
    {
        this.options = options;
        this.sdkDir = sdkDir;
        inbox = Path.Combine(sdkDir, "inbox");
        done = Path.Combine(inbox, "done");
        rejected = Path.Combine(inbox, "rejected");
        topicsPath = Path.Combine(sdkDir, "push-topics.json");
        try
        {
            Directory.CreateDirectory(done);
            Directory.CreateDirectory(rejected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The suite has said the sdk folder cannot be made; the inbox then stays empty.
        }
        topics = ReadTopics();
        // The thread starts last, because Poll may read the paths, options and token state from
        // then on.
        thread = new Thread(Run) { IsBackground = true, Name = "push messaging" };
        thread.Start();
    }

    public bool TokenRegistrationOnInitEnabled
    {
        get => tokenRegistration;
        set => tokenRegistration = value;
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>The topics subscribed so far, in order.</summary>
    public IReadOnlyList<string> Topics
    {
        get
        {
            // The copy is made under the lock, so a caller can walk it while a subscription adds
            // to the list.
            lock (topicsGate)
                return [.. topics];
        }
    }

    public Task SubscribeAsync(string topic) => Task.Run(() =>
    {
        // Check, add and save share one lock: a topic is listed once, and two subscriptions cannot
        // save their lists in the wrong order. A topic already present returns without writing.
        lock (topicsGate)
        {
            if (topics.Contains(topic))
                return;
            topics.Add(topic);
            SafeFile.Replace(topicsPath, JsonSerializer.SerializeToUtf8Bytes(topics), progress: false);
        }
    });

    /// <summary>One pass of the worker: the token if due, then every settled inbox file. Also what the tests drive.</summary>
    internal void Poll()
    {
        // Due only when registration is enabled and a handler is attached; until then each pass
        // checks again.
        if (!tokenDelivered && tokenRegistration && TokenReceived is { } onToken)
        {
            token ??= LoadOrMakeToken();
            // Set before the handler runs, so one that throws does not get the token a second
            // time; its exception ends this pass and the inbox waits for the next.
            tokenDelivered = true;
            onToken(this, new TokenReceivedEventArgs(token));
        }
        // Without a listener the files stay in the inbox and wait for one.
        if (MessageReceived is null)
            return;
        string[] files;
        try
        {
            // Searches the top folder only, so files already in done and rejected are not picked
            // up again.
            files = Directory.GetFiles(inbox, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // Name order decides delivery order, by character code: 10.json goes before 2.json.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // A file written very recently may still be growing, so it is left for a later pass.
            // With a settle time of 2 seconds, one written 1 second ago waits.
            if (stuck.Contains(file) || DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < options.InboxSettleTime)
                continue;
            Deliver(file);
        }
    }

    private void Deliver(string file)
    {
        FirebaseMessage message;
        try
        {
            message = ParseMessage(File.ReadAllText(file));
        }
        // InvalidOperationException: JSON whose escapes are not UTF-16 text (a lone surrogate).
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push inbox: {Path.GetFileName(file)} is not a message ({e.Message}); moved to inbox/rejected/.");
            MoveInto(file, rejected);
            return;
        }
        // An exception from a handler passes on after the move and ends the pass in Poll; the
        // files after this one wait for the next interval.
        try
        {
            MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
        }
        finally
        {
            // Delivered once, even when a handler fails, so a bad handler cannot make it repeat every poll.
            MoveInto(file, done);
        }
    }

    /// <summary>
    /// Strict on shape: a wrong type throws FormatException, which Deliver turns into a rejected
    /// file. An empty object is valid and gives a null Notification, From and Link and an empty
    /// data list.
    /// </summary>
    internal static FirebaseMessage ParseMessage(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("a message is one JSON object");
        FirebaseNotification? notification = null;
        if (root.TryGetProperty("notification", out var n))
        {
            if (n.ValueKind != JsonValueKind.Object)
                throw new FormatException("\"notification\" must be an object");
            notification = new FirebaseNotification(OptionalString(n, "title"), OptionalString(n, "body"));
        }
        Uri? link = null;
        // A missing or null link stops at the first test, so link keeps its null and TryCreate is
        // not called.
        if (OptionalString(root, "link") is { } linkText && !Uri.TryCreate(linkText, UriKind.Absolute, out link))
            throw new FormatException("\"link\" must be an absolute URI");
        var data = new List<KeyValuePair<string, string>>();
        if (root.TryGetProperty("data", out var d))
        {
            if (d.ValueKind != JsonValueKind.Object)
                throw new FormatException("\"data\" must be an object of strings");
            // Entries keep their file order, and a repeated key stays as two entries.
            foreach (var entry in d.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"data \"{entry.Name}\" must be a string");
                data.Add(new(entry.Name, entry.Value.GetString()!));
            }
        }
        return new FirebaseMessage { Notification = notification, From = OptionalString(root, "from"), Link = link, Data = data };
    }

    private static string? OptionalString(JsonElement obj, string name)
    {
        // Absent and JSON null both mean no value; an empty string is returned as it is.
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.String)
            throw new FormatException($"\"{name}\" must be a string");
        return v.GetString();
    }

    private void MoveInto(string file, string dir)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var target = Path.Combine(dir, Path.GetFileName(file));
        // Finds a free name so that an earlier file is kept: with a.json and a-1.json in the
        // folder, the next a.json becomes a-2.json.
        for (var i = 1; File.Exists(target); i++)
            target = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{name}-{i}.json"));
        try
        {
            File.Move(file, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is, it would be handled again at every poll: it is skipped for the rest of the run.
            stuck.Add(file);
            Log.Error($"Push inbox: {Path.GetFileName(file)} could not be moved to {target} ({e.Message}); it is not handled again in this run.");
        }
    }

    private string LoadOrMakeToken()
    {
        var path = Path.Combine(sdkDir, "push-token");
        try
        {
            if (File.Exists(path))
            {
                // A blank file counts as no token, and a new one replaces it.
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0)
                    return kept;
            }
            // 96 random bytes encode to 128 Base64 characters, so the token is 134 long with its
            // prefix; plus and slash are swapped for characters that need no escaping in URLs.
            var made = "local-" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(96)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
            SafeFile.Replace(path, Encoding.UTF8.GetBytes(made), progress: false);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The push token in {path} cannot be kept ({e.Message}); this run uses a fresh one.");
            // This token is held in memory only, so it does not outlast the run; 32 bytes give 64
            // hex digits after the prefix.
            return "local-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        }
    }

    private List<string> ReadTopics()
    {
        if (!File.Exists(topicsPath))
            return [];
        try
        {
            // A file holding just null deserializes to null and counts as an empty list.
            return JsonSerializer.Deserialize<List<string>>(File.ReadAllText(topicsPath)) ?? [];
        }
        catch (JsonException e)
        {
            try
            {
                // Moved out of the way so the next subscription does not write over the damaged
                // file.
                var aside = SafeFile.MoveAside(topicsPath, progress: false);
                Log.Error($"{topicsPath} is not a topic list ({e.Message}); moved to {aside}.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{topicsPath} is not a topic list ({e.Message}) and cannot be moved aside ({move.Message}); no topics this run.");
            }
            return [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{topicsPath} cannot be read ({e.Message}); no topics this run.");
            return [];
        }
    }

    private void Run()
    {
        // Wait returns false when the interval runs out and true once stop is set, so the first
        // pass comes one interval after the start, and Dispose ends the loop without waiting out
        // the interval.
        while (!stop.Wait(options.InboxPollInterval))
        {
            try
            {
                Poll();
            }
            catch (Exception e)
            {
                // Caught here because an exception leaving the thread would end the process; the
                // loop goes on with the next pass.
                Log.Error($"Push messaging worker: {e}");
            }
        }
    }

    public void Dispose()
    {
        stop.Set();
        // Gives a pass in progress up to five seconds to finish.
        thread.Join(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }
}
