namespace Velmora.ZentrixSDK.Firebase;

/// <summary>The visible part of a push message.</summary>
public sealed record FirebaseNotification(string? Title, string? Body);

/// <summary>One incoming push message as the SDK hands it over.</summary>
public sealed record FirebaseMessage
{
    public FirebaseNotification? Notification { get; init; }

    public string? From { get; init; }

    public Uri? Link { get; init; }

    /// <summary>The data map, in the order the sender wrote it.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Data { get; init; } = [];
}

public sealed class MessageReceivedEventArgs(FirebaseMessage message) : EventArgs
{
    public FirebaseMessage Message { get; } = message;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>The push-messaging SDK, as <see cref="FirebaseMessagingService"/> uses it. Its events fire on SDK threads.</summary>
public interface IFirebaseMessagingSdk
{
    /// <summary>Whether the SDK registers for a token when it initialises.</summary>
    bool TokenRegistrationOnInitEnabled { get; set; }

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    Task SubscribeAsync(string topic);
}
