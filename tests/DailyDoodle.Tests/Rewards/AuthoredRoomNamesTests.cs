using System.Text.Json;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

public sealed class AuthoredRoomNamesTests
{
    [Fact]
    public void Every_authored_room_is_named_in_the_three_languages()
    {
        // the art tool rewrites rooms.json; a name it leaves out falls back to English in that language
        var file = Path.Combine(ResourceStore.FindResourcesFolder(AppContext.BaseDirectory)!, "..", "content", "rooms.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var room in doc.RootElement.GetProperty("rooms").EnumerateArray())
            foreach (var key in new[] { "name", "nameCn", "nameJp" })
                Assert.False(string.IsNullOrWhiteSpace(room.TryGetProperty(key, out var v) ? v.GetString() : null),
                    $"room {room.GetProperty("index")} has no {key}");
    }
}
