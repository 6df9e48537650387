using System.Runtime.InteropServices;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using Raylib_cs;
using Material = DailyDoodle.Runtime.Rendering.Material;
using Color = DailyDoodle.Runtime.Color;
using Texture = DailyDoodle.Runtime.Texture;
using Image = Raylib_cs.Image;

namespace DailyDoodle.Runtime.Window;

/// <summary>Draws the engine's triangles with raylib's batcher, premultiplied alpha, letterboxed.</summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    private sealed class GpuTexture { public Texture2D Tex; public int Version; }

    private readonly List<Texture2D> _releaseQueue = new();
    private readonly Dictionary<string, (Shader shader, Dictionary<string, int> locations)> _shaders = new();
    private Material? _activeMaterial;
    private readonly HashSet<string> _failedShaders = new();
    public ScreenMapping Mapping { get; set; }
    public int TextureCount { get; private set; }
    /// <summary>Shader sources by material name (GLSL 330 fragment shaders using fragTexCoord, fragColor, texture0).</summary>
    public Dictionary<string, string> FragmentShaders { get; } = new();

    public RaylibBackend()
    {
        Texture.ReleaseGpu = t =>
        {
            if (t.GpuHandle is GpuTexture g) lock (_releaseQueue) _releaseQueue.Add(g.Tex);
            t.GpuHandle = null;
        };
    }

    public void BeginFrame(Color clear)
    {
        lock (_releaseQueue)
        {
            foreach (var t in _releaseQueue) { Raylib.UnloadTexture(t); TextureCount--; }
            _releaseQueue.Clear();
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var (x, y, w, h) = Mapping.Viewport;
        Raylib.DrawRectangle(x, y, w, h, ToRl(clear));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void DrawTriangles(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices)
    {
        uint id = texture is null || texture.IsDisposed ? Rlgl.GetTextureIdDefault() : Upload(texture).Tex.Id;
        SetMaterial(material);
        var m = Mapping;
        var r = Engine.ReferenceSize;
        // raylib batches quads; each triangle goes in as a quad with its last corner doubled,
        // which keeps every draw call in one mode (a mode switch would drop the texture)
        int i = 0;
        while (i + 2 < vertices.Length)
        {
            int tris = Math.Min((vertices.Length - i) / 3, 1000);
            Rlgl.CheckRenderBatchLimit(tris * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < tris * 3; k++)
            {
                ref readonly var v = ref vertices[i + k];
                uint c = v.Color;
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                float x = m.OffsetX + (v.Position.X + r.X / 2) * m.Scale, y = m.OffsetY + (r.Y / 2 - v.Position.Y) * m.Scale;
                Rlgl.Vertex2f(x, y);
                if (k % 3 == 2) Rlgl.Vertex2f(x, y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            i += tris * 3;
        }
    }

    private void SetMaterial(Material? material)
    {
        if (ReferenceEquals(material, _activeMaterial)) { if (material is not null) PushUniforms(material); return; }
        if (_activeMaterial is not null) { Rlgl.DrawRenderBatchActive(); Raylib.EndShaderMode(); }
        _activeMaterial = null;
        if (material is null || _failedShaders.Contains(material.Shader) || !FragmentShaders.TryGetValue(material.Shader, out var src)) return;
        if (!_shaders.TryGetValue(material.Shader, out var entry))
        {
            var shader = Raylib.LoadShaderFromMemory(null!, src);
            // raylib hands back its default shader when compiling fails; draw such materials plainly
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                _failedShaders.Add(material.Shader);
                Log.Warning($"Shader '{material.Shader}' did not compile; drawing without it.");
                return;
            }
            entry = (shader, new Dictionary<string, int>());
            _shaders[material.Shader] = entry;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(entry.shader);
        _activeMaterial = material;
        PushUniforms(material);
    }

    private void PushUniforms(Material material)
    {
        var entry = _shaders[material.Shader];
        foreach (var (name, value) in material.Floats)
        {
            if (!entry.locations.TryGetValue(name, out var loc)) entry.locations[name] = loc = Raylib.GetShaderLocation(entry.shader, name);
            if (loc >= 0) Raylib.SetShaderValue(entry.shader, loc, value, ShaderUniformDataType.Float);
        }
    }

    public void EndFrame()
    {
        SetMaterial(null);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    private GpuTexture Upload(Texture t)
    {
        if (t.GpuHandle is GpuTexture g && g.Version == t.Version) return g;
        fixed (byte* p = t.Pixels)
        {
            if (t.GpuHandle is GpuTexture old)
            {
                Raylib.UpdateTexture(old.Tex, p);
                old.Version = t.Version;
                return old;
            }
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            bool pow2 = true; // GL3 mipmaps work for any size
            if (pow2 && t.Width >= 64 && t.Height >= 64)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var gpu = new GpuTexture { Tex = tex, Version = t.Version };
            t.GpuHandle = gpu;
            TextureCount++;
            return gpu;
        }
    }

    /// <summary>The drawn canvas area as a texture.</summary>
    public Texture ReadScreen()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var (x, y, w, h) = Mapping.Viewport;
            // the framebuffer can be larger than the window on high-density screens
            float sx = img.Width / (float)Math.Max(1, Mapping.WindowWidth), sy = img.Height / (float)Math.Max(1, Mapping.WindowHeight);
            var rect = new Rectangle(x * sx, y * sy, Math.Max(1, w * sx), Math.Max(1, h * sy));
            Raylib.ImageCrop(ref img, rect);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var tex = new Texture(img.Width, img.Height) { Name = "screen" };
            new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(tex.Pixels);
            return tex;
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static Raylib_cs.Color ToRl(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
