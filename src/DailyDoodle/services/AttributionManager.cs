using DailyDoodle.Platform;
using DailyDoodle.State;

namespace DailyDoodle.Services;

/// <summary>Connects the attribution SDK on start and on every resume, and sends its custom events.</summary>
public sealed class AttributionManager : SingletonComponent<AttributionManager>
{
    /// <summary>The attribution SDK key; a host setting, never built in.</summary>
    public static string API_KEY => GameServices.Settings.AttributionApiKey;

    protected override void Start() => DontDestroyOnLoad(GameObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) AttributionConnect();
    }

    public void AttributionConnect() => GameServices.Attribution.GetInstance(API_KEY).Connect();

    public void SendCustomEvent(string name) => GameServices.Attribution.GetInstance(API_KEY).SendCustomEvent(name);
}
