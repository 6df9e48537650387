using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Look;

/// <summary>Builders for interface objects in the game's style: rounded, outlined, friendly.</summary>
public static class UiKit
{
    public static GameObject Node(Transform parent, string name, Vector2 pos, Vector2 size, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        go.Layer = Layers.UI;
        return go;
    }

    /// <summary>An object stretched over its whole parent.</summary>
    public static GameObject FullScreen(Transform parent, string name, bool active = true)
    {
        var go = Node(parent, name, Vector2.Zero, Vector2.Zero, active);
        go.Transform.Stretch();
        return go;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 pos, Vector2 size, Sprite? sprite = null)
    {
        var img = Node(parent, name, pos, size).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Image Panel(Transform parent, string name, Color color, Vector2 pos, Vector2 size, float radius = 48)
    {
        // The sprite is made once for this size, cut to whole units, so a later change of
        // SizeDelta does not build a new one.
        var img = Image(parent, name, color, pos, size, SpriteFactory.RoundedRect((int)size.X, (int)size.Y, radius));
        var o = img.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(5, -5);
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 pos, Vector2 size, float fontSize,
        Color? color = null, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = Node(parent, name, pos, size).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.Brown;
        t.Alignment = align;
        t.MinAutoSize = fontSize * 0.5f;
        ReadableColors.Pair(t, Palette.ReadableText(t.Color));
        return t;
    }

    /// <summary>Makes an object a button that taps when pressed; every button of the game is made here.</summary>
    public static Button TapButton(GameObject go)
    {
        var b = go.AddComponent<Button>();
        // The sound service is looked up at each click, not when the button is built, so it need
        // only exist by the first click. Call this once per object, since each call adds its own
        // subscription.
        b.OnClick.Subscribe(_ => GameServices.Sound.Play(SoundCue.Tap));
        return b;
    }

    /// <summary>A rounded button with a label; returns the button and its label.</summary>
    public static (Button button, Text label) Button(Transform parent, string name, string text, Vector2 pos, Vector2 size,
        Color color, float fontSize = 56, Color? textColor = null)
    {
        var img = Panel(parent, name, color, pos, size, Math.Min(size.Y / 2, 60));
        var b = TapButton(img.GameObject);
        var label = Label(img.Transform, "Label", text, Vector2.Zero, size - new Vector2(24, 8), fontSize, textColor ?? Color.White);
        var (fill, ink) = Palette.ReadableButton(color);
        ReadableColors.Pair(img, fill);
        if (textColor is null) ReadableColors.Pair(label, ink);
        return (b, label);
    }

    /// <summary>Gives a plate built by hand (not through <see cref="Button"/>) and what lies on it the readable
    /// colours of a button of that fill.</summary>
    public static void Readable(Image fill, params Graphic[] onIt)
    {
        var (plate, ink) = Palette.ReadableButton(fill.Color);
        ReadableColors.Pair(fill, plate);
        foreach (var g in onIt) ReadableColors.Pair(g, ink);
    }

    /// <summary>A round icon button (for close, settings and the like).</summary>
    public static (Button button, Text label) RoundButton(Transform parent, string name, string glyph, Vector2 pos, float diameter, Color color)
    {
        var img = Image(parent, name, color, pos, new Vector2(diameter, diameter), SpriteFactory.Circle((int)diameter));
        var o = img.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(4, -4);
        var b = TapButton(img.GameObject);
        var label = Label(img.Transform, "Glyph", glyph, Vector2.Zero, new Vector2(diameter, diameter), diameter * 0.5f, Color.White);
        var (fill, ink) = Palette.ReadableButton(color);
        ReadableColors.Pair(img, fill);
        ReadableColors.Pair(label, ink);
        return (b, label);
    }

    /// <summary>A dimmed full-screen backdrop that swallows pointer input.</summary>
    public static Image Backdrop(Transform parent, string name = "Backdrop")
    {
        var go = FullScreen(parent, name);
        // RaycastTarget is left as the component sets it; turning it off would let presses through
        // to what lies behind.
        var img = go.AddComponent<Image>();
        img.Color = Palette.Shade;
        return img;
    }

    /// <summary>A white tick made of two rounded bars (the fonts have no check glyph).</summary>
    public static void CheckMark(Transform parent, float scale)
    {
        // Offsets, sizes and radius all grow with the scale, so the tick keeps its shape around
        // the parent's centre. At 0.5 this bar is 7 by 17 with a radius of 3.5, half its width,
        // which rounds its ends.
        var shortBar = Image(parent, "Tick", Color.White, new Vector2(-14, -4) * scale, new Vector2(14, 34) * scale,
            SpriteFactory.RoundedRect((int)(14 * scale), (int)(34 * scale), 7 * scale));
        // Keeps the tick from catching presses meant for the object under it.
        shortBar.RaycastTarget = false;
        shortBar.Transform.LocalRotation = 45;
        var longBar = Image(parent, "Tick", Color.White, new Vector2(8, 4) * scale, new Vector2(14, 58) * scale,
            SpriteFactory.RoundedRect((int)(14 * scale), (int)(58 * scale), 7 * scale));
        longBar.RaycastTarget = false;
        // The opposite tilts bring the lower ends of the two bars together; changing an angle or
        // length means moving the offsets too.
        longBar.Transform.LocalRotation = -38;
    }
}
