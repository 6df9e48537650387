/*
 * Simulates short-lived 2D particles on the CPU and draws each as one rotated quad. Particles
 * enter the shared list through Spawn, either steadily from Update while playing or at once from
 * Emit, and both stop adding at MaxParticles. Update then ages, moves and removes them, and Draw
 * derives size and opacity from age alone. Stopping ends only the steady emission, so live
 * particles play out unless Clear is called.
 */
using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>Simple 2D particles: continuous emission while playing, bursts, gravity, fade and shrink.</summary>
public sealed class ParticleSystem : Behaviour, ICustomDrawn
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size, Spin, Angle;
        public Color Color;
    }

    private readonly List<Particle> _particles = new();
    /// <summary>
    /// Fraction of a particle still owed from earlier frames, so low rates emit evenly at any frame
    /// rate.
    /// </summary>
    private float _emitCarry;
    private readonly Random _random = new();

    public bool IsPlaying { get; private set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 30f;
    public float StartLifetime { get; set; } = 0.6f;
    public float StartSpeedMin { get; set; } = 40f;
    public float StartSpeedMax { get; set; } = 120f;
    public float StartSizeMin { get; set; } = 8f;
    public float StartSizeMax { get; set; } = 18f;
    /// <summary>Emission cone: direction in degrees (90 = up) and spread either side.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 180f;
    public Vector2 Gravity { get; set; } = new(0, -200f);
    public List<Color> Colors { get; set; } = [Color.White];
    public Sprite? Sprite { get; set; }
    /// <summary>Particles grow no older than this many at once.</summary>
    public int MaxParticles { get; set; } = 500;
    public int ParticleCount => _particles.Count;

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    public void Play() => IsPlaying = true;
    public void Stop() { IsPlaying = false; _emitCarry = 0; }
    public void Clear() => _particles.Clear();

    /// <summary>Emits a number of particles at once at the current position.</summary>
    public void Emit(int count)
    {
        // Thinning scales by the engine's density but keeps at least one: 3 at density 0.1 rounds
        // to 0 and becomes 1.
        count = Thinned(count);
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) Spawn(origin);
    }

    // a burst keeps at least one particle, so what it marks still shows
    private static int Thinned(int count) => count <= 0 ? count : Math.Max(1, (int)MathF.Round(count * Engine.Current.ParticleDensity));

    private void Spawn(Vector2 origin)
    {
        // Spread reaches to either side, so the defaults of 90 and 180 cover the full circle.
        float dir = (Direction + (float)(_random.NextDouble() * 2 - 1) * Spread) * MathF.PI / 180f;
        float speed = StartSpeedMin + (float)_random.NextDouble() * (StartSpeedMax - StartSpeedMin);
        _particles.Add(new Particle
        {
            Pos = origin,
            Vel = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed,
            Life = StartLifetime * (0.7f + 0.6f * (float)_random.NextDouble()),
            Size = StartSizeMin + (float)_random.NextDouble() * (StartSizeMax - StartSizeMin),
            Spin = (float)(_random.NextDouble() * 2 - 1) * 4,
            Angle = (float)_random.NextDouble() * MathF.Tau,
            Color = Colors.Count == 0 ? Color.White : Colors[_random.Next(Colors.Count)],
        });
    }

    protected internal override void Update()
    {
        float dt = Clock.DeltaTime;
        if (IsPlaying && EmissionRate > 0)
        {
            // At 30 per second, density 1 and a 1/60 s frame this adds 0.5, so one particle spawns
            // every second frame.
            _emitCarry += EmissionRate * Engine.Current.ParticleDensity * dt;
            var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
            while (_emitCarry >= 1 && _particles.Count < MaxParticles) { Spawn(origin); _emitCarry -= 1; }
            // A whole particle left here means the list is full; dropping the backlog prevents a
            // sudden burst once room appears.
            if (_emitCarry >= 1) _emitCarry = 0;
        }
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
            // Particle is a struct, so the changed copy must be written back.
            _particles[i] = p;
        }
    }

    public bool IsDrawn => _particles.Count > 0;

    public void Draw(DrawList list, float alpha)
    {
        var tex = Sprite?.Texture;
        foreach (var p in _particles)
        {
            // Remaining life, from 1 at birth towards 0; size shrinks with it to 40%, while
            // opacity holds until a third of the life has passed and then falls linearly.
            float k = 1 - p.Age / p.Life;
            float s = p.Size * (0.4f + 0.6f * k) / 2;
            uint c = p.Color.WithAlpha(p.Color.A * alpha * Math.Min(1, k * 1.5f)).ToPremultipliedRgba();
            var (sin, cos) = MathF.SinCos(p.Angle);
            // Half-extent axes of the rotated square; s is already half the side.
            var ax = new Vector2(cos, sin) * s; var ay = new Vector2(-sin, cos) * s;
            list.Quad(tex, null, p.Pos - ax - ay, p.Pos - ax + ay, p.Pos + ax + ay, p.Pos + ax - ay, new Vector2(0, 1), new Vector2(1, 0), c);
        }
    }
}
