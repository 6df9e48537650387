using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Services;

/// <summary>Listens to the cloud-messaging service for the whole run; the game has no use for its messages yet.</summary>
public sealed class CloudMessagingManager : Behaviour
{
    private ICloudMessagingService? _service;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        _service = GameServices.CloudMessaging;
        _service.TokenReceived += OnTokenReceived;
        _service.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (_service is null) return;
        _service.TokenReceived -= OnTokenReceived;
        _service.MessageReceived -= OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) { }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) { }
}
