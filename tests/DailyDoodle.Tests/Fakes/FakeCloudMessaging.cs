/*
 * Lets a test raise messaging events by hand and count the handlers attached, for instance to spot
 * a missing or doubled subscription.
 */
using DailyDoodle.Platform;

namespace DailyDoodle.Tests.Fakes;

public sealed class FakeCloudMessaging : ICloudMessagingService
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>
    /// The event is null without subscribers, hence the fallback to 0.
    /// </summary>
    public int TokenHandlers => TokenReceived?.GetInvocationList().Length ?? 0;
    public int MessageHandlers => MessageReceived?.GetInvocationList().Length ?? 0;

    public void RaiseToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));
    public void RaiseMessage() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(new Dictionary<string, string>()));
}
