namespace DailyDoodle.ArtGen.Audio;

/// <summary>
/// Writes the game's sound effects under assets/Resources/audio/sfx/: soft, short and rounded, in the same
/// key as the tune (F major / C major pentatonic), so nothing clashes when both play. Mono, 22050 Hz, 16-bit PCM.
/// Every sound is made here from sines and filtered noise; the random sources are seeded, so a rerun
/// writes the same bytes.
/// </summary>
public static class SfxSynth
{
    public const int Rate = BgmSynth.SampleRate;

    /// <summary>One effect: its file name, how loud its loudest sample may be, and how it is made.</summary>
    public sealed record Effect(string Name, float Peak, Func<float[]> Render, bool Loop = false);

    public static readonly IReadOnlyList<Effect> All =
    [
        new("scratch", 0.5f, Scratch, Loop: true),
        new("success", 0.7f, Success),
        new("miss", 0.45f, Miss),
        new("coin_0", 0.5f, () => Coin(0)),
        new("coin_1", 0.5f, () => Coin(1)),
        new("coin_2", 0.5f, () => Coin(2)),
        new("page", 0.5f, Page),
        new("tap", 0.45f, Tap),
        new("gift", 0.7f, Gift),
        new("bump", 0.55f, Bump),
    ];

    public static void Generate(string repoRoot)
    {
        var dir = Path.Combine(repoRoot, "assets", "Resources", "audio", "sfx");
        Directory.CreateDirectory(dir);
        foreach (var effect in All)
        {
            var samples = Normalise(effect.Render(), effect.Peak);
            if (!effect.Loop) FadeEnds(samples);
            var path = Path.Combine(dir, effect.Name + ".wav");
            File.WriteAllBytes(path, BgmSynth.Wav(samples));
            Console.WriteLine($"wrote {path} ({samples.Length / (double)Rate:F2} s)");
        }
    }

    // ---------------- the effects ----------------

    /// <summary>Graphite on paper, one second that loops without a seam: a bright hiss with a grain to it,
    /// a little body underneath and the odd fibre tick. The game rides its volume and pitch with the stroke speed.</summary>
    public static float[] Scratch()
    {
        const double seconds = 1.0;
        int n = (int)(seconds * Rate);
        var random = new Random(11);
        var noise = new double[n];
        for (int i = 0; i < n; i++) noise[i] = random.NextDouble() * 2 - 1;

        // grain: a slow random loudness, smoothed, so the hiss breathes like a pencil crossing fibres
        int grainStep = Rate / 90;
        var grainPoints = new double[n / grainStep];
        for (int i = 0; i < grainPoints.Length; i++) grainPoints[i] = random.NextDouble();
        var ticks = new HashSet<int>();
        for (int k = 0; k < 14; k++) ticks.Add(random.Next(n));

        // filters run over the loop twice and only the second pass is kept: the output is then periodic, so the seam is silent
        var bright = new Biquad(2900, 1.1);
        var body = new Biquad(900, 0.8);
        var tick = new Biquad(4200, 3.0);
        var soften = new Biquad(5000, 0.7, low: true);
        var soften2 = new Biquad(5000, 0.7, low: true);
        var output = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                double g = Smooth(grainPoints, i / (double)grainStep);
                double grain = 0.55 + 0.45 * g * g;
                double x = noise[i];
                double impulse = ticks.Contains(i) ? 6.0 : 0;
                double s = bright.Next(x) * grain + 0.35 * body.Next(x) * (0.7 + 0.3 * g) + tick.Next(impulse) * 0.5;
                s = soften2.Next(soften.Next(s));
                if (pass == 1) output[i] = (float)s;
            }
        return output;
    }

    /// <summary>A rising, bell-like "ta-da": three quick notes up the C major chord landing on a soft open chord with a sparkle.</summary>
    public static float[] Success()
    {
        var buf = new double[Samples(2.2)];
        double[] run = [Midi(72), Midi(76), Midi(79)]; // C5 E5 G5
        for (int k = 0; k < run.Length; k++) Bell(buf, 0.085 * k, run[k], 0.32, decay: 0.5);
        double land = 0.27;
        foreach (var (note, amp) in new[] { (84, 0.34), (79, 0.18), (76, 0.16), (72, 0.14) }) // C6 over G5 E5 C5
            Bell(buf, land, Midi(note), amp, decay: 0.6);
        Bell(buf, land + 0.1, Midi(91), 0.06, decay: 0.5); // a high glint (G6)
        return Echo(buf, 0.13, 0.22);
    }

    /// <summary>A gentle "oh-oh": two round, falling notes a third apart, low and hushed, never a buzzer.</summary>
    public static float[] Miss()
    {
        var buf = new double[Samples(0.7)];
        Soft(buf, 0.00, 0.16, Midi(64), 0.5, glide: -0.03); // E4
        Soft(buf, 0.15, 0.30, Midi(60), 0.55, glide: -0.05); // C4
        return LowPass(buf, 1800);
    }

    /// <summary>A small bright coin "ting". Three variants differ in their overtones so a run of landings is not one sample repeated.</summary>
    public static float[] Coin(int variant)
    {
        var buf = new double[Samples(0.32)];
        double f = Midi(83); // B5; the game steps the pitch up the scale for each landing
        (double ratio, double amp)[] partials = variant switch
        {
            0 => [(1, 1.0), (2.0, 0.25), (2.76, 0.16), (5.4, 0.05)],
            1 => [(1, 1.0), (2.0, 0.18), (3.0, 0.12), (4.1, 0.08)],
            _ => [(1, 1.0), (1.5, 0.12), (2.0, 0.22), (3.6, 0.07)],
        };
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double s = 0;
            foreach (var (ratio, amp) in partials)
                s += amp * Math.Sin(2 * Math.PI * f * ratio * t) * Math.Exp(-t * (9 + 10 * ratio));
            buf[i] += s * Attack(t, 0.002);
        }
        // the click of metal on metal, very short
        var random = new Random(30 + variant);
        var click = new Biquad(5000, 2.0);
        for (int i = 0; i < Samples(0.012); i++)
            buf[i] += 0.25 * click.Next(random.NextDouble() * 2 - 1) * Math.Exp(-i / (double)Rate * 400);
        return ToFloats(buf);
    }

    /// <summary>A page turning: a soft swish whose colour rises and falls with the sweep of the sheet, and a light flap as it settles.</summary>
    public static float[] Page()
    {
        double seconds = 0.6;
        var buf = new double[Samples(seconds)];
        var random = new Random(41);
        var band = new Biquad(800, 0.9);
        var soften = new Biquad(4000, 0.7, low: true);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double sweep = Math.Sin(Math.PI * Math.Min(1, t / 0.42)); // 0 → 1 → 0 over the swish
            band.SetCutoff(700 + 2600 * sweep);
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / 0.45)), 1.6);
            buf[i] = soften.Next(band.Next(random.NextDouble() * 2 - 1)) * env;
        }
        // the flap: a soft low knock and a crisp tick of paper
        int at = Samples(0.4);
        var crisp = new Biquad(3500, 1.5);
        for (int i = 0; at + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            buf[at + i] += 0.5 * Math.Sin(2 * Math.PI * 130 * t) * Math.Exp(-t * 45) * Attack(t, 0.003)
                + 0.35 * crisp.Next(random.NextDouble() * 2 - 1) * Math.Exp(-t * 90) * Attack(t, 0.002);
        }
        return LowPass(buf, 6000);
    }

    /// <summary>A button tap: a tiny rounded "tock", like a soft wooden bead.</summary>
    public static float[] Tap()
    {
        var buf = new double[Samples(0.09)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double f = 520 + 480 * Math.Exp(-t * 90); // a quick drop gives the "pop"
            phase += 2 * Math.PI * f / Rate;
            buf[i] = (Math.Sin(phase) + 0.12 * Math.Sin(2 * phase)) * Math.Exp(-t * 55) * Attack(t, 0.0015);
        }
        return ToFloats(buf);
    }

    /// <summary>A present opening: a rustle of paper, a soft pop of the lid, then a sparkle that climbs the scale into a shimmering chord.</summary>
    public static float[] Gift()
    {
        var buf = new double[Samples(2.2)];
        var random = new Random(52);

        // rustle
        var rustle = new Biquad(2600, 1.2);
        var soften = new Biquad(4500, 0.7, low: true);
        for (int i = 0; i < Samples(0.24); i++)
        {
            double t = i / (double)Rate;
            double crackle = random.NextDouble() < 0.02 ? 3 : 1;
            buf[i] += 0.22 * soften.Next(rustle.Next((random.NextDouble() * 2 - 1) * crackle)) * Math.Sin(Math.PI * t / 0.24);
        }
        // pop
        int popAt = Samples(0.2);
        double phase = 0;
        for (int i = 0; i < Samples(0.12); i++)
        {
            double t = i / (double)Rate;
            phase += 2 * Math.PI * (140 + 260 * Math.Exp(-t * 60)) / Rate;
            buf[popAt + i] += 0.6 * Math.Sin(phase) * Math.Exp(-t * 30) * Attack(t, 0.002);
        }
        // sparkle up the C major pentatonic
        int[] climb = [72, 74, 76, 79, 81, 84, 86, 88];
        for (int k = 0; k < climb.Length; k++)
            Bell(buf, 0.28 + 0.055 * k, Midi(climb[k]), 0.16 + 0.01 * k, decay: 0.45);
        // the chord, with a slow shimmer
        double land = 0.28 + 0.055 * climb.Length;
        foreach (var (note, amp) in new[] { (84, 0.2), (88, 0.15), (91, 0.12), (96, 0.05) })
            Bell(buf, land, Midi(note), amp, decay: 0.55, tremolo: 6);
        return Echo(buf, 0.11, 0.25);
    }

    /// <summary>A locked day: a short, muffled "bonk-bonk" like tapping a closed wooden lid.</summary>
    public static float[] Bump()
    {
        var buf = new double[Samples(0.26)];
        Knock(buf, 0.0, 1.0, 170);
        Knock(buf, 0.075, 0.55, 150);
        return LowPass(buf, 1400);
    }

    // ---------------- voices ----------------

    /// <summary>A struck bell: a few nearly harmonic partials, the higher ones dying faster, with an optional slow shimmer.</summary>
    private static void Bell(double[] buf, double start, double freq, double amp, double decay, double tremolo = 0)
    {
        (double ratio, double gain, double life)[] partials = [(1, 1.0, 1.0), (2.0, 0.32, 0.5), (3.0, 0.12, 0.3), (4.16, 0.05, 0.18)];
        int first = Samples(start);
        for (int i = 0; first + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double s = 0;
            foreach (var (ratio, gain, life) in partials)
            {
                if (freq * ratio > Rate * 0.45) continue;
                s += gain * Math.Sin(2 * Math.PI * freq * ratio * t) * Math.Exp(-t / (decay * life));
            }
            double shimmer = tremolo > 0 ? 1 - 0.18 * (1 - Math.Cos(2 * Math.PI * tremolo * t)) / 2 : 1;
            buf[first + i] += amp * s * shimmer * Attack(t, 0.003);
        }
    }

    /// <summary>A round note (sine with a touch of third harmonic) that glides a little over its length.</summary>
    private static void Soft(double[] buf, double start, double length, double freq, double amp, double glide)
    {
        int first = Samples(start);
        double phase = 0;
        for (int i = 0; first + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double f = freq * (1 + glide * Math.Min(1, t / length));
            phase += 2 * Math.PI * f / Rate;
            double env = Attack(t, 0.012) * (t < length ? 1 : Math.Exp(-(t - length) * 30)) * Math.Exp(-t * 3);
            buf[first + i] += amp * (Math.Sin(phase) + 0.15 * Math.Sin(3 * phase)) * env;
        }
    }

    private static void Knock(double[] buf, double start, double amp, double freq)
    {
        int first = Samples(start);
        double phase = 0;
        var random = new Random((int)freq);
        for (int i = 0; first + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            phase += 2 * Math.PI * freq * (0.7 + 0.3 * Math.Exp(-t * 40)) / Rate;
            double thud = Math.Sin(phase) * Math.Exp(-t * 32);
            double wood = (random.NextDouble() * 2 - 1) * Math.Exp(-t * 250) * 0.3;
            buf[first + i] += amp * (thud + wood) * Attack(t, 0.002);
        }
    }

    // ---------------- small tools ----------------

    /// <summary>A two-pole filter (the usual audio-cookbook biquad): band-pass around a centre, or low-pass.</summary>
    private sealed class Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
        private readonly double _q;
        private readonly bool _low;

        public Biquad(double cutoff, double q, bool low = false)
        {
            _q = q;
            _low = low;
            SetCutoff(cutoff);
        }

        public void SetCutoff(double cutoff)
        {
            double w = 2 * Math.PI * Math.Min(cutoff, Rate * 0.45) / Rate, alpha = Math.Sin(w) / (2 * _q), cos = Math.Cos(w);
            double a0 = 1 + alpha;
            if (_low) { _b0 = (1 - cos) / 2 / a0; _b1 = (1 - cos) / a0; _b2 = _b0; }
            else { _b0 = alpha / a0; _b1 = 0; _b2 = -alpha / a0; }
            _a1 = -2 * cos / a0;
            _a2 = (1 - alpha) / a0;
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    private static float[] LowPass(double[] buf, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate), y = 0;
        var result = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++) result[i] = (float)(y += a * (buf[i] - y));
        return result;
    }

    private static float[] Echo(double[] buf, double delaySeconds, double feedback)
    {
        int delay = Samples(delaySeconds);
        var wet = (double[])buf.Clone();
        for (int i = delay; i < wet.Length; i++) wet[i] += wet[i - delay] * feedback;
        return ToFloats(wet);
    }

    /// <summary>Cosine-smoothed value between the points of a looping table.</summary>
    private static double Smooth(double[] points, double at)
    {
        int i = (int)Math.Floor(at);
        double frac = at - i, a = points[i % points.Length], b = points[(i + 1) % points.Length];
        return a + (b - a) * (1 - Math.Cos(Math.PI * frac)) / 2;
    }

    private static double Attack(double t, double seconds) => t >= seconds ? 1 : t / seconds;
    private static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
    private static int Samples(double seconds) => (int)Math.Round(seconds * Rate);
    private static float[] ToFloats(double[] buf) => Array.ConvertAll(buf, v => (float)v);

    public static float[] Normalise(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return samples;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    private static void FadeEnds(float[] samples)
    {
        int fadeIn = Math.Min(samples.Length / 2, Samples(0.001)), fadeOut = Math.Min(samples.Length / 4, Samples(0.06));
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[^(i + 1)] *= i / (float)fadeOut;
    }
}
