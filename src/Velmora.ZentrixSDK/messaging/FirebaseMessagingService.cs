using System.Globalization;
using RampFling.Engine;
using Velmora.ZentrixSDK.Core;

namespace Velmora.ZentrixSDK.Firebase;

/// <summary>Push messaging: the SDK's two handlers, and the switch that subscribes to the topic.</summary>
public interface IFirebaseMessaging
{
    bool Enable { get; set; }

    void OnMessageReceived(object? sender, MessageReceivedEventArgs e);

    void OnTokenReceived(object? sender, TokenReceivedEventArgs token);
}

/// <summary>
/// Logs registration tokens and incoming messages while enabled; once switched on it subscribes to one topic.
/// The handlers run on SDK threads and only write log lines.
/// </summary>
[InjectService(Package = "VlmFirebase")]
[StartupService]
public sealed class FirebaseMessagingService : FirebaseService, IFirebaseMessaging
{
    private readonly string topic = "TestTopic";
    private bool m_enable;

    public override bool Enable
    {
        get => m_enable;
        set
        {
            m_enable = value;
            if (!value)
                return;
            // The subscription's result is not awaited; a failure is observed and dropped.
            FirebaseSdk.Messaging.SubscribeAsync(topic)
                .ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            Development.Log("Firebase Messaging Initialized");
        }
    }

    /// <summary>A registration token is a credential: enough of it to tell tokens apart, never the whole.</summary>
    public static string RedactToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return "(none)";
        var shown = token.Length > 6 ? token[..6] : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"{shown}... ({token.Length} characters)");
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        Log.Info("Firebase Received Registration Token: " + RedactToken(token.Token));

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var message = e.Message;
        if (message.Notification is { } notification)
        {
            Log.Info("title: " + notification.Title);
            Log.Info("body: " + notification.Body);
        }
        if (!string.IsNullOrEmpty(message.From))
            Log.Info("from: " + message.From);
        if (message.Link is { } link)
            Log.Info("link: " + link);
        if (message.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (var (key, value) in message.Data)
                Log.Info("  " + key + ": " + value);
        }
    }

    protected override void OnEnable()
    {
        var sdk = FirebaseSdk.Messaging;
        sdk.TokenRegistrationOnInitEnabled = true;
        sdk.MessageReceived += OnMessageReceived;
        sdk.TokenReceived += OnTokenReceived;
    }

    protected override void OnDisable() => RemoveHandlers();

    protected override void OnDestroy() => RemoveHandlers();

    private void RemoveHandlers()
    {
        var sdk = FirebaseSdk.Messaging;
        sdk.MessageReceived -= OnMessageReceived;
        sdk.TokenReceived -= OnTokenReceived;
    }
}
