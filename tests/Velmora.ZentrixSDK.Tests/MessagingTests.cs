/*
 * Checks what the host's messaging service logs when push messages and registration tokens arrive.
 * A recording SDK takes the place of Firebase before the host starts, and its deliver calls return
 * only after the handlers have run, so the log can be read straight afterwards. Tests clear the
 * log after the start to leave out the host's own lines.
 */
using RampFling.Engine;
using Velmora.ZentrixSDK.Firebase;

namespace Velmora.ZentrixSDK.Tests;

public sealed class MessagingTests : HostTest
{
    private readonly RecordingSdk sdk = new();

    /// <summary>
    /// Runs after the base constructor, whose resets would otherwise remove the SDK again.
    /// </summary>
    public MessagingTests() => sdk.Install();

    /// <summary>
    /// An empty title is still logged when there is a notification, while an empty From gives no
    /// line at all.
    /// </summary>
    public static TheoryData<FirebaseMessage, string[]> Messages => new()
    {
        { new FirebaseMessage { Data = [new("a", "1"), new("b", "2")] }, ["data:", "  a: 1", "  b: 2"] },
        { new FirebaseMessage { Notification = new FirebaseNotification("", "body text") }, ["title: ", "body: body text"] },
        {
            new FirebaseMessage
            {
                Notification = new FirebaseNotification("Hi", "There"),
                From = "/topics/TestTopic",
                Link = new Uri("https://example.com/offer"),
                Data = [new("k", "v")],
            },
            ["title: Hi", "body: There", "from: /topics/TestTopic", "link: https://example.com/offer", "data:", "  k: v"]
        },
        { new FirebaseMessage { From = "" }, [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_is_logged_line_by_line(FirebaseMessage message, string[] lines)
    {
        StartHost();
        ClearLog();
        sdk.DeliverMessage(message);
        Assert.Equal(lines.Select(l => (LogLevel.Info, l)), Logged);
    }

    [Fact]
    public void The_registration_token_is_logged_redacted()
    {
        // The token must appear as its first six characters and its length only.
        StartHost();
        Assert.True(sdk.TokenRegistrationOnInitEnabled);
        const string token = "fcmTok3n:APA91bSECRETSECRETSECRETSECRET";
        ClearLog();
        sdk.DeliverToken(token);
        Assert.Equal([$"Firebase Received Registration Token: fcmTok... ({token.Length} characters)"], AllLines());
        Assert.DoesNotContain(AllLines(), l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_on_subscribes_to_the_topic_and_disabling_stops_listening()
    {
        StartHost();
        Assert.Contains("Subscribe TestTopic", sdk.Journal);
        Assert.Contains("Firebase Messaging Initialized", AllLines());

        // Disabling comes before the log is cleared, so only lines caused by the two deliveries
        // would count.
        Service<FirebaseMessagingService>().Enabled = false;
        ClearLog();
        sdk.DeliverMessage(new FirebaseMessage { From = "sender" });
        sdk.DeliverToken("abcdefghijkl");
        Assert.Empty(AllLines());
    }
}
