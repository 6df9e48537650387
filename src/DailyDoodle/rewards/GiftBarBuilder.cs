/*
 * Builds the gift bar in code: a track with a fill, a row of round segments ending in a larger
 * goal, and the pulse animation on each of them. BuildGiftBar scales heights and segment sizes
 * from one factor, collects the segments in order, and hands that same list to PresentProgress and
 * GiftBarLayout. AddPulse gives each segment a looping clip whose speed is tied to a parameter
 * named by PresentProgress. The root stays off until both components are wired.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The gift bar: the progress component and the bar's root.</summary>
public sealed record GiftBarView(PresentProgress Progress, GameObject Root);

public static partial class RewardScreens
{
    /// <summary>
    /// The gift bar: <paramref name="segments"/> segments, the last one the goal with the gift picture.
    /// <paramref name="height"/> is the goal's size; the bar is 900 wide whatever its height.
    /// </summary>
    public static GiftBarView BuildGiftBar(Transform parent, Vector2? pos = null, int segments = 10, float height = 170)
    {
        // 1 at the default height of 170; a height of 85 halves the track to 22 and the plain
        // segments to 40, while widths along the bar stay as they are.
        float k = height / 170f;
        var root = UiKit.Node(parent, "GiftBar", pos ?? Vector2.Zero, new Vector2(900, height + 10));
        root.SetActive(false);
        var trackSize = new Vector2(800, MathF.Round(44 * k));
        var track = UiKit.Panel(root.Transform, "Track", Palette.Paper, new Vector2(-40, 0), trackSize, trackSize.Y / 2);
        track.RaycastTarget = false;
        // Leaves a 4-unit rim of track on every side: 792 × 36 inside 800 × 44. The track must
        // stay thicker than 8 for any fill to remain.
        var fillSize = trackSize - new Vector2(8, 8);
        var fill = UiKit.Image(track.Transform, "Fill", Palette.GiftFill, Vector2.Zero, fillSize,
            SpriteFactory.RoundedRect((int)fillSize.X, (int)fillSize.Y, fillSize.Y / 2));
        fill.RaycastTarget = false;
        fill.Filled = true;

        var parts = new List<Image>();
        var segmentSprite = Resources.LoadSprite("gift/segment") ?? SpriteFactory.Circle(112);
        var rimSprite = Resources.LoadSprite("gift/segment_rim");
        // One fewer than segments, because the goal is the last one; with 10, nine parts start at
        // x −400 to 160, and with 1 only the goal is built.
        for (int i = 0; i < segments - 1; i++)
        {
            var part = UiKit.Image(root.Transform, $"Part{i}", SegmentNotComplete, new Vector2(i * 70 - 400, 0), new Vector2(80, 80) * k, segmentSprite);
            part.RaycastTarget = false;
            // A child of the segment, so it grows and shrinks with the pulse.
            Child(part.Transform, "Rim", rimSprite, Vector2.Zero, Vector2.Zero, stretch: true);
            AddPulse(part.GameObject, wiggle: false);
            parts.Add(part);
        }
        var goal = UiKit.Image(root.Transform, "Goal", SegmentNotComplete, new Vector2(370, 0), new Vector2(height, height),
            Resources.LoadSprite("gift/goal_back") ?? SpriteFactory.Circle(176));
        goal.RaycastTarget = false;
        Child(goal.Transform, "Rim", Resources.LoadSprite("gift/goal_rim"), Vector2.Zero, Vector2.Zero, stretch: true);
        var goalImage = Child(goal.Transform, "GoalImage", Resources.LoadSprite("gift/goal_box"), new Vector2(0, 4 * k), new Vector2(124, 124) * k);
        goalImage.PreserveAspect = true;
        AddPulse(goal.GameObject, wiggle: true);
        // Added last, so the list order is the order along the bar and the goal has the highest
        // index.
        parts.Add(goal);

        var progress = root.AddComponent<PresentProgress>();
        progress.Setup(parts, goalImage, SegmentComplete, SegmentCurrent, SegmentNotComplete);
        var layout = root.AddComponent<GiftBarLayout>();
        layout.Progress = progress;
        layout.Parts = parts;
        layout.Fill = fill;
        // Size limits follow the same factor as the drawn parts: 88 and 44 at full height, 44 and
        // 22 at half.
        layout.MaxSegment = 88 * k;
        layout.MinSegment = 44 * k;
        root.SetActive(true);
        return new GiftBarView(progress, root);
    }

    /// <summary>The segment animation: a soft pulse (the goal also wiggles); the "Speed" parameter runs it.</summary>
    private static void AddPulse(GameObject go, bool wiggle)
    {
        var clip = new AnimationClip("Pulse", loop: true) { Ease = Ease.InOutSine };
        if (wiggle)
        {
            // Swells and settles within 0.6 s, then rests until 1.3 s before looping.
            clip.Scale("", (0f, Vector3.One), (0.3f, new Vector3(1.12f, 1.12f, 1)), (0.6f, Vector3.One), (1.3f, Vector3.One));
            // Ends at 1.3 s like the scale track and returns to 0 at 0.6 s, so the tilt stops
            // together with the swell and the loop has no jump.
            clip.Rotation("", (0f, 0f), (0.15f, -9f), (0.45f, 9f), (0.6f, 0f), (1.3f, 0f));
        }
        else
        {
            clip.Scale("", (0f, Vector3.One), (0.45f, new Vector3(1.18f, 1.18f, 1)), (0.9f, Vector3.One));
        }
        var animator = go.AddComponent<Animator>();
        animator.AddState("Pulse", clip).SpeedParameter = PresentProgress.SPEED;
    }
}
