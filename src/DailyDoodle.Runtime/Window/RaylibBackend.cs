using System.Numerics;
using System.Runtime.InteropServices;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using Raylib_cs;
using Material = DailyDoodle.Runtime.Rendering.Material;
using Color = DailyDoodle.Runtime.Color;
using Texture = DailyDoodle.Runtime.Texture;
using Image = Raylib_cs.Image;

namespace DailyDoodle.Runtime.Window;

/// <summary>Draws the engine's triangles, premultiplied alpha, letterboxed. A frame's vertices go to the GPU in one
/// buffer update at its end, and each batch (one texture, one material) is one draw call from it.</summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    private sealed class GpuTexture(ReleaseQueue releases) : IGpuCopy
    {
        /// <summary>The queue of the window that made it: its GL name means nothing in any other.</summary>
        public readonly ReleaseQueue Releases = releases;
        public void Release() => Releases.Add(this);
        public Texture2D Tex; public int Version; public RenderTexture2D? Target;
        public string Name = "";
        /// <summary>The first mip level uploaded: 0 is the full picture, 1 half its size, and so on.</summary>
        public int Level;
        /// <summary>Bytes of the GPU copy with its smaller levels.</summary>
        public long Bytes;
        /// <summary>While the pixels go up a slice per frame: what is left, the data it reads and the picture it is for.</summary>
        public BandedUpload? Pending;
        public byte[]? PendingData;
        public Texture? Owner;
        /// <summary>A copy with more detail on its way (read on a worker, then sent in slices); this one is drawn meanwhile.</summary>
        public GpuTexture? Replacement;
        /// <summary>For a replacement: the copy it takes the place of once complete.</summary>
        public GpuTexture? Replaces;
        public bool DetailAsked;
        /// <summary>Drawn while still going up: it is drawn once complete, and its slices go first and faster.</summary>
        public bool Waited;
    }

    /// <summary>Copies let go (from any thread) to be unloaded on this window's frame loop. Once the window is closed
    /// nothing more is queued: its context took their memory with it, and their names mean nothing anywhere else.</summary>
    private sealed class ReleaseQueue
    {
        private readonly List<GpuTexture> _queued = new();
        private bool _closed;

        public int Count { get { lock (_queued) return _queued.Count; } }

        public void Add(GpuTexture g)
        {
            lock (_queued) if (!_closed) _queued.Add(g);
        }

        public void MoveTo(List<GpuTexture> into)
        {
            lock (_queued) { into.AddRange(_queued); _queued.Clear(); }
        }

        public void Close()
        {
            lock (_queued) { _closed = true; _queued.Clear(); }
        }
    }

    private readonly ReleaseQueue _releases = new();
    private readonly List<GpuTexture> _releasing = new();
    /// <summary>Copies let go and not yet unloaded, for the tests.</summary>
    internal int QueuedReleases => _releases.Count;
    /// <summary>Whether the window was closed (<see cref="Close"/>): nothing more is sent to its GL context.</summary>
    public bool IsClosed { get; private set; }

    // prefetched pictures being sent in slices, oldest first
    private readonly List<GpuTexture> _pending = new();
    // pictures drawn bigger than their upload, or a single level drawn small, read again on workers for the levels wanted
    private readonly List<(Texture texture, GpuTexture gpu, int version, int level, int levels, Task<byte[]?> chain)> _rereads = new();
    private readonly BandedUpload.Writer _writeBand;
    // this window's own: a window closed before it may have taken the driver its calls pointed into
    private readonly GlTextureCalls _gl = new();
    /// <summary>Whether smaller levels can be sent in slices on this window's GL context.</summary>
    internal bool CanSendLevelsInSlices => _gl.Available;
    private byte* _bandBase;
    private uint _bandTexture;
    private bool _bandWithCalls;

    /// <summary>Bytes a frame sends of pictures uploaded ahead (whole uploads of pictures drawn now are not limited).</summary>
    public long UploadBudgetBytes { get; set; } = 256 * 1024;
    /// <summary>Bytes a frame sends while a picture waits to be drawn (one shown for the first time, still in slices).</summary>
    public long WaitingBudgetBytes { get; set; } = 1024 * 1024;
    private const long BigUploadBytes = 1 << 20;
    /// <summary>Picture bytes sent to the GPU since the last <see cref="TakeUploadedBytes"/>.</summary>
    private long _uploadedBytes;
    /// <summary>Prefetched pictures still going up in slices, and pictures whose detail is being read again.</summary>
    public int PendingUploads => _pending.Count + _rereads.Count;

    // every live GPU copy, so a run can say where the native memory goes
    private readonly HashSet<GpuTexture> _live = new();

    private sealed class Program(uint id, bool owned)
    {
        public readonly uint Id = id;
        public readonly bool Owned = owned;
        public int Mvp = -2, Sampler = -2, Diffuse = -2;
        public readonly Dictionary<string, int> Locations = new();
    }

    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;
    private const int PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;
    private static readonly int VertexSize = Marshal.SizeOf<Vertex>();

    private readonly Dictionary<string, (Shader shader, Program program)> _shaders = new();
    private readonly HashSet<string> _failedShaders = new();
    private Program? _default;
    private uint _vao, _vbo;
    private int _vboCapacity;
    private Vertex[] _scratch = new Vertex[4096];
    private int _vertexCount;
    private readonly List<Command> _commands = new();
    private readonly List<(string name, float value)> _uniforms = new();
    private Matrix4x4 _mvp;

    private readonly record struct Command(uint Texture, Program Program, int First, int Count, int UniformStart, int UniformCount);
    public ScreenMapping Mapping { get; set; }
    public int TextureCount { get; private set; }
    /// <summary>Draw calls of the last frame, for the benchmarks.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles and the window pixels they covered (overlaps counted again) in the last frame.</summary>
    public int Triangles { get; private set; }
    public double CoveredPixels { get; private set; }
    /// <summary>Shader sources by material name (GLSL 330 fragment shaders using fragTexCoord, fragColor, texture0).</summary>
    public Dictionary<string, string> FragmentShaders { get; } = new();

    public RaylibBackend()
    {
        _writeBand = WriteBand;
    }

    /// <summary>Call as the window closes (its GL context goes with it). Nothing is sent to that context from then on:
    /// copies let go later are dropped, as the context took their memory, and pictures it uploaded are uploaded afresh
    /// by the next window that draws them.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _releases.Close();
        _releasing.Clear();
        _pending.Clear();
        _rereads.Clear();
        _live.Clear();
        _shaders.Clear();
        _default = null;
        _spareTarget = null;
        _vao = _vbo = 0;
        _vboCapacity = 0;
        TextureCount = 0;
    }

    // a copy made by another window: the name it holds means nothing here, or names one of this window's own
    private bool IsMine(GpuTexture g) => ReferenceEquals(g.Releases, _releases);

    public void BeginFrame(Color clear)
    {
        if (IsClosed) throw new InvalidOperationException("The window of this backend was closed.");
        _releases.MoveTo(_releasing);
        foreach (var g in _releasing) { _releasedSinceTrim += g.Bytes; Unload(g); }
        _releasing.Clear();
        DropSpareTargetOnceIdle();
        TrimNativeHeap();
        Texture.WindowScale = Mapping.Scale;
        DrawCalls = 0;
        Triangles = 0;
        CoveredPixels = 0;
        var (x, y, w, h) = Mapping.Viewport;
        // one clear of the canvas colour; only a letterboxed window clears its bars black first (the clear keeps to the scissor)
        bool whole = x <= 0 && y <= 0 && w >= Mapping.WindowWidth && h >= Mapping.WindowHeight;
        Raylib.ClearBackground(whole ? ToRl(clear) : Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(x, y, w, h);
        if (!whole) Raylib.ClearBackground(ToRl(clear));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // what raylib's own batch would use: the current view and projection
        _mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        EnsureBuffers();
        _vertexCount = 0;
        _commands.Clear();
        _uniforms.Clear();
    }

    private void EnsureBuffers(int vertices = 4096)
    {
        int bytes = vertices * VertexSize;
        if (_vao != 0 && bytes <= _vboCapacity) return;
        // a new buffer for the larger size: the old one may still be read by draws in flight

        if (_vao != 0) { Rlgl.UnloadVertexBuffer(_vbo); Rlgl.UnloadVertexArray(_vao); }
        _vboCapacity = Math.Max(bytes, _vboCapacity * 2);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity, true);
        Rlgl.SetVertexAttribute(PositionAttribute, 2, FloatType, false, VertexSize, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, FloatType, false, VertexSize, 8);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, UnsignedByteType, true, VertexSize, 16);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        Rlgl.DisableVertexArray();
    }

    public void DrawTriangles(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length < 3) return;
        uint id;
        bool flipV = false;
        if (texture is null || texture.IsDisposed) id = Rlgl.GetTextureIdDefault();
        else if (Upload(texture, texture.WantsMips ? ScreenPixelsPerTexel(texture, vertices) : 0) is { } gpu) { id = gpu.Tex.Id; flipV = gpu.Target is not null; }
        else return; // its pixels cannot be had: draw nothing rather than a white box
        var program = ProgramFor(material);

        int n = vertices.Length - vertices.Length % 3;
        int first = _vertexCount;
        if (_scratch.Length < first + n) Array.Resize(ref _scratch, Math.Max(first + n, _scratch.Length * 2));
        var m = Mapping;
        var r = Engine.ReferenceSize;
        for (int k = 0; k < n; k++)
        {
            ref readonly var v = ref vertices[k];
            ref var o = ref _scratch[first + k];
            o.Position = new Vector2(m.OffsetX + (v.Position.X + r.X / 2) * m.Scale, m.OffsetY + (r.Y / 2 - v.Position.Y) * m.Scale);
            // render targets are stored bottom row first
            o.Uv = flipV ? new Vector2(v.Uv.X, 1 - v.Uv.Y) : v.Uv;
            o.Color = v.Color;
        }
        _vertexCount += n;
        Triangles += n / 3;
        double area = 0;
        for (int k = first; k < first + n; k += 3)
        {
            var a = _scratch[k].Position; var b = _scratch[k + 1].Position; var c = _scratch[k + 2].Position;
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y));
        }
        CoveredPixels += area / 2;
        int uniformStart = _uniforms.Count;
        if (material is not null && program.Owned)
            foreach (var (name, value) in material.Floats) _uniforms.Add((name, value));
        // a batch that continues the last one (same texture and shader, no uniforms) joins its draw call
        if (_commands.Count > 0 && _commands[^1] is var last && last.Texture == id && last.Program == program
            && last.UniformCount == 0 && _uniforms.Count == uniformStart && last.First + last.Count == first)
            _commands[^1] = last with { Count = last.Count + n };
        else _commands.Add(new Command(id, program, first, n, uniformStart, _uniforms.Count - uniformStart));
    }

    /// <summary>Sends the frame's vertices in one update and draws each batch from them.</summary>
    private void Submit()
    {
        if (_commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        EnsureBuffers(_vertexCount);
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* p = _scratch) Rlgl.UpdateVertexBuffer(_vbo, p, _vertexCount * VertexSize, 0);
        Program? current = null;
        Rlgl.ActiveTextureSlot(0);
        foreach (var c in _commands)
        {
            var program = c.Program;
            if (!ReferenceEquals(program, current))
            {
                Rlgl.EnableShader(program.Id);
                Rlgl.SetUniformMatrix(program.Mvp, _mvp);
                if (program.Sampler >= 0) { int slot = 0; Rlgl.SetUniform(program.Sampler, &slot, (int)ShaderUniformDataType.Int, 1); }
                if (program.Diffuse >= 0) { var white = Vector4.One; Rlgl.SetUniform(program.Diffuse, &white, (int)ShaderUniformDataType.Vec4, 1); }
                current = program;
            }
            for (int u = c.UniformStart; u < c.UniformStart + c.UniformCount; u++)
            {
                var (name, value) = _uniforms[u];
                if (!program.Locations.TryGetValue(name, out var loc)) program.Locations[name] = loc = UniformLocation(program.Id, name);
                if (loc >= 0) { float f = value; Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1); }
            }
            Rlgl.EnableTexture(c.Texture);
            Rlgl.DrawVertexArray(c.First, c.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls += _commands.Count;
        _commands.Clear();
        _uniforms.Clear();
        _vertexCount = 0;
    }

    private Program ProgramFor(Material? material)
    {
        if (material is not null && !_failedShaders.Contains(material.Shader) && FragmentShaders.TryGetValue(material.Shader, out var src))
        {
            if (_shaders.TryGetValue(material.Shader, out var entry)) return entry.program;
            var shader = Raylib.LoadShaderFromMemory(null!, src);
            // raylib hands back its default shader when compiling fails; draw such materials plainly
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
            {
                var program = Locate(new Program(shader.Id, owned: true));
                _shaders[material.Shader] = (shader, program);
                return program;
            }
            _failedShaders.Add(material.Shader);
            Log.Warning($"Shader '{material.Shader}' did not compile; drawing without it.");
        }
        return _default ??= Locate(new Program(Rlgl.GetShaderIdDefault(), owned: false));
    }

    private static Program Locate(Program p)
    {
        p.Mvp = UniformLocation(p.Id, "mvp");
        p.Sampler = UniformLocation(p.Id, "texture0");
        p.Diffuse = UniformLocation(p.Id, "colDiffuse");
        return p;
    }

    private static int UniformLocation(uint program, string name)
    {
        var bytes = new byte[name.Length + 1];
        System.Text.Encoding.ASCII.GetBytes(name, bytes);
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    public void EndFrame()
    {
        if (_drawingInto == 0) FrameDrawn = true;
        Submit();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    public void Preload(Texture texture)
    {
        if (!texture.IsDisposed && !IsClosed) Upload(texture, 0, ahead: true);
    }

    /// <summary>The GPU copy drawn for a picture now, and whether it is still going up in slices; null when there is none.</summary>
    internal (Texture2D texture, bool pending)? GpuCopyOf(Texture t) =>
        t.GpuHandle is GpuTexture g && IsMine(g) ? (g.Tex, g.Pending is not null) : null;

    /// <summary>Picture bytes sent to the GPU since the last call.</summary>
    public long TakeUploadedBytes()
    {
        long b = _uploadedBytes;
        _uploadedBytes = 0;
        return b;
    }

    /// <summary>Once per frame: sends the next slices of pictures uploaded ahead, up to the budget, and starts the
    /// uploads of detail read again on workers.</summary>
    /// <remarks>In <paramref name="turning"/> frames (a page turn, which draws the most) only pictures waiting to be
    /// drawn go up, at the usual budget.</remarks>
    public void StepUploads(bool turning = false)
    {
        PeakTextureBytes = Math.Max(PeakTextureBytes, TextureBytes);
        int waited = _pending.FindIndex(static g => g.Waited);
        if (turning)
        {
            if (waited < 0) return;
            SendWaited(UploadBudgetBytes);
            return;
        }
        for (int i = _rereads.Count - 1; i >= 0; i--)
        {
            var (t, g, version, level, levels, task) = _rereads[i];
            if (!task.IsCompleted) continue;
            _rereads.RemoveAt(i);
            var chain = task.IsCompletedSuccessfully ? task.Result : null;
            if (chain is null || t.IsDisposed || !ReferenceEquals(t.GpuHandle, g) || !_live.Contains(g)) continue;
            // the pixels changed (and were sent in place) while it was read: what was read is stale, ask again
            if (t.Version != version) { g.DetailAsked = false; continue; }
            var (_, w, h) = Texture.MipLevelAt(t.Width, t.Height, level);
            var r = AllocateInSlices(chain, 0, w, h, levels, t, level);
            if (r is null)
            {
                // no way to send it in slices here: the whole of it now, as before
                r = LoadWhole(chain, 0, w, h, levels, t.Name, t.Version, level);
                Swap(t, g, r);
                continue;
            }
            r.Replaces = g;
            g.Replacement = r;
        }
        long budget = waited >= 0 ? SendWaited(WaitingBudgetBytes) : UploadBudgetBytes;
        while (budget > 0 && _pending.Count > 0)
        {
            var g = _pending[0];
            long sent = SendSlice(g, budget);
            budget -= sent;
            if (g.Pending is not { IsDone: false } || sent == 0) Complete(g);
        }
    }

    /// <summary>Sends the slices of pictures waiting to be drawn first, oldest first; returns what is left of the budget.</summary>
    private long SendWaited(long budget)
    {
        for (int i = 0; budget > 0 && i < _pending.Count;)
        {
            var g = _pending[i];
            if (!g.Waited) { i++; continue; }
            long sent = SendSlice(g, budget);
            budget -= sent;
            if (g.Pending is not { IsDone: false } || sent == 0) Complete(g);
            else i++;
        }
        return budget;
    }

    private long SendSlice(GpuTexture g, long budget)
    {
        if (g.Pending is not { } plan || g.PendingData is not { } data) return 0;
        long sent;
        fixed (byte* p = data)
        {
            _bandBase = p;
            _bandTexture = g.Tex.Id;
            _bandWithCalls = _gl.Available;
            if (_bandWithCalls) Rlgl.EnableTexture(g.Tex.Id);
            sent = plan.Step(budget, _writeBand);
            if (_bandWithCalls) Rlgl.DisableTexture();
            _bandBase = null;
        }
        _uploadedBytes += sent;
        return sent;
    }

    private void WriteBand(int level, int x, int y, int width, int height, long offset)
    {
        if (_bandWithCalls) _gl.WriteRect(level, x, y, width, height, _bandBase + offset);
        else Rlgl.UpdateTexture(_bandTexture, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, _bandBase + offset);
    }

    /// <summary>A slice-by-slice upload is done: the picture may let go of its pixels, a replacement takes over.</summary>
    private void Complete(GpuTexture g)
    {
        _pending.Remove(g);
        var owner = g.Owner;
        g.Pending = null;
        g.PendingData = null;
        g.Owner = null;
        if (owner is null) return;
        if (g.Replaces is { } old)
        {
            g.Replaces = null;
            old.Replacement = null;
            if (!owner.IsDisposed && ReferenceEquals(owner.GpuHandle, old)) Swap(owner, old, g);
            else Unload(g);
            return;
        }
    }

    private void Swap(Texture t, GpuTexture old, GpuTexture now)
    {
        t.GpuHandle = now;
        t.GpuBytes = now.Bytes;
        now.Version = t.Version;
        Unload(old);
        _releasedSinceTrim += old.Bytes;
        t.Uploaded();
    }

    /// <summary>A texture of all the levels, allocated but not filled, queued to be filled in slices; null where the
    /// GL calls for the smaller levels cannot be had.</summary>
    private GpuTexture? AllocateInSlices(byte[] data, long offset, int w, int h, int levels, Texture owner, int level)
    {
        if (levels > 1 && !_gl.Available) return null;
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        if (levels > 1)
        {
            Rlgl.EnableTexture(id);
            int lw = w, lh = h;
            for (int i = 1; i < levels; i++)
            {
                lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
                _gl.AllocateLevel(i, lw, lh);
            }
            _gl.Parameter(GlTextureCalls.BaseLevel, 0);
            _gl.Parameter(GlTextureCalls.MaxLevel, levels - 1);
            Rlgl.DisableTexture();
        }
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var plan = new BandedUpload(w, h, levels, offset);
        var gpu = Track(new GpuTexture(_releases)
        {
            Tex = tex, Version = owner.Version, Name = owner.Name, Bytes = plan.TotalBytes, Level = level,
            Pending = plan, PendingData = data, Owner = owner,
        });
        _pending.Add(gpu);
        return gpu;
    }

    /// <summary>Sends <paramref name="levels"/> levels now, the first <paramref name="w"/>×<paramref name="h"/> at
    /// <paramref name="offset"/> in the data (which may hold more levels than are sent).</summary>
    private GpuTexture LoadWhole(byte[] data, long offset, int w, int h, int levels, string name, int version, int level)
    {
        long bytes = Texture.MipLevelAt(w, h, levels).offset;
        if (offset + bytes > data.LongLength) throw new ArgumentException("The data is shorter than the levels to send.", nameof(data));
        fixed (byte* p = data)
        {
            var img = new Image { Data = p + offset, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _uploadedBytes += bytes;
            return Track(new GpuTexture(_releases) { Tex = tex, Version = version, Name = name, Bytes = bytes, Level = level });
        }
    }

    /// <summary>Reads the picture again on a worker (its file, or the pixels it still holds) for <paramref name="levels"/>
    /// levels from <paramref name="level"/>, while the copy on the GPU goes on being drawn.</summary>
    private void AskForLevels(Texture t, GpuTexture g, int level, int levels)
    {
        if (g.DetailAsked) return;
        g.DetailAsked = true;
        var held = t.HasPixels ? t.Pixels : null;
        var reload = t.Reload;
        int w = t.Width, h = t.Height;
        var task = Task.Run(() =>
        {
            var px = held ?? reload?.Invoke();
            return px is null || px.Length != w * h * 4 ? null : Texture.BuildMipChain(px, w, h, level, levels);
        });
        _rereads.Add((t, g, t.Version, level, levels, task));
    }

    /// <summary>How many window pixels one texel of the picture covers in this draw (the largest over its triangles).</summary>
    private float ScreenPixelsPerTexel(Texture t, ReadOnlySpan<Vertex> vertices)
    {
        float most = 0;
        float texels = (float)t.Width * t.Height;
        for (int k = 0; k + 2 < vertices.Length; k += 3)
        {
            var a = vertices[k]; var b = vertices[k + 1]; var c = vertices[k + 2];
            float uv = MathF.Abs((b.Uv.X - a.Uv.X) * (c.Uv.Y - a.Uv.Y) - (c.Uv.X - a.Uv.X) * (b.Uv.Y - a.Uv.Y)) * texels;
            if (uv <= 1e-6f) continue;
            float area = MathF.Abs((b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (c.Position.X - a.Position.X) * (b.Position.Y - a.Position.Y));
            most = MathF.Max(most, area / uv);
        }
        return MathF.Sqrt(most) * Mapping.Scale;
    }

    internal static int FirstLevel(int width, int height, float windowScale, float drawnPixelsPerTexel) =>
        Texture.FirstUploadLevel(width, height, windowScale, drawnPixelsPerTexel);

    /// <summary>The size a picture is drawn at, in window pixels per texel; where that is not known (uploaded ahead of its
    /// first draw, or drawn from a single texel) one texel per canvas unit, the size pictures are made for.</summary>
    private float DrawnOrAssumed(float drawnPixelsPerTexel) => drawnPixelsPerTexel > 0 ? drawnPixelsPerTexel : Mapping.Scale;

    /// <summary>Whether the picture's pixels can be had again after the upload, for levels wanted later.</summary>
    private static bool CanReadAgain(Texture t) => t.Reload is not null || !t.DropPixelsAfterUpload;

    private GpuTexture? Upload(Texture t, float drawnPixelsPerTexel, bool ahead = false)
    {
        if (t.GpuHandle is GpuTexture theirs && !IsMine(theirs))
        {
            // uploaded by an earlier window (a picture kept across windows): let it go there, and upload it here afresh
            theirs.Release();
            t.GpuHandle = null;
        }
        if (t.GpuHandle is GpuTexture g && (g.Version == t.Version || g.Target is not null))
        {
            // drawn while still going up in slices, so never shown (a copy shown before stays the handle until its
            // replacement is complete): drawn once complete, rather than the rest sent in this frame
            if (g.Pending is not null)
            {
                if (!ahead) g.Waited = true;
                return ahead ? g : null;
            }
            // drawn bigger than its upload (a larger window, a zoom), or a single level drawn at under half its size: the
            // levels wanted are read on a worker, if the pixels can be had, and this copy is drawn until they are in
            if (ahead || g.DetailAsked || g.Target is not null || !t.WantsMips || !t.CanReload) return g;
            float drawn = DrawnOrAssumed(drawnPixelsPerTexel);
            int detail = Math.Min(g.Level, FirstLevel(t.Width, t.Height, Mapping.Scale, drawn));
            bool single = g.Tex.Mipmaps <= 1;
            if (detail == g.Level && !(single && Texture.NeedsSmallerLevels(detail, drawn))) return g;
            // a copy with its chain keeps one; a single level goes on as one unless it is drawn small
            int count = single ? Texture.UploadLevelCount(t.Width, t.Height, detail, drawn, canReadAgain: true) : Texture.MipLevels(t.Width, t.Height) - detail;
            AskForLevels(t, g, detail, count);
            return g;
        }
        if (t.IsGpuOnly) return null;
        // an evicted picture is read again on a worker rather than here, as this draw will upload it
        if (!t.IsResident)
        {
            t.DrawnPixelsPerTexel = drawnPixelsPerTexel;
            if (t.ReloadLater?.Invoke() == true) return null;
        }
        bool reread = !t.HasUploadData;
        // levels made ahead are uploaded as they are: the full-size pixels may not even be held
        int wanted = t.WantsMips ? FirstLevel(t.Width, t.Height, Mapping.Scale, drawnPixelsPerTexel) : 0;
        bool fromChain = t.GpuHandle is null && t.WantsMips && t.HasMipChainFrom(wanted);
        // levels made for a smaller draw (read ahead at the window's scale, then drawn scaled up), the pixels gone: they
        // go up as they are, and once drawn the finer ones are read on a worker, rather than the file decoded here
        if (!fromChain && t.GpuHandle is null && t.WantsMips && !t.HasPixels && t.MipChainLevel > wanted)
        {
            wanted = t.MipChainLevel;
            fromChain = true;
        }
        var pixels = fromChain ? null : t.PixelsForUpload();
        if (pixels is null && !fromChain) return null;
        if (t.GpuHandle is GpuTexture old && pixels is not null)
        {
            if (old.Pending is null && old.Replacement is null && old.Tex.Mipmaps <= 1 && old.Level == 0)
            {
                if (t.ChangedRect is { } r && (long)r.Width * r.Height * 4 < pixels.LongLength)
                    SendRect(old.Tex.Id, pixels, t.Width, r.X, r.Y, r.Width, r.Height);
                else
                {
                    fixed (byte* p = pixels) Raylib.UpdateTexture(old.Tex, p);
                    _uploadedBytes += pixels.LongLength;
                }
                old.Version = t.Version;
                t.Uploaded();
                return old;
            }
            // its smaller levels would be stale: upload it afresh
            Unload(old);
            _releasedSinceTrim += old.Bytes;
            t.GpuHandle = null;
        }
        // the mip levels come made on the CPU (glGenerateMipmap is slow on software GL), ahead of time when prefetched;
        // a picture drawn at about the size of its first level gets that level alone
        int level = wanted;
        int levels = t.WantsMips ? Texture.UploadLevelCount(t.Width, t.Height, level, DrawnOrAssumed(drawnPixelsPerTexel), CanReadAgain(t)) : 1;
        var (chain, chainLevel) = t.TakeMipChain(level, levels);
        if (chain is null && pixels is null) return null;
        var data = chain ?? pixels!;
        if (chain is null) { level = 0; levels = 1; }
        // the chain may start above the level wanted (made ahead for a smaller window): skip to it
        long offset = chain is null ? 0 : Texture.MipLevelAt(t.Width, t.Height, level).offset - Texture.MipLevelAt(t.Width, t.Height, chainLevel).offset;
        var (_, w, h) = Texture.MipLevelAt(t.Width, t.Height, level);
        // a picture uploaded ahead of its first draw goes up a slice per frame, and so does one read on a worker for
        // its first draw (drawn once complete); one drawn now otherwise, whole
        if ((ahead || t.ReadAhead) && AllocateInSlices(data, offset, w, h, levels, t, level) is { } sliced)
        {
            t.GpuHandle = sliced;
            t.GpuBytes = sliced.Bytes;
            // the slices read the buffer held here, so the picture lets go of its pixels now, as a whole upload would
            t.Uploaded();
            if (ahead) return sliced;
            sliced.Waited = true;
            return null;
        }
        var gpu = LoadWhole(data, offset, w, h, levels, t.Name, t.Version, level);
        // the big ones uploaded on the frame that draws them are what a slow frame is made of: say which
        if (!ahead && gpu.Bytes >= BigUploadBytes && Log.MinimumLevel == LogLevel.Debug)
            Log.Debug($"Uploaded whole for drawing now: '{t.Name}', {gpu.Bytes / 1024} KB, {levels} level{(levels == 1 ? "" : "s")} from 1/{1 << level} size{(reread ? ", read again" : "")}");
        t.GpuHandle = gpu;
        t.GpuBytes = gpu.Bytes;
        t.Uploaded();
        return gpu;
    }

    private byte[] _rectScratch = [];

    /// <summary>Sends one rectangle of a picture's pixels into its GPU copy (rows packed into a scratch buffer first:
    /// the GL call reads them contiguous).</summary>
    private void SendRect(uint id, byte[] pixels, int stride, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        int rowBytes = width * 4, bytes = rowBytes * height;
        if (_rectScratch.Length < bytes) _rectScratch = new byte[Math.Max(bytes, _rectScratch.Length * 2)];
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(pixels, ((y + row) * stride + x) * 4, _rectScratch, row * rowBytes, rowBytes);
        fixed (byte* p = _rectScratch) Rlgl.UpdateTexture(id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        _uploadedBytes += bytes;
    }

    /// <summary>A GPU-only picture of the given size to draw into (kept and reused by the caller).</summary>
    public Texture NewRenderTarget(int width, int height, string name)
    {
        RenderTexture2D rt;
        // the last target let go, if it is the same size: making one costs milliseconds (its memory is cleared)
        if (_spareTarget is { } spare && spare.Texture.Width == width && spare.Texture.Height == height)
        {
            rt = spare;
            _spareTarget = null;
        }
        else
        {
            DropSpareTarget();
            rt = LoadColorTarget(width, height);
        }
        var tex = Texture.RenderTarget(width, height, name);
        tex.GpuHandle = Track(new GpuTexture(_releases) { Tex = rt.Texture, Target = rt, Name = name, Bytes = (long)width * height * (rt.Depth.Id != 0 ? 8 : 4) });
        return tex;
    }

    private RenderTexture2D? _spareTarget;
    private long _spareSince;

    /// <summary>How long a let-go target waits for the next capture of its size: long enough for the captures that
    /// follow one another within a turn, not the many seconds from one day's page turn to the next (8 MB at 1080×1920).</summary>
    internal TimeSpan SpareTargetKeptFor { get; set; } = TimeSpan.FromSeconds(1.5);

    private void DropSpareTargetOnceIdle()
    {
        if (_spareTarget is not null && System.Diagnostics.Stopwatch.GetElapsedTime(_spareSince) >= SpareTargetKeptFor) DropSpareTarget();
    }

    /// <summary>A render target of colour only: the canvas is drawn without depth testing, so a depth buffer would only
    /// double its memory and the time to make it.</summary>
    private static RenderTexture2D LoadColorTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = fbo == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (color != 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                var rt = new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
                return rt;
            }
            Rlgl.UnloadTexture(color);
        }
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        // raylib's own, with its depth buffer
        var made = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        return made;
    }

    private void DropSpareTarget()
    {
        if (_spareTarget is not { } spare) return;
        _spareTarget = null;
        Raylib.UnloadRenderTexture(spare);
        _releasedSinceTrim += (long)spare.Texture.Width * spare.Texture.Height * 4;
    }

    private GpuTexture Track(GpuTexture g)
    {
        _live.Add(g);
        TextureCount++;
        return g;
    }

    private long _releasedSinceTrim;
    private long _lastTrim;
    /// <summary>Texture bytes let go before the C heap's free pages are given back.</summary>
    private const long TrimAfterBytes = 2 << 20;

    /// <summary>Gives the C heap's free pages back once enough texture memory went, at most twice a second
    /// (the call walks the heap: about a millisecond).</summary>
    private void TrimNativeHeap()
    {
        if (_releasedSinceTrim < TrimAfterBytes) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastTrim, now).TotalMilliseconds < 500) return;
        _lastTrim = now;
        _releasedSinceTrim = 0;
        NativeHeap.GiveBackFreePages();
    }

    private void Unload(GpuTexture g)
    {
        if (g.Replacement is { } r) { g.Replacement = null; Unload(r); }
        if (g.Pending is not null) { _pending.Remove(g); g.Pending = null; g.PendingData = null; g.Owner = null; }
        if (!_live.Remove(g)) return;
        if (g.Target is { } rt)
        {
            // one let-go target is kept a moment for the next capture of its size (making one clears its memory: milliseconds)
            if (_spareTarget is null && rt.Depth.Id == 0)
            {
                _spareTarget = rt;
                _spareSince = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            else Raylib.UnloadRenderTexture(rt);
        }
        else Raylib.UnloadTexture(g.Tex);
        TextureCount--;
    }

    /// <summary>The most <see cref="TextureBytes"/> seen at the end of a frame (<see cref="StepUploads"/>).</summary>
    public long PeakTextureBytes { get; private set; }

    /// <summary>Bytes of all live GPU copies.</summary>
    public long TextureBytes
    {
        get
        {
            long b = _spareTarget is { } spare ? (long)spare.Texture.Width * spare.Texture.Height * 4 : 0;
            foreach (var g in _live) b += g.Bytes;
            return b;
        }
    }

    /// <summary>The live GPU copies grouped by kind (name up to its first digit or path part), largest first.</summary>
    public IReadOnlyList<(string kind, int count, long bytes, int largest)> TextureReport()
    {
        return _live.GroupBy(g => KindOf(g.Name))
            .Select(k => (k.Key, k.Count(), k.Sum(g => g.Bytes), k.Max(g => Math.Max(g.Tex.Width, g.Tex.Height))))
            .OrderByDescending(k => k.Item3).ToList();
    }

    private static string KindOf(string name)
    {
        if (name.EndsWith("#thumb", StringComparison.Ordinal)) return "thumbnails";
        int slash = name.LastIndexOf('/');
        if (slash > 0) return name[..slash] + "/";
        int digit = name.IndexOfAny("0123456789".ToCharArray());
        return digit > 0 ? name[..digit].TrimEnd() : name.Length == 0 ? "(unnamed)" : name;
    }

    /// <summary>Whether the frame's scene has been drawn to the window since <see cref="BeginWindowFrame"/> (and not into a target).</summary>
    public bool FrameDrawn { get; private set; }
    private int _drawingInto;

    /// <summary>Called by the window as each frame starts.</summary>
    public void BeginWindowFrame() => FrameDrawn = false;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private bool _blitFailed;

    /// <summary>Copies the canvas area of the frame just drawn into a render target of its size, resolving multisampling:
    /// much less work than drawing the scene again. False when it cannot (no frame drawn yet, a high-density screen whose
    /// framebuffer is bigger than the window, or the copy refused), and the caller draws the scene into the target instead.</summary>
    public bool CopyFrameInto(Texture target)
    {
        if (!FrameDrawn || _blitFailed || target.GpuHandle is not GpuTexture { Target: { } rt } g || !IsMine(g)) return false;
        var (x, y, w, h) = Mapping.Viewport;
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        if (fbw != Mapping.WindowWidth || fbh != Mapping.WindowHeight || w != target.Width || h != target.Height) return false;
        // an unchecked copy could leave a blank page; without a way to ask GL, draw the scene again
        if (!_gl.CanCheckErrors) return false;
        try
        {
            Rlgl.DrawRenderBatchActive();
            for (int i = 0; i < 16 && _gl.TakeError() != 0; i++) { }
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, rt.Id);
            // GL rows count from the bottom; a render target keeps the screen's orientation, as drawing into it does
            BlitFramebuffer(x, fbh - y - h, x + w, fbh - y, 0, 0, w, h, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            if (_gl.TakeError() == 0) return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        _blitFailed = true;
        Log.Debug("Copying the frame into a render target failed: the scene is drawn into it instead");
        return false;
    }

    /// <summary>Runs <paramref name="draw"/> with the render target as the screen.</summary>
    public void DrawInto(Texture target, Action draw)
    {
        if (target.GpuHandle is not GpuTexture { Target: { } rt } g || !IsMine(g)) throw new ArgumentException("Not a render target of this window.", nameof(target));
        var saved = Mapping;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        _drawingInto++;
        try
        {
            Mapping = ScreenMapping.For(target.Width, target.Height);
            draw();
        }
        finally
        {
            _drawingInto--;
            Raylib.EndTextureMode();
            Mapping = saved;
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
