using DailyDoodle.Platform;

namespace DailyDoodle.Desktop.Services;

/// <summary>No push server reaches a desktop game: handlers are accepted and never called.</summary>
public sealed class DesktopCloudMessaging : ICloudMessagingService
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add { } remove { } }
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
}
