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
    /// <summary>Where the tip sits in each pen picture unless the skins' file says otherwise.</summary>
    public static readonly Vector2 DefaultPenTipPivot = new(24 / 256f, 24 / 256f);

    /// <summary>Where the tip sits in each pen picture (fractions, x right, y up); the pen image's pivot. Read with
    /// the skins, for the running game's files.</summary>
    public static Vector2 PenTipPivot => Engine.HasCurrent ? Held(Engine.Current.Resources).PenTipPivot : DefaultPenTipPivot;

    public static SkinsFile? ReadSkins() => Read("skins", ReadSkins);

    public static RoomsFile? ReadRooms() => Read("rooms", ReadRooms);

    internal static SkinsFile? ParseSkins(string json) => Parse(CurrentStore, json, "skins", ReadSkins);

    internal static RoomsFile? ParseRooms(string json) => Parse(CurrentStore, json, "rooms", ReadRooms);

    private static ResourceStore? CurrentStore => Engine.HasCurrent ? Engine.Current.Resources : null;

    /// <summary>The most skins, rooms and parts of a room a file may hold; the rest is left out with one line.</summary>
    public const int MaxEntries = 1000;

    /// <summary>How far a room part may lie outside the room picture, in room pixels.</summary>
    public const int MaxRoomCoordinate = 10_000;

    /// <summary>The pen skins with their pictures loaded, in authored (display and unlock) order.</summary>
    public static List<SkinImageSet> LoadSkins()
    {
        var file = ReadSkins();
        if (file?.TipPivot is [var x, var y] && x is >= 0 and <= 1 && y is >= 0 and <= 1) Held(Engine.Current.Resources).PenTipPivot = new Vector2(x, y);
        else if (file?.TipPivot is not null) Log.Warning("skins.json: tipPivot is not two fractions between 0 and 1; the default is kept.");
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

    /// <summary>Whether the install's skins and rooms each yield something to show, or the one line that says why not:
    /// checked before the game starts, as the stage list is.</summary>
    public static bool TryCheckAuthored(ResourceStore resources, out string problem)
    {
        foreach (var (name, count) in new (string, Func<string, int>)[]
                 {
                     ("skins", json => Parse(resources, json, "skins", ReadSkins)?.Skins.Count ?? 0),
                     ("rooms", json => Parse(resources, json, "rooms", ReadRooms)?.Rooms.Count ?? 0),
                 })
        {
            string file = resources.ContentFile(name) ?? $"assets/content/{name}.json";
            string? json;
            try { json = resources.LoadContent(name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the {name} file {file} cannot be read: {e.Message}";
                return false;
            }
            if (json is null)
            {
                problem = $"the {name} file {file} is missing; the installation is incomplete";
                return false;
            }
            if (count(json) == 0)
            {
                problem = $"the {name} file {file} holds nothing usable";
                return false;
            }
        }
        problem = "";
        return true;
    }

    private static SkinsFile ReadSkins(JsonElement e)
    {
        var skins = Entries(e, "skins", "skin", ReadSkin, static s => s.Id);
        return new(TipPivot(e), skins);
    }

    // a pivot that is not two numbers keeps the default, as a bad ink does
    private static float[]? TipPivot(JsonElement e)
    {
        try { return e.Floats("tipPivot"); }
        catch (JsonException x)
        {
            Log.Warning($"skins.json: tipPivot is left out: {x.Message}");
            return null;
        }
    }

    // the ink stays a JSON value, read field by field later: the document it came from is gone by then
    private static SkinData ReadSkin(JsonElement e) => new(e.Int("id"), e.Text("name") ?? "", Required(e, "applyed"), Required(e, "icon"),
        Required(e, "gift"), e.Field("ink")?.Clone());

    private static RoomsFile ReadRooms(JsonElement e) => new(Entries(e, "rooms", "room", ReadRoom, static r => r.Index));

    private static RoomData ReadRoom(JsonElement e) => new(e.Int("index"), Required(e, "name"), e.Text("nameCn"), e.Ints("size") ?? [],
        Required(e, "background"), Parts(e, "items"), Parts(e, "visibles"), e.Text("nameJp"));

    private static List<RoomPartData> Parts(JsonElement room, string name)
    {
        if (room.Field(name) is not { } list) return [];
        var parts = new List<RoomPartData>();
        int entry = 0;
        foreach (var p in JsonFields.Items(list, name).EnumerateArray())
        {
            if (++entry > MaxEntries) throw new JsonException($"'{name}' holds more than {MaxEntries} parts");
            // a room without one of its parts would be bought out of step, so a bad part costs the room
            if (p.ValueKind == JsonValueKind.Null) throw new JsonException($"'{name}' entry {entry} is empty");
            parts.Add(ReadPart(p, $"'{name}' entry {entry}"));
        }
        return parts;
    }

    private static RoomPartData ReadPart(JsonElement e, string where)
    {
        var rect = e.Ints("rect");
        if (rect is not [_, _, var w, var h] || w < 0 || h < 0 || rect.Any(static v => Math.Abs(v) > MaxRoomCoordinate))
            throw new JsonException($"{where}: 'rect' should be left, top, width and height in the room");
        var cracker = e.Ints("cracker");
        if (cracker is not null && (cracker.Length != 2 || cracker.Any(static v => Math.Abs(v) > MaxRoomCoordinate)))
            throw new JsonException($"{where}: 'cracker' should be an x and a y in the room");
        return new(e.Text("name") ?? "", Required(e, "sprite"), rect, e.Float("z"), cracker, e.Int("start"), e.Int("end", fallback: -1));
    }

    private static string Required(JsonElement e, string name) =>
        e.Text(name) is { Length: > 0 } text ? text : throw new JsonException($"'{name}' is missing");

    /// <summary>The entries of a list, each read by <paramref name="read"/>: an empty or bad entry, and one that repeats
    /// an earlier id, is left out with one line naming the file and the entry.</summary>
    private static List<T> Entries<T>(JsonElement root, string list, string what, Func<JsonElement, T> read, Func<T, int> id)
    {
        var items = new List<T>();
        if (root.Field(list) is not { } array) return items;
        var seen = new HashSet<int>();
        int entry = 0;
        foreach (var item in JsonFields.Items(array, list).EnumerateArray())
        {
            entry++;
            if (items.Count >= MaxEntries)
            {
                Log.Warning($"{list}.json: more than {MaxEntries} {list}; the rest from entry {entry} on are left out.");
                break;
            }
            if (item.ValueKind == JsonValueKind.Null)
            {
                Log.Warning($"{list}.json: entry {entry} is empty and is left out.");
                continue;
            }
            T value;
            try { value = read(item); }
            catch (JsonException x)
            {
                Log.Warning($"{list}.json: {what} entry {entry} is left out: {x.Message}");
                continue;
            }
            if (!seen.Add(id(value)))
            {
                Log.Warning($"{list}.json: entry {entry} repeats {what} id {id(value)}; the first one is kept.");
                continue;
            }
            items.Add(value);
        }
        return items;
    }

    private static T? Read<T>(string name, Func<JsonElement, T> read) where T : class
    {
        string? json;
        try { json = Resources.LoadContent(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"assets/content/{name}.json cannot be read: {e.Message}");
            return null;
        }
        if (json is null)
        {
            Log.Warning($"assets/content/{name}.json not found.");
            return null;
        }
        return Parse(Engine.Current.Resources, json, name, read);
    }

    // the start's check and each scene read the same files: the same text is read (and its bad entries told) once
    // per store, so a new game reads them afresh, and starts with the default pivot
    private sealed class ReadFiles
    {
        public readonly Dictionary<string, (string Json, object? File)> Last = new();
        public Vector2 PenTipPivot = DefaultPenTipPivot;
    }

    private static ReadFiles Held(ResourceStore resources) => resources.Kept.Get<ReadFiles>();

    private static T? Parse<T>(ResourceStore? resources, string json, string name, Func<JsonElement, T> read) where T : class
    {
        var held = resources is null ? new ReadFiles() : Held(resources);
        lock (held)
        {
            if (held.Last.TryGetValue(name, out var last) && string.Equals(last.Json, json, StringComparison.Ordinal)) return (T?)last.File;
            var file = ParseNow(json, name, read);
            held.Last[name] = (json, file);
            return file;
        }
    }

    private static T? ParseNow<T>(string json, string name, Func<JsonElement, T> read) where T : class
    {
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
