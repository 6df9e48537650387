/*
 * Runs the whole reward art build from one call: it renders pictures into assets/Resources and
 * writes the JSON that names and places them. Skins and rooms each follow the same path, looping
 * over a design table, saving the pictures and writing an entry that points to them. For rooms the
 * order matters, because the rectangle written for a part is known only once its picture has been
 * drawn and cropped. Paths in the JSON are relative to the resources folder and carry no
 * extension, so they must be built from the same id, key or name as the file.
 */
using System.Text.Json;
using SkiaSharp;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>
/// Builds the reward pictures (pen skins, gift bar, diamonds, rooms, collection chrome) and the authored
/// data that places them: assets/content/skins.json and assets/content/rooms.json.
/// </summary>
public static class RewardArt
{
    public static void Generate(string repoRoot)
    {
        var resources = Path.Combine(repoRoot, "assets", "Resources");
        var content = Path.Combine(repoRoot, "assets", "content");
        // File.Create does not make missing folders, so the content folder must exist before
        // either JSON file is opened.
        Directory.CreateDirectory(content);

        WriteSkins(resources, content);
        GiftArt.Generate(resources);
        WriteRooms(resources, content);
        AppIcon.Generate(resources, Path.Combine(repoRoot, "ship", "windows", "daily-doodle.ico"));
    }

    private static void WriteSkins(string resources, string content)
    {
        foreach (var skin in PenSkins.All)
        {
            // Two digits, so id 0 becomes "00". The second loop below formats ids the same way;
            // the two must match or the JSON would point to missing pictures.
            var id = $"{skin.Id:D2}";
            Picture.Save(Path.Combine(resources, "skins", "pen", id + ".png"), 256, 256, s => PenSkins.DrawApplied(s, skin));
            Picture.Save(Path.Combine(resources, "skins", "icon", id + ".png"), 256, 256, s => PenSkins.DrawIcon(s, skin));
            Picture.Save(Path.Combine(resources, "skins", "gift", id + ".png"), 512, 512, s => PenSkins.DrawGift(s, skin));
        }

        // File.Create empties an existing file. The writer is declared after the stream and so is
        // disposed first, flushing its buffer while the stream is still open.
        using var stream = File.Create(Path.Combine(content, "skins.json"));
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("tipPivot");
        // 24/256 is 0.09375 and is written as 0.0938, which is 24.01 pixels on a 256 picture.
        w.WriteNumberValue(Math.Round(PenSkins.TipPivotX, 4));
        w.WriteNumberValue(Math.Round(PenSkins.TipPivotY, 4));
        w.WriteEndArray();
        w.WriteStartArray("skins");
        foreach (var skin in PenSkins.All)
        {
            var id = $"{skin.Id:D2}";
            w.WriteStartObject();
            w.WriteNumber("id", skin.Id);
            w.WriteString("name", skin.Name);
            // The key is part of the file format exactly as spelled; whatever reads the file has
            // to use the same spelling.
            w.WriteString("applyed", $"skins/pen/{id}");
            w.WriteString("icon", $"skins/icon/{id}");
            w.WriteString("gift", $"skins/gift/{id}");
            WriteInk(w, PenInks.For(skin.Id));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteInk(Utf8JsonWriter w, PenInk ink)
    {
        // Must be called inside an open object, since it adds a named property to it.
        w.WriteStartObject("ink");
        w.WriteString("color", ink.Color);
        w.WriteNumber("width", ink.Width);
        w.WriteString("style", ink.Style);
        // An ink without extra colours gets no "colors" key at all, as with the pencil, so a
        // reader must accept its absence. "dust" is always written, even when empty.
        if (ink.Colors.Length > 0)
        {
            w.WriteStartArray("colors");
            foreach (var c in ink.Colors) w.WriteStringValue(c);
            w.WriteEndArray();
        }
        w.WriteStartArray("dust");
        foreach (var c in ink.Dust) w.WriteStringValue(c);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteRooms(string resources, string content)
    {
        using var stream = File.Create(Path.Combine(content, "rooms.json"));
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("rooms");
        foreach (var room in RoomArt.All)
        {
            var dir = Path.Combine(resources, "rooms", room.Key);
            // The bare room is saved at full size, uncropped, because its entry carries the room's
            // size and no rectangle.
            using (var bare = Picture.Render(RoomArt.Width, RoomArt.Height, room.Base))
                Picture.Write(bare, Path.Combine(dir, "base.png"));

            w.WriteStartObject();
            w.WriteNumber("index", room.Index);
            w.WriteString("name", room.Name);
            w.WriteString("nameCn", room.NameCn);
            w.WriteString("nameJp", room.NameJp);
            w.WriteStartArray("size");
            w.WriteNumberValue(RoomArt.Width);
            w.WriteNumberValue(RoomArt.Height);
            w.WriteEndArray();
            w.WriteString("background", $"rooms/{room.Key}/base");
            w.WriteStartArray("items");
            for (int i = 0; i < room.Items.Count; i++)
            {
                var item = room.Items[i];
                // The number is the position in the list plus one, so the bedroom's first item is
                // item01_rug. Reordering items renames their pictures, and nothing here deletes
                // the old ones.
                var file = $"item{i + 1:D2}_{item.Name.ToLowerInvariant()}";
                // The part is drawn on a full room canvas; the returned rectangle says where the
                // cropped picture belongs in room pixels.
                var rect = Picture.SaveCropped(Path.Combine(dir, file + ".png"), RoomArt.Width, RoomArt.Height, item.Draw);
                w.WriteStartObject();
                WritePart(w, item, $"rooms/{room.Key}/{file}", rect);
                // An item that gives no cracker point of its own uses the middle of its cropped
                // picture.
                var cracker = item.Cracker ?? new SKPoint(rect.MidX, rect.MidY);
                w.WriteStartArray("cracker");
                w.WriteNumberValue(MathF.Round(cracker.X));
                w.WriteNumberValue(MathF.Round(cracker.Y));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("visibles");
            foreach (var part in room.Visibles)
            {
                var file = $"deco_{part.Name.ToLowerInvariant()}";
                var rect = Picture.SaveCropped(Path.Combine(dir, file + ".png"), RoomArt.Width, RoomArt.Height, part.Draw);
                w.WriteStartObject();
                WritePart(w, part, $"rooms/{room.Key}/{file}", rect);
                // A part that gives no End, such as Lantern, is written with its default of -1.
                w.WriteNumber("start", part.Start);
                w.WriteNumber("end", part.End);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the fields that items and decorations share. The caller opens the object beforehand
    /// and closes it afterwards, so it can add its own fields in between.
    /// </summary>
    private static void WritePart(Utf8JsonWriter w, RoomPart part, string sprite, SKRectI rect)
    {
        w.WriteString("name", part.Name);
        w.WriteString("sprite", sprite);
        w.WriteStartArray("rect");
        w.WriteNumberValue(rect.Left);
        w.WriteNumberValue(rect.Top);
        w.WriteNumberValue(rect.Width);
        w.WriteNumberValue(rect.Height);
        w.WriteEndArray();
        // Rounding removes float noise: 4.2f widened to double is 4.19999981, and it is written as
        // 4.2.
        w.WriteNumber("z", Math.Round(part.Z, 2));
    }
}
