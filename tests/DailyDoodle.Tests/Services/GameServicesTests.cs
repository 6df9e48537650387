/*
 * Checks the static GameServices container: Reset must drop both settings and preferences, and the
 * settings' text form must not contain the ad key. Dispose resets the container after each test,
 * so one test's state does not reach the next.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime.Storage;
using Xunit;

namespace DailyDoodle.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    public void Dispose() => GameServices.Reset();

    [Fact]
    public void Reset_leaves_nothing_of_the_last_game_in_the_container()
    {
        // Zero differs from the 60 second default, so a deadline that survived Reset would show.
        GameServices.Settings = new ServiceSettings { AdSdkKey = "secret", FollowUrl = "https://example.org", GifFetchDeadline = TimeSpan.Zero };
        GameServices.Preferences.SetInt("ClearedLevel", 9);

        GameServices.Reset();

        Assert.Equal(new ServiceSettings(), GameServices.Settings);
        Assert.Equal("", GameServices.Settings.AdSdkKey);
        Assert.Equal(TimeSpan.FromSeconds(60), GameServices.Settings.GifFetchDeadline);
        Assert.False(Preferences.HasKey("ClearedLevel"));
    }

    [Fact]
    public void The_settings_never_show_the_ad_key_as_text() =>
        Assert.DoesNotContain("secret", new ServiceSettings { AdSdkKey = "secret" }.ToString());
}
