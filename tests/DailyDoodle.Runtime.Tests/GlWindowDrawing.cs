using System.Numerics;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

namespace DailyDoodle.Runtime.Tests;

/// <summary>What the tests on a real GL window share: reading a GPU copy back, and one frame drawing one picture.</summary>
internal static unsafe class GlWindowDrawing
{
    public static byte[] ReadBack(Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        try { return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(img); }
    }

    // one triangle whose legs are `size` canvas units: at the window's scale of 1, size / width window pixels per texel
    public static void Draw(RaylibBackend backend, Texture t, float size)
    {
        Raylib.BeginDrawing();
        backend.BeginFrame(new Color(0, 0, 0, 1));
        Span<Vertex> tri =
        [
            new(new Vector2(0, 0), new Vector2(0, 1), 0xFFFFFFFF), new(new Vector2(size, 0), new Vector2(1, 1), 0xFFFFFFFF),
            new(new Vector2(size, size), new Vector2(1, 0), 0xFFFFFFFF),
        ];
        backend.DrawTriangles(t, null, tri);
        backend.EndFrame();
        backend.StepUploads();
        Raylib.EndDrawing();
    }
}
