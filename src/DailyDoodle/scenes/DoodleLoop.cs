/*
 * Each frame maps the time within a repeating cycle to a position along Path, redraws the line up
 * to there and puts the pencil at its tip. The finished squiggle stays for HoldTime before the
 * cycle starts again.
 */
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Scenes;

/// <summary>A pencil that draws a little squiggle over and over (the loading screen's idle doodle).</summary>
public sealed class DoodleLoop : Behaviour
{
    public LineRenderer? Line;
    public Transform? Pencil;
    public List<Vector2> Path = new();
    public float DrawTime = 1.4f;
    public float HoldTime = 0.6f;
    private float _t;

    protected override void Update()
    {
        if (Line is null || Path.Count < 2) return;
        _t = (_t + Clock.DeltaTime) % (DrawTime + HoldTime);
        float k = Math.Min(1, _t / DrawTime);
        float f = k * (Path.Count - 1);
        // Capped so that whole + 1 stays a valid index: with 91 points and k = 1, f is 90, whole
        // is 89 and the tip lands exactly on point 90.
        int whole = Math.Min((int)f, Path.Count - 2);
        var tip = Vector2.Lerp(Path[whole], Path[whole + 1], f - whole);
        Line.PositionCount = whole + 2;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 0; i <= whole; i++) Line.SetPosition(i, new Vector3(origin + Path[i], 0));
        Line.SetPosition(whole + 1, new Vector3(origin + tip, 0));
        if (Pencil is not null) Pencil.Position = new Vector3(origin + tip, 0);
    }
}
