using DailyDoodle.Look;
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;
using SkiaSharp;

namespace DailyDoodle.Navigation;

/// <summary>The page curl: the book that turns and the component that turns it between days.</summary>
public sealed record PageCurlView(BookInfinity Book, StageFlip Flip);

/// <summary>
/// Composes the page-curl transition over the whole screen: a two-page book whose right page is the
/// screen, so the captured day curls away to the left and uncovers the live screen beneath.
/// </summary>
public static class PageCurlOverlay
{
    public static readonly Color PaperBack = Palette.PaperBack;

    public static PageCurlView Build(Transform parent)
    {
        var screen = Engine.ReferenceSize;
        float w = screen.X, h = screen.Y;

        var root = new GameObject("PageCurl", parent);
        root.Transform.Stretch();

        var panelGo = new GameObject("BookPanel", root.Transform);
        var panel = panelGo.Transform;
        panel.SizeDelta = new Vector2(w * 2, h);
        // the right half of the book is the screen; the spine is the screen's left edge
        panel.AnchoredPosition = new Vector2(-w / 2, 0);

        // page views have their pivot at the bottom-left corner; the right page starts at the spine
        var leftNext = Page(panel, "LeftNext", Vector2.Zero, Color.Clear, null);
        leftNext.Transform.AnchoredPosition = new Vector2(-w, -h / 2);
        var rightNext = Page(panel, "RightNext", Vector2.Zero, Color.Clear, null);
        rightNext.Transform.AnchoredPosition = new Vector2(0, -h / 2);

        var clip = MaskImage(panel, "ClippingPlane");
        var nextClip = MaskImage(panel, "NextPageClip");

        var left = Page(panel, "Left", new Vector2(0, 0), Color.White, null);
        // the back of the turning page: its corner rides on the pulled point, its bottom edge towards the fold
        var right = Page(panel, "Right", Vector2.Zero, PaperBack, PaperSprite());
        left.GameObject.SetActive(false);
        right.GameObject.SetActive(false);

        var shadow = ShadowImage(panel, "Shadow", flip: false);
        var shadowLtr = ShadowImage(panel, "ShadowLTR", flip: true);

        var book = panelGo.AddComponent<BookInfinity>();
        book.canvas = parent.GameObject.GetComponentInParent<Canvas>();
        book.BookPanel = panel;
        book.ClippingPlane = clip;
        book.NextPageClip = nextClip;
        book.Shadow = shadow;
        book.ShadowLTR = shadowLtr;
        book.Left = left;
        book.LeftNext = leftNext;
        book.Right = right;
        book.RightNext = rightNext;
        // scripted turns only: the corner must not chase the pointer
        book.interactable = false;

        var flip = panelGo.AddComponent<StageFlip>();
        flip.ControledBook = book;
        return new PageCurlView(book, flip);
    }

    private static BookPage Page(Transform panel, string name, Vector2 pivot, Color color, Sprite? sprite)
    {
        var screen = Engine.ReferenceSize;
        var go = new GameObject(name, panel);
        go.Transform.Pivot = pivot;
        go.Transform.SizeDelta = screen;
        var pageGo = new GameObject("Page", go.Transform);
        pageGo.Transform.Stretch();
        var img = pageGo.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        var page = go.AddComponent<BookPage>();
        page.Page = pageGo.Transform;
        page.Image = img;
        return page;
    }

    private static Image MaskImage(Transform panel, string name)
    {
        var go = new GameObject(name, panel);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        go.AddComponent<Mask>().ShowMaskGraphic = false;
        return img;
    }

    private static Image ShadowImage(Transform panel, string name, bool flip)
    {
        var go = new GameObject(name, panel, active: false);
        go.Transform.Pivot = new Vector2(flip ? 0 : 1, 0.35f);
        var img = go.AddComponent<Image>();
        img.Sprite = ShadowSprite(flip);
        img.Color = Palette.FoldShadow;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Dark at the fold edge, fading into the page.</summary>
    private static Sprite ShadowSprite(bool darkLeft)
    {
        const int W = 256, H = 4;
        var tex = new Texture(W, H) { Name = "fold-shadow" };
        for (int x = 0; x < W; x++)
        {
            float d = darkLeft ? x / (float)W : 1 - x / (float)W;
            // most of the darkness sits in the last fifth next to the fold
            float a = MathF.Pow(Math.Max(0, 1 - d / 0.22f), 1.6f);
            byte v = (byte)(a * 255);
            for (int y = 0; y < H; y++)
            {
                int i = (y * W + x) * 4;
                tex.Pixels[i] = v; tex.Pixels[i + 1] = v; tex.Pixels[i + 2] = v; tex.Pixels[i + 3] = v;
            }
        }
        return new Sprite(tex, "fold-shadow");
    }

    /// <summary>The back of a page: warm paper with faint ruled lines.</summary>
    private static Sprite PaperSprite()
    {
        const int W = 270, H = 480;
        return new Sprite(Texture.Drawn("paper-back", W, H, c =>
        {
            c.Clear(SKColors.White);
            using var line = new SKPaint { Color = new SKColor(0xC8, 0xB8, 0xA0, 0x50), StrokeWidth = 1.5f, IsAntialias = true };
            for (int y = 40; y < H; y += 22) c.DrawLine(12, y, W - 12, y, line);
            using var edge = new SKPaint { Color = new SKColor(0x5A, 0x3B, 0x2E, 0x60), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            c.DrawRect(1.5f, 1.5f, W - 3, H - 3, edge);
        }), "paper-back");
    }

    /// <summary>The "_Flip" effect: the picture narrows like a card turning, darkening towards edge-on.</summary>
    public const string FlipShaderName = "flip";

    /// <summary>Where the effect's fragment shader (GLSL) lies among the resources.</summary>
    public const string FlipShaderPath = "shaders/flip";

    /// <summary>A material for <see cref="FlipTest"/>.</summary>
    public static Material FlipMaterial() => new(FlipShaderName);
}
