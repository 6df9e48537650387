using System.Numerics;
using System.Text.Json;
using DailyDoodle.Look;
using DailyDoodle.Runtime;

namespace DailyDoodle.Rewards;

/// <summary>One pen skin as authored in assets/content/skins.json: resource paths of its three pictures, and its ink
/// (read field by field, so a bad ink never costs the skin; see <see cref="PenInk.Read"/>).</summary>
public sealed record SkinData(int Id, string Name, string Applyed, string Icon, string Gift, JsonElement? Ink = null);

public sealed record SkinsFile(float[]? TipPivot, List<SkinData> Skins);

/// <summary>A room picture part as authored: rect is left, top, width, height in room pixels (y down).</summary>
public sealed record RoomPartData(string Name, string Sprite, int[] Rect, float Z, int[]? Cracker, int Start = 0, int End = -1);

public sealed record RoomData(int Index, string Name, string? NameCn, int[] Size, string Background, List<RoomPartData> Items, List<RoomPartData> Visibles,
    string? NameJp = null);

public sealed record RoomsFile(List<RoomData> Rooms);

/// <summary>The authored reward data, read from assets/content.</summary>
public static class RewardContent
{
    /// <summary>Where the tip sits in each pen picture (fractions, x right, y up); the pen image's pivot.</summary>
    public static Vector2 PenTipPivot { get; private set; } = new(24 / 256f, 24 / 256f);

    public static SkinsFile? ReadSkins() => Read("skins", ReadSkins);

    public static RoomsFile? ReadRooms() => Read("rooms", ReadRooms);

    /// <summary>The pen skins with their pictures loaded, in authored (display and unlock) order.</summary>
    public static List<SkinImageSet> LoadSkins()
    {
        var file = ReadSkins();
        if (file?.TipPivot is [var x, var y]) PenTipPivot = new Vector2(x, y);
        var skins = new List<SkinImageSet>();
        foreach (var s in file?.Skins ?? [])
            skins.Add(new SkinImageSet
            {
                Id = s.Id,
                Applyed = Resources.LoadSprite(s.Applyed),
                CollectionIcon = Resources.LoadSprite(s.Icon),
                GiftPageSprite = Resources.LoadSprite(s.Gift),
                Ink = PenInk.Read(s.Ink, $"skin {s.Id}"),
            });
        if (skins.Count == 0) Log.Warning("assets/content/skins.json has no pen skins.");
        return skins;
    }

    // a missing field reads as null or zero, as the file's readers expect
    private static SkinsFile ReadSkins(JsonElement e) => new(e.Floats("tipPivot"), e.List("skins", ReadSkin)!);

    // the ink stays a JSON value, read field by field later: the document it came from is gone by then
    private static SkinData ReadSkin(JsonElement e) => new(e.Int("id"), e.Text("name")!, e.Text("applyed")!, e.Text("icon")!,
        e.Text("gift")!, e.Field("ink")?.Clone());

    private static RoomsFile ReadRooms(JsonElement e) => new(e.List("rooms", ReadRoom)!);

    private static RoomData ReadRoom(JsonElement e) => new(e.Int("index"), e.Text("name")!, e.Text("nameCn"), e.Ints("size")!,
        e.Text("background")!, e.List("items", ReadPart)!, e.List("visibles", ReadPart)!, e.Text("nameJp"));

    private static RoomPartData ReadPart(JsonElement e) => new(e.Text("name")!, e.Text("sprite")!, e.Ints("rect")!, e.Float("z"),
        e.Ints("cracker"), e.Int("start"), e.Int("end", fallback: -1));

    private static T? Read<T>(string name, Func<JsonElement, T> read) where T : class
    {
        var json = Resources.LoadContent(name);
        if (json is null)
        {
            Log.Warning($"assets/content/{name}.json not found.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, JsonFields.Lenient);
            return doc.RootElement.ValueKind == JsonValueKind.Null ? null : read(doc.RootElement);
        }
        catch (JsonException e)
        {
            Log.Error($"{name}.json could not be read: {e.Message}");
            return null;
        }
    }
}
