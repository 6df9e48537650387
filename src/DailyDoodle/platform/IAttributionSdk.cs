namespace DailyDoodle.Platform;

/// <summary>The attribution SDK: one instance per API key.</summary>
public interface IAttributionSdk
{
    IAttributionInstance GetInstance(string apiKey);
}

public interface IAttributionInstance
{
    void Connect();
    void SendCustomEvent(string name);
}
