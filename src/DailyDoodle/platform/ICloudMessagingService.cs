/*
 * Brings push traffic to the game through two events, carrying a token string or a
 * string-to-string map; there is no method to call, so listeners must subscribe.
 */
namespace DailyDoodle.Platform;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(IReadOnlyDictionary<string, string> data) : EventArgs
{
    public IReadOnlyDictionary<string, string> Data { get; } = data;
}

/// <summary>Push messages from a server; the game only listens.</summary>
public interface ICloudMessagingService
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}
