/*
 * Plays one scripted action through the engine's own pointer queue, so the game handles it like a
 * player's input. Start launches Run, which may switch the day, waits, looks up the stage on show
 * and picks the action. Strokes pass through Densify for closely spaced points, then Stroke sends
 * those out one per frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Stage;

namespace DailyDoodle.Scenes;

/// <summary>
/// Developer aid for screenshots, off in normal play: DD_DEBUG_AUTODRAW=answer|wrong|hint plays a stroke
/// or presses the hint by itself shortly after the game scene opens; DD_DEBUG_LEVEL=N opens day N.
/// </summary>
internal sealed class DebugAutoDraw : Behaviour
{
    private const string ACTION_VAR = "DD_DEBUG_AUTODRAW";
    private const string LEVEL_VAR = "DD_DEBUG_LEVEL";
    private static readonly ScreenMapping Mapping = ScreenMapping.For((int)(Engine.ReferenceSize.X / 2), (int)(Engine.ReferenceSize.Y / 2));

    /// <summary>
    /// Must be filled before Run looks up the stage; while it is empty, Run ends there and even the
    /// hint is not pressed.
    /// </summary>
    public IReadOnlyList<StageData> Stages = [];

    /// <summary>
    /// Either variable is enough. With only the level set, the day opens and no action follows,
    /// since the switch in Run matches no case.
    /// </summary>
    public static bool Requested =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ACTION_VAR)) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(LEVEL_VAR));

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        var manager = StageManager.Singleton;
        if (manager is null) yield break;
        // NumberStyles.None takes bare digits only: "12" opens day 12, while "-3" and " 3" fail to
        // parse and "0" fails the range test, leaving the day as it is.
        if (int.TryParse(Environment.GetEnvironmentVariable(LEVEL_VAR), NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0)
            manager.Init(level);
        yield return new WaitForSeconds(0.6f);
        // StageId is read after the wait, so the answer line belongs to the day the manager holds
        // now.
        var stage = Stages.FirstOrDefault(s => s.Id == manager.StageId);
        if (stage is null) yield break;
        var answer = StageContent.AnswerLineWorld(stage);
        switch (Environment.GetEnvironmentVariable(ACTION_VAR))
        {
            case "answer":
                yield return Stroke(Densify(answer, 14), release: true);
                break;
            case "wrong":
                var c = StageContent.StageCentre;
                yield return Stroke(Densify([c + new Vector2(-380, -300), c + new Vector2(-300, -330)], 14), release: true);
                yield return new WaitForSeconds(0.4f);
                yield return Stroke(Densify([c + new Vector2(300, 380), c + new Vector2(380, 300)], 14), release: true);
                yield return new WaitForSeconds(0.5f);
                // No Up is sent for this last stroke, so the scribble stays a line in progress.
                yield return Stroke(Densify(Scribble(c), 14), release: false);
                break;
            case "hint":
                manager.CurrentHintButton?.GetComponentInChildren<Button>()?.Press();
                break;
        }
    }

    /// <summary>
    /// Needs at least one point, as the first is read for Move and Down before the loop.
    /// </summary>
    private static IEnumerator Stroke(IReadOnlyList<Vector2> points, bool release)
    {
        var events = Engine.Current.Events;
        events.Enqueue(new PointerInput(PointerAction.Move, Mapping.WorldToScreen(points[0]), points[0]));
        events.Enqueue(new PointerInput(PointerAction.Down, Mapping.WorldToScreen(points[0]), points[0]));
        yield return null;
        for (int i = 1; i < points.Count; i++)
        {
            events.Enqueue(new PointerInput(PointerAction.Move, Mapping.WorldToScreen(points[i]), points[i]));
            yield return null;
        }
        if (release) events.Enqueue(new PointerInput(PointerAction.Up, Mapping.WorldToScreen(points[^1]), points[^1]));
        yield return null;
    }

    private static Vector2[] Scribble(Vector2 c) =>
    [
        c + new Vector2(-260, 160), c + new Vector2(-120, 260), c + new Vector2(0, 120), c + new Vector2(80, 230),
        c + new Vector2(200, 90), c + new Vector2(90, -20),
    ];

    private static List<Vector2> Densify(Vector2[] points, float step)
    {
        var list = Polyline.Resample(points, step);
        // Falls back to the given points when resampling leaves fewer than two, so a very short
        // line still has its start and end.
        return list.Count >= 2 ? list : [.. points];
    }
}
