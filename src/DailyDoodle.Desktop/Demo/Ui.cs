/*
 * Creates a child object under the given parent, places and sizes it, and returns the component so
 * that callers can adjust it further. Button is put together from Image and Label, and the sprite
 * helpers pass straight through to SpriteFactory.
 */
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Desktop.Demo;

/// <summary>Small builders for demo objects.</summary>
internal static class Ui
{
    public static Image Image(Transform parent, string name, Color color, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        var t = go.AddComponent<Text>();
        t.Value = text; t.FontSize = fontSize; t.Color = color; t.Bold = bold;
        return t;
    }

    /// <summary>
    /// The object is named after its text, so "Burst!" becomes "Burst!Button". The label is a child
    /// of the same size, centred on the image, and is returned too so that callers can change the
    /// text later.
    /// </summary>
    public static (Button, Text) Button(Transform parent, string text, Vector2 pos, Vector2 size, Color color)
    {
        var img = Image(parent, text + "Button", color, pos, size);
        img.Sprite = RoundedRect((int)size.X, (int)size.Y, 60);
        var b = img.GameObject.AddComponent<Button>();
        var label = Label(img.Transform, "Label", text, Vector2.Zero, size, 64, Color.White, bold: true);
        return (b, label);
    }

    public static Sprite Circle(int size) => SpriteFactory.Circle(size);

    public static Sprite RoundedRect(int w, int h, float r) => SpriteFactory.RoundedRect(w, h, r);
}
