/*
 * Logs attribution calls in one list shared by all instances, with the key as prefix to tell them
 * apart.
 */
using DailyDoodle.Platform;

namespace DailyDoodle.Tests.Fakes;

/// <summary>Records every call as "key:connect" or "key:custom name".</summary>
public sealed class FakeAttribution : IAttributionSdk
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Getting an instance is not logged; only calls made on it are.
    /// </summary>
    public IAttributionInstance GetInstance(string apiKey) => new Instance(this, apiKey);

    private sealed class Instance(FakeAttribution owner, string key) : IAttributionInstance
    {
        public void Connect() => owner.Calls.Add($"{key}:connect");
        public void SendCustomEvent(string name) => owner.Calls.Add($"{key}:custom {name}");
    }
}
