namespace DailyDoodle.Runtime.Rendering;

/// <summary>Draws batches of triangles in world units (origin at the canvas centre, y up).</summary>
public interface IRenderBackend
{
    void BeginFrame(Color clear);
    /// <summary>Triangles, three vertices each; a null texture draws flat colour.</summary>
    void DrawTriangles(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices);
    void EndFrame();
    /// <summary>Uploads a picture ahead of its first draw (a prefetched one), so that frame does not pay for it.</summary>
    void Preload(Texture texture) { }
}

/// <summary>A named shader with float parameters (e.g. "_Flip").</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    public Material(string shader) => Shader = shader;
    public string Shader { get; }
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => _floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> Floats => _floats;
}

/// <summary>Counts what would be drawn; the headless host's backend.</summary>
public sealed class CountingBackend : IRenderBackend
{
    private static readonly object Uploaded = new();
    public int Batches { get; private set; }
    public int Triangles { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Treats drawn pictures as uploaded, so those that may drop their pixels do, as in the window.</summary>
    public bool SimulateUploads { get; set; }
    public int Uploads { get; private set; }
    public void BeginFrame(Color clear) { Batches = 0; Triangles = 0; Frames++; }
    public void DrawTriangles(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices)
    {
        Batches++;
        Triangles += vertices.Length / 3;
        if (SimulateUploads && texture is not null) Preload(texture);
    }
    public void EndFrame() { }

    public void Preload(Texture texture)
    {
        if (!SimulateUploads || texture.IsDisposed || texture.GpuHandle is not null || texture.IsGpuOnly) return;
        if (!texture.IsResident && texture.ReloadLater?.Invoke() == true) return;
        if (!texture.HasUploadData && texture.PixelsForUpload() is null) return;
        texture.GpuHandle = Uploaded;
        Uploads++;
        texture.Uploaded();
    }
}
