using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A fresh engine per test, stepped by hand; disposed after the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected Engine Engine => Host.Engine;
    protected readonly EventLog Log = new();

    protected EngineTest() => Probe.Ambient = Log;

    public virtual void Dispose() => Host.Dispose();

    protected static Canvas NewCanvas(int sortOrder = 0) => Canvas.Create("Canvas", sortOrder);

    /// <summary>An image of the given size at an anchored position.</summary>
    protected static Image NewImage(Transform parent, string name, Vector2 pos, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        return go.AddComponent<Image>();
    }
}

/// <summary>Entries written by probes, shared by reference (a list field would be copied per object copy).</summary>
public sealed class EventLog
{
    public readonly List<string> Entries = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();
    public List<string> Take() { var copy = Entries.ToList(); Entries.Clear(); return copy; }
}

/// <summary>Logs every moment as "Name.Moment".</summary>
public class Probe : Behaviour
{
    /// <summary>Where probes write when not given a log (so that moments during AddComponent are seen).</summary>
    public static EventLog? Ambient;
    public EventLog? Log;
    public string Label = "";

    private string Tag => Label.Length > 0 ? Label : GameObject.Name;
    protected void Write(string moment) => (Log ?? Ambient)?.Add($"{Tag}.{moment}");

    protected internal override void Awake() => Write("Awake");
    protected internal override void OnEnable() => Write("OnEnable");
    protected internal override void Start() => Write("Start");
    protected internal override void Update() => Write("Update");
    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() => Write("OnDestroy");
}

/// <summary>Records the triangles drawn, per batch.</summary>
public sealed class CapturingBackend : IRenderBackend
{
    public readonly List<(Texture? texture, Vertex[] vertices)> Batches = new();
    public void BeginFrame(Color clear) => Batches.Clear();
    public void DrawTriangles(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices) => Batches.Add((texture, vertices.ToArray()));
    public void EndFrame() { }

    public IEnumerable<Vertex> Vertices => Batches.SelectMany(b => b.vertices);

    /// <summary>Total area of all triangles drawn.</summary>
    public float Area
    {
        get
        {
            float a = 0;
            foreach (var (_, v) in Batches)
                for (int i = 0; i + 2 < v.Length; i += 3) a += Geometry.TriangleArea(v[i].Position, v[i + 1].Position, v[i + 2].Position);
            return a;
        }
    }
}

public static class Geometry
{
    public static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    /// <summary>Whether p lies inside the convex polygon (either winding), with a tolerance.</summary>
    public static bool InsideConvex(IReadOnlyList<Vector2> poly, Vector2 p, float eps = 0.01f)
    {
        float sign = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            float len = Vector2.Distance(a, b);
            float side = ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X)) / len;
            if (MathF.Abs(side) <= eps) continue;
            if (sign == 0) sign = MathF.Sign(side);
            else if (MathF.Sign(side) != sign) return false;
        }
        return true;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
