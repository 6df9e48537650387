/*
 * Batches triangles into one growing vertex buffer between Begin and End. Triangle first calls
 * Use, which flushes the pending batch when the texture or material changes, then emits the
 * vertices whole or cut against the clip stack. Clips nest: what is drawn is the part inside every
 * pushed polygon. Scratch arrays and the buffer are reused, so one list serves one frame at a
 * time.
 */
using System.Numerics;

namespace DailyDoodle.Runtime.Rendering;

/// <summary>Collects triangles for one texture at a time, clipped against the current masks,
/// and hands them to the backend in draw order.</summary>
public sealed class DrawList
{
    private Vertex[] _verts = new Vertex[4096];
    private int _count;
    private Texture? _texture;
    private Material? _material;
    private IRenderBackend? _backend;
    private readonly List<Vector2[]> _clips = new();
    // scratch polygons for clipping (no allocation per frame)
    private readonly Vertex[] _polyA = new Vertex[64];
    /// <summary>
    /// Clipping swaps between these two arrays, and a polygon being cut can hold at most 64
    /// vertices.
    /// </summary>
    private readonly Vertex[] _polyB = new Vertex[64];

    private long _frame;

    /// <summary>
    /// Clearing the texture here makes its first use in each frame pass through Use and get stamped
    /// with the frame number.
    /// </summary>
    internal void Begin(IRenderBackend backend, long frame = 0) { _backend = backend; _frame = frame; _count = 0; _texture = null; _material = null; _clips.Clear(); }

    internal void End() => Flush();

    public int ClipDepth => _clips.Count;

    /// <summary>Restricts later drawing to the convex quad (in order around its edge).</summary>
    public void PushClip(Vector2[] convexPolygon) => _clips.Add(convexPolygon);
    /// <summary>
    /// Must pair with an earlier PushClip; popping an empty stack throws.
    /// </summary>
    public void PopClip() => _clips.RemoveAt(_clips.Count - 1);

    private void Use(Texture? texture, Material? material)
    {
        if (ReferenceEquals(texture, _texture) && ReferenceEquals(material, _material)) return;
        // Flushing before the switch draws the pending vertices with their own texture and keeps
        // the draw order.
        Flush();
        _texture = texture;
        _material = material;
        if (texture is not null) texture.LastDrawnFrame = _frame;
    }

    private void Flush()
    {
        // The span views the reused buffer, so the backend must finish reading it before
        // returning.
        if (_count > 0) _backend?.DrawTriangles(_texture, _material, new ReadOnlySpan<Vertex>(_verts, 0, _count));
        _count = 0;
    }

    private void Emit(in Vertex v)
    {
        if (_count == _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        _verts[_count++] = v;
    }

    /// <summary>A quad given by corners bottom-left, top-left, top-right, bottom-right and their uvs.</summary>
    public void Quad(Texture? tex, Material? mat, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvBl, Vector2 uvTr, uint color)
    {
        var a = new Vertex(bl, uvBl, color);
        var b = new Vertex(tl, new Vector2(uvBl.X, uvTr.Y), color);
        var c = new Vertex(tr, uvTr, color);
        var d = new Vertex(br, new Vector2(uvTr.X, uvBl.Y), color);
        // Both triangles share the bottom-left to top-right diagonal.
        Triangle(tex, mat, a, b, c);
        Triangle(tex, mat, a, c, d);
    }

    public void Triangle(Texture? tex, Material? mat, in Vertex a, in Vertex b, in Vertex c)
    {
        Use(tex, mat);
        if (_clips.Count == 0) { Emit(a); Emit(b); Emit(c); return; }
        // Clips are convex, so three inside corners mean the whole triangle is inside and needs no
        // cutting.
        if (AllInside(a.Position) && AllInside(b.Position) && AllInside(c.Position)) { Emit(a); Emit(b); Emit(c); return; }

        var src = _polyA; var dst = _polyB;
        src[0] = a; src[1] = b; src[2] = c;
        int n = 3;
        foreach (var clip in _clips)
        {
            for (int e = 0; e < clip.Length && n > 0; e++)
            {
                var p0 = clip[e]; var p1 = clip[(e + 1) % clip.Length];
                // Each edge cuts the result of the previous one, hence the swap; n reaching 0
                // means nothing is left.
                n = ClipEdge(src, n, dst, p0, p1, Orientation(clip));
                (src, dst) = (dst, src);
            }
        }
        // Fans out from the first vertex: five vertices give triangles 0-1-2, 0-2-3 and 0-3-4,
        // while fewer than three give none.
        for (int i = 1; i + 1 < n; i++) { Emit(src[0]); Emit(src[i]); Emit(src[i + 1]); }
    }

    private bool AllInside(Vector2 p)
    {
        foreach (var clip in _clips)
        {
            float o = Orientation(clip);
            for (int e = 0; e < clip.Length; e++)
                if (Side(clip[e], clip[(e + 1) % clip.Length], p) * o < -1e-4f) return false;
        }
        return true;
    }

    /// <summary>
    /// Sign of the shoelace sum: (0,0), (1,0), (1,1), (0,1) sums to 2, giving 1, and the reverse
    /// order gives -1. Multiplying Side by it makes inside positive for either winding.
    /// </summary>
    private static float Orientation(Vector2[] poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Length; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Length]; s += a.X * b.Y - b.X * a.Y; }
        return s >= 0 ? 1 : -1;
    }

    /// <summary>
    /// Cross product, positive when p lies left of the line from a to b; it scales with edge
    /// length, so it is not a plain distance.
    /// </summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static int ClipEdge(Vertex[] src, int n, Vertex[] dst, Vector2 e0, Vector2 e1, float orient)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var cur = src[i]; var nxt = src[(i + 1) % n];
            float dc = Side(e0, e1, cur.Position) * orient, dn = Side(e0, e1, nxt.Position) * orient;
            bool cin = dc >= 0, nin = dn >= 0;
            if (cin && m < dst.Length) dst[m++] = cur;
            // The edge is crossed between these vertices, so the signs differ and the divisor
            // cannot be zero. With dc 3 and dn -1, t is 0.75.
            if (cin != nin && m < dst.Length)
            {
                float t = dc / (dc - dn);
                dst[m++] = Lerp(cur, nxt, t);
            }
        }
        return m;
    }

    private static Vertex Lerp(in Vertex a, in Vertex b, float t)
    {
        return new Vertex(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), LerpColor(a.Color, b.Color, t));
    }

    private static uint LerpColor(uint a, uint b, float t)
    {
        if (a == b) return a;
        uint r = 0;
        for (int s = 0; s < 32; s += 8)
        {
            float ca = (a >> s) & 0xFF, cb = (b >> s) & 0xFF;
            // Blends each 8-bit channel separately, adding 0.5 to round: 0 and 255 at t 0.5 give
            // 128.
            r |= (uint)(ca + (cb - ca) * t + 0.5f) << s;
        }
        return r;
    }
}
