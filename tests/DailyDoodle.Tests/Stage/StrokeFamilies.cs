/*
 * Generates named test strokes from an answer line, in two sets: Honest for those a judge should
 * accept and Wrong for those it should refuse. Both first resample the answer to points 4 units
 * apart, then bend, move, cut or replace that dense line with the helpers below. The result is
 * thinned to pointer-like spacing as the last step, so the shaping works on fine detail and the
 * judge sees coarse input. Both are iterators, so a stroke is computed when the caller reaches it.
 * The answer must hold at least one point.
 */
using System.Numerics;

namespace DailyDoodle.Tests.Stage;

/// <summary>
/// Strokes a person draws for an answer line, honest and wrong, in world units. Honest ones are the answer as a
/// hand draws it: swaying across it, shifted, scaled, over- or undershot, at uneven speed, backwards, or from
/// another start on a closed answer. Wrong ones scribble over its box, circle it, cross it, wander far off or tap.
/// Every stroke is sampled the way the window samples a moving pointer (about 16 units an event).
/// </summary>
internal static class StrokeFamilies
{
    /// <summary>
    /// Measured along the path, not straight across, so points come closer together in bends.
    /// </summary>
    public const float EventSpacing = 16f;

    /// <summary>
    /// Family groups strokes of one kind, Name tells them apart within it, and Points is what a
    /// judge would receive.
    /// </summary>
    public sealed record Variant(string Family, string Name, Vector2[] Points);

    /// <param name="offBy">How many times today's sway and shift the hand makes (2 for the relaxed judge's hand).</param>
    public static IEnumerable<Variant> Honest(Vector2[] answer, int seed, float offBy = 1f)
    {
        var line = Resample(answer, 4f);
        float length = Length(line);
        // Ends closer than 15% of the length count as a closed answer: for a length of 1000, a gap
        // under 150. Only these get the strokes that start elsewhere on the loop.
        bool closed = Vector2.Distance(answer[0], answer[^1]) < 0.15f * length;

        yield return V("exact", "exact", line);
        foreach (var amp in new[] { 10f * offBy, 20f * offBy, 30f * offBy })
            foreach (var wave in new[] { 250f, 500f })
                yield return V("sway", $"sway {amp}/{wave}", Sway(line, amp, wave, 0));
        // The same distance in eight directions, 45° apart, since a shift along a straight answer
        // does far less than one across it.
        for (int k = 0; k < 8; k++)
        {
            var dir = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4));
            yield return V("shift", $"shift {20 * offBy} at {k * 45}°", line.Select(p => p + 20 * offBy * dir).ToArray());
        }
        foreach (var s in new[] { 0.9f, 0.95f, 1.05f, 1.1f })
            yield return V("scale", $"scale {s}", Scale(line, s));
        yield return V("overshoot", "overshoot end 10%", Extend(line, 0, 0.1f * length));
        yield return V("overshoot", "overshoot start 10%", Extend(line, 0.1f * length, 0));
        yield return V("undershoot", "undershoot end 10%", Trim(line, 0, 0.1f * length));
        yield return V("undershoot", "undershoot start 10%", Trim(line, 0.1f * length, 0));
        // The path is unchanged here. The family name makes V choose uneven steps in place of the
        // even ones.
        yield return V("speed", "uneven speed", line);
        yield return V("reverse", "reverse", line.Reverse().ToArray());
        if (closed)
            foreach (var f in new[] { 0.25f, 0.5f, 0.75f })
                yield return V("other start", $"start at {f}", Rotate(line, f));

        // a hand: a little of everything at once, by chance
        var random = new Random(seed);
        // The seed fixes these twelve strokes as long as the random numbers are drawn in the same
        // order. Adding, removing or moving a call to U or Next changes the strokes that follow.
        for (int i = 0; i < 12; i++)
        {
            float U(float a, float b) => a + (float)random.NextDouble() * (b - a);
            var p = Sway(line, U(0, 24) * offBy, U(200, 600), U(0, 6.28f));
            float angle = U(0, 6.28f);
            var shift = U(0, 12) * offBy * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            p = Scale(p, U(0.94f, 1.06f)).Select(q => q + shift).ToArray();
            // Each end is first cut and then lengthened, by separate draws. The range reaches as
            // far below zero as above and negatives become 0, so about half the draws change
            // nothing and the others reach up to 6% of the length.
            p = Extend(Trim(p, MathF.Max(0, U(-0.06f, 0.06f)) * length, MathF.Max(0, U(-0.06f, 0.06f)) * length),
                MathF.Max(0, U(-0.06f, 0.06f)) * length, MathF.Max(0, U(-0.06f, 0.06f)) * length);
            if (random.Next(2) == 0) p = p.Reverse().ToArray();
            // The jitter comes after the other changes, so it stays within 3 units in x and y
            // whatever the scale. Thinning afterwards keeps only some of these small kinks.
            p = p.Select(q => q + new Vector2(U(-3, 3), U(-3, 3))).ToArray();
            yield return V("hand", $"hand {i}", p);
        }

        static Variant V(string family, string name, Vector2[] p) =>
            new(family, name, family == "speed" ? Uneven(p, name.GetHashCode()) : Sample(p, EventSpacing));
    }

    /// <param name="band">The answer area's band width: a box no thicker than it is the band itself, and a zig-zag
    /// inside it is a hand swaying along the answer, so those get none.</param>
    public static IEnumerable<Variant> Wrong(Vector2[] answer, Vector2 pictureCentre, float band)
    {
        var line = Resample(answer, 4f);
        float length = Length(line);
        var (min, max) = Box(line);
        var centre = (min + max) / 2;
        var size = max - min;

        // back and forth over the answer's own box, as long as the answer (and a little longer)
        if (MathF.Min(size.X, size.Y) > band)
        foreach (var across in new[] { false, true })
            foreach (var f in new[] { 1f, 1.25f })
                yield return W("zig-zag", $"zig-zag {(across ? "vertical" : "horizontal")} {f}", ZigZag(min, max, f * length, across));

        // Half the diagonal reaches the corners of the box, so with 24 more the circle goes round
        // the whole answer without touching it.
        float radius = size.Length() / 2 + 24;
        yield return W("circle", "circle round it", Circle(centre, radius));

        // Turning from the main direction of the answer makes these lines cross a straight answer
        // instead of lying along it. They are at least 240 long, so a short answer still gets a
        // real stroke.
        float principal = Principal(line);
        foreach (var turn in new[] { 90f, 45f, -45f })
        {
            float a = principal + turn * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * MathF.Max(length, 240) / 2;
            yield return W("through the centre", $"line through the centre at {turn}°", [centre - d, centre + d]);
        }

        var far = FarCorner(line, pictureCentre);
        yield return W("far", "dash in the far corner", [far, far + new Vector2(0, 60)]);
        var wander = new List<Vector2>();
        // Nine points, 20 apart in x and heading for the middle of the picture, 160 in all, while
        // y wavers by up to 30.
        for (int i = 0; i <= 8; i++) wander.Add(far + new Vector2(i * 20 * MathF.Sign(pictureCentre.X - far.X + 0.1f), 30 * MathF.Sin(i)));
        yield return W("far", "wander in the far corner", wander.ToArray());
        yield return W("far", "the answer moved 300 away", Shifted(line, pictureCentre));

        // Thirteen points from −450 to 450 in steps of 75, alternating between 420 and −420 in y,
        // which covers nearly the whole picture whatever the answer is.
        var scribble = Enumerable.Range(0, 13).Select(i => pictureCentre + new Vector2(-450 + 75 * i, i % 2 == 0 ? 420 : -420)).ToArray();
        yield return W("scribble", "scribble over the picture", scribble);

        // The dense points are evenly spaced, so the middle index is about halfway along the
        // answer. The tap is a correct place with no length.
        var mid = line[line.Length / 2];
        yield return new Variant("tap", "tap on the answer", [mid]);

        static Variant W(string family, string name, Vector2[] p) => new(family, name, Sample(p, EventSpacing));
    }

    /// <summary>
    /// Zero for a single point or none.
    /// </summary>
    public static float Length(IReadOnlyList<Vector2> p)
    {
        float sum = 0;
        for (int i = 1; i < p.Count; i++) sum += Vector2.Distance(p[i - 1], p[i]);
        return sum;
    }

    /// <summary>Points every <paramref name="step"/> units along the polyline, both ends kept.</summary>
    public static Vector2[] Resample(IReadOnlyList<Vector2> p, float step)
    {
        // Needs at least one point and a step above zero; with a step of zero the inner loop would
        // not end.
        var result = new List<Vector2> { p[0] };
        float carry = 0;
        for (int i = 1; i < p.Count; i++)
        {
            var (a, b) = (p[i - 1], p[i]);
            float seg = Vector2.Distance(a, b);
            // The carry is the distance already walked since the last point. With step 4 and two
            // segments of 6, the first gives a point at 4 and carries 2, so the second gives
            // points at 2 and 6, which are 8 and 12 along the path. A segment too short for a
            // point only adds its length to the carry, and one of zero length never reaches the
            // division.
            float t = step - carry;
            while (t <= seg)
            {
                result.Add(Vector2.Lerp(a, b, t / seg));
                t += step;
            }
            carry = seg - (t - step);
        }
        // Keeps the true end, so the last gap may be shorter than the step.
        if (result[^1] != p[^1]) result.Add(p[^1]);
        return result.ToArray();
    }

    private static Vector2[] Sample(Vector2[] p, float spacing) => p.Length < 2 ? p : Resample(p, spacing);

    // steps of 4 to 30 units, as a hand that slows in the bends and hurries on the straights
    private static Vector2[] Uneven(Vector2[] p, int seed)
    {
        var random = new Random(seed);
        var dense = Resample(p, 2f);
        var result = new List<Vector2> { dense[0] };
        // Each gap is drawn at random, from 4 up to 30, whatever the shape of the line. It ends at
        // the first dense point that reaches it, so it can come out up to about 2 units longer.
        float want = 4 + 26 * (float)random.NextDouble(), run = 0;
        for (int i = 1; i < dense.Length; i++)
        {
            run += Vector2.Distance(dense[i - 1], dense[i]);
            if (run < want) continue;
            result.Add(dense[i]);
            run = 0;
            want = 4 + 26 * (float)random.NextDouble();
        }
        if (result[^1] != dense[^1]) result.Add(dense[^1]);
        return result.ToArray();
    }

    private static Vector2[] Sway(Vector2[] line, float amplitude, float wave, float phase)
    {
        var result = new Vector2[line.Length];
        float s = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (i > 0) s += Vector2.Distance(line[i - 1], line[i]);
            // The direction at a point is taken from its two neighbours, or from one at either
            // end. Where they coincide there is no direction and the point stays put.
            var tangent = line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)];
            var normal = tangent.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-tangent.Y, tangent.X)) : Vector2.Zero;
            // The wave follows the length of the unswayed line. With amplitude 10, wave 500 and
            // phase 0, the stroke starts on the line, is 10 off it after 125 units and back on it
            // after 250.
            result[i] = line[i] + normal * amplitude * MathF.Sin(phase + 2 * MathF.PI * s / wave);
        }
        return result;
    }

    private static Vector2[] Scale(Vector2[] line, float s)
    {
        var (min, max) = Box(line);
        // Scaling about the middle of the box keeps the stroke in place: at 1.1, a point 100 from
        // the middle moves to 110.
        var c = (min + max) / 2;
        return line.Select(p => c + (p - c) * s).ToArray();
    }

    private static Vector2[] Extend(Vector2[] line, float atStart, float atEnd)
    {
        var result = new List<Vector2>();
        // The direction is read over three steps of the line, not one, which evens out small
        // kinks. It points outward at both ends, and zero adds no point.
        if (atStart > 0) result.Add(line[0] + Direction(line[Math.Min(3, line.Length - 1)], line[0]) * atStart);
        result.AddRange(line);
        if (atEnd > 0) result.Add(line[^1] + Direction(line[Math.Max(line.Length - 4, 0)], line[^1]) * atEnd);
        return result.ToArray();
    }

    /// <summary>
    /// Equal points have no direction and normalizing their difference would give NaN, so the x
    /// axis stands in.
    /// </summary>
    private static Vector2 Direction(Vector2 from, Vector2 to) =>
        to == from ? Vector2.UnitX : Vector2.Normalize(to - from);

    private static Vector2[] Trim(Vector2[] line, float atStart, float atEnd)
    {
        var dense = Resample(line, 2f);
        // Points are 2 units apart, so lengths become counts of points, rounded down. Cutting 10
        // from the end of a 100 long line drops 5 of 51 points and ends it at 90. The limits below
        // keep two points however much is cut.
        int skip = (int)(atStart / 2), drop = (int)(atEnd / 2);
        int count = Math.Max(2, dense.Length - skip - drop);
        return dense.Skip(Math.Min(skip, dense.Length - 2)).Take(count).ToArray();
    }

    // a closed answer drawn from another point of its loop
    private static Vector2[] Rotate(Vector2[] line, float fraction)
    {
        // Starts and ends at point k. For points 0 to 4 and a half turn the order is 2, 3, 4, 1,
        // 2: point 0 is left out because the end of a closed line already stands there. If the
        // ends do not quite meet, a straight piece bridges them.
        int k = (int)(fraction * (line.Length - 1));
        return line.Skip(k).Concat(line.Skip(1).Take(k)).ToArray();
    }

    private static (Vector2 Min, Vector2 Max) Box(IReadOnlyList<Vector2> p) =>
        (new Vector2(p.Min(q => q.X), p.Min(q => q.Y)), new Vector2(p.Max(q => q.X), p.Max(q => q.Y)));

    private static Vector2[] ZigZag(Vector2 min, Vector2 max, float length, bool vertical)
    {
        // teeth across the box's short side... or its long one: both are tried
        var size = max - min;
        float sweep = vertical ? size.Y : size.X, advance = vertical ? size.X : size.Y;
        // A flat box still gets teeth 20 high.
        sweep = MathF.Max(sweep, 20);
        // Divides the wanted length by the estimated length of one tooth. A 300×100 box swept
        // sideways gives about 301 a tooth, so a length of 900 makes 3 teeth. The real length is
        // only near the wanted one, because the advance of a tooth is taken as a quarter of the
        // box.
        int teeth = Math.Max(2, (int)MathF.Round(length / MathF.Max(1, MathF.Sqrt(sweep * sweep + MathF.Pow(advance / 4, 2)))));
        var points = new List<Vector2>();
        for (int i = 0; i <= teeth; i++)
        {
            float along = advance * i / teeth, side = i % 2 == 0 ? 0 : sweep;
            points.Add(vertical ? new Vector2(min.X + along, min.Y + side) : new Vector2(min.X + side, min.Y + along));
        }
        return points.ToArray();
    }

    /// <summary>
    /// Steps of 9°, with the 41st point back at the start to close the circle.
    /// </summary>
    private static Vector2[] Circle(Vector2 c, float r) =>
        Enumerable.Range(0, 41).Select(i => c + r * new Vector2(MathF.Cos(i * MathF.PI / 20), MathF.Sin(i * MathF.PI / 20))).ToArray();

    // the direction the answer mostly runs in
    private static float Principal(Vector2[] line)
    {
        var mean = line.Aggregate(Vector2.Zero, (s, p) => s + p) / line.Length;
        float xx = 0, yy = 0, xy = 0;
        foreach (var p in line)
        {
            var d = p - mean;
            xx += d.X * d.X;
            yy += d.Y * d.Y;
            xy += d.X * d.Y;
        }
        // The angle of the long axis of the points about their mean, in radians. A flat line gives
        // 0 and a rising diagonal, where xx equals yy, gives half of 90°, so 45°. Opposite
        // directions count as the same, and the even spacing of the points gives equal lengths
        // equal weight.
        return 0.5f * MathF.Atan2(2 * xy, xx - yy);
    }

    private static Vector2 FarCorner(Vector2[] line, Vector2 c)
    {
        // The upper corners stop at 380 and not 440, which leaves room for the 60 unit dash that
        // starts there.
        Vector2[] corners = [c + new Vector2(-440, -440), c + new Vector2(440, -440), c + new Vector2(-440, 380), c + new Vector2(380, 380)];
        // The distance of a corner is that to the nearest point of the answer, so the chosen one
        // is far from all of the answer and not just from its middle.
        return corners.MaxBy(k => line.Min(p => Vector2.Distance(p, k)));
    }

    private static Vector2[] Shifted(Vector2[] line, Vector2 c)
    {
        var (min, max) = Box(line);
        float minX = min.X - c.X, maxX = max.X - c.X, minY = min.Y - c.Y, maxY = max.Y - c.Y;
        var x = new Vector2(-minX > maxX ? -300 : 300, 0);
        var y = new Vector2(0, -minY > maxY ? -300 : 300);
        // Moves the answer along the axis on which it reaches furthest from the centre, and
        // towards that same side. With x from −300 to 100 and y within ±200 it goes to x −600 to
        // −200. Equal reaches on both axes choose y, and equal sides choose the positive one.
        var shift = Math.Max(-minX, maxX) > Math.Max(-minY, maxY) ? x : y;
        return line.Select(p => p + shift).ToArray();
    }
}
