/*
 * Drives a scroll view through the host's pointer and frames and checks where its content ends up.
 * List builds the view, Hold presses and drags, Release lets go, and Y reads the result. Moving
 * the pointer up raises Y, which for the default 1200-tall content runs from 0, with the list's
 * top showing, to 800, with its bottom showing. Where Hold's second point lies 20 units from the
 * press, that move only starts the drag, so distances count from there.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Runtime.Tests;

public class ScrollRectTests : EngineTest
{
    /// <summary>Takes the drag steps and, once, shifts the content mid-drag the way a recycling list does when it inserts a row.</summary>
    private sealed class ShiftingScroll : ScrollRect
    {
        public bool ShiftOnNextDrag;
        public override void OnDrag(PointerEventData e)
        {
            if (ShiftOnNextDrag)
            {
                ShiftOnNextDrag = false;
                Content!.AnchoredPosition += new Vector2(0, 100);
                // Ending and beginning again after the shift makes the moved content and the
                // current pointer the new start; otherwise the base would place the content from
                // the old start and undo the shift.
                OnEndDrag(e);
                OnBeginDrag(e);
            }
            base.OnDrag(e);
        }
    }

    /// <summary>A 400×400 window at the centre with a 400-wide list anchored at its top.</summary>
    private T List<T>(ScrollMovement movement, float contentHeight = 1200) where T : ScrollRect, new()
    {
        var canvas = NewCanvas();
        var view = NewImage(canvas.Transform, "view", Vector2.Zero, new Vector2(400, 400));
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<T>();
        var content = new GameObject("content", view.Transform).Transform;
        // Anchor and pivot both sit at the top centre, so Y is 0 when the two tops meet and
        // content height minus 400 when the bottoms do.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(400, contentHeight);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        Host.Step();
        return scroll;
    }

    private ScrollRect List(ScrollMovement movement, float contentHeight = 1200) => List<ScrollRect>(movement, contentHeight);

    private static float Y(ScrollRect s) => s.Content!.AnchoredPosition.Y;

    /// <summary>Presses at the first point and moves through the others, one frame each, without releasing.</summary>
    private void Hold(params Vector2[] points)
    {
        Host.PointerDown(points[0]);
        Host.Step();
        foreach (var p in points.Skip(1)) { Host.PointerMove(p); Host.Step(); }
    }

    private void Release(Vector2 at) { Host.PointerUp(at); Host.Step(); }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_from_where_the_drag_began()
    {
        var s = List(ScrollMovement.Elastic);
        s.Inertia = false;
        Hold(new(0, 0), new(0, 20), new(0, 120), new(0, 220)); // the drag begins once past the threshold, at 20
        Assert.True(s.IsDragging);
        Assert.Equal(200, Y(s), 3);
        Release(new(0, 220));
        Host.Step(10);
        Assert.False(s.IsDragging);
        Assert.Equal(200, Y(s), 3);
    }

    [Fact]
    public void Dragging_ignores_a_disabled_axis()
    {
        var s = List(ScrollMovement.Unrestricted);
        // From the drag's start at (20, 20) the pointer goes 100 along both axes, but List turned
        // Horizontal off, so only Y follows.
        Hold(new(0, 0), new(20, 20), new(120, 120));
        Assert.Equal(Vector2.Zero with { Y = 100 }, s.Content!.AnchoredPosition);
    }

    [Fact]
    public void A_fling_coasts_and_keeps_the_deceleration_rates_share_after_one_second()
    {
        var s = List(ScrollMovement.Elastic);
        // Starting at 200 leaves 600 units before the bottom edge, more than the fling covers, so
        // the edge does not disturb the measurement.
        s.Content!.AnchoredPosition = new Vector2(0, 200);
        s.Velocity = new Vector2(0, 1000);
        var speeds = new List<float>();
        for (int i = 0; i < 60; i++) { Host.Step(); speeds.Add(s.Velocity.Y); }

        Assert.Equal(1000 * s.DecelerationRate, s.Velocity.Y, 0);
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second < p.First), "slows every frame");
        // travelled about v0 (1 - rate) / ln(1 / rate)
        Assert.InRange(Y(s) - 200, 420, 445);
    }

    [Fact]
    public void Releasing_a_drag_hands_its_speed_to_inertia()
    {
        var s = List(ScrollMovement.Elastic);
        var points = Enumerable.Range(0, 31).Select(i => new Vector2(0, i * 10)).ToArray(); // 600 units per second
        Hold(points);
        Assert.InRange(s.Velocity.Y, 570, 610);
        Release(points[^1]);
        float atRelease = Y(s);
        Host.Step(10);
        Assert.True(Y(s) > atRelease + 50);
        // Ten more seconds, after which the velocity must be exactly zero, not merely small.
        Host.Step(600);
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void Clamped_content_stops_at_both_edges()
    {
        var s = List(ScrollMovement.Clamped);
        Hold(new(0, 0), new(0, -20), new(0, -220));
        Assert.Equal(0, Y(s), 3);
        Release(new(0, -220));

        // 100 units short of the edge at 5000 per second, the content would run past 800 within
        // two frames if nothing stopped it.
        s.Content!.AnchoredPosition = new Vector2(0, 700);
        s.Velocity = new Vector2(0, 5000);
        Host.Step(60);
        Assert.Equal(800, Y(s), 3); // 1200 tall in a 400 window
    }

    [Fact]
    public void Elastic_content_stretches_less_than_the_pointer_and_springs_back_without_overshoot()
    {
        var s = List(ScrollMovement.Elastic);
        Hold(new(0, 0), new(0, -20), new(0, -120), new(0, -220));
        // The pointer goes 200 past the edge, and the content must follow by at least 20 but no
        // more than 120.
        Assert.InRange(Y(s), -120, -20);
        Release(new(0, -220));
        var ys = new List<float>();
        for (int i = 0; i < 60; i++) { Host.Step(); ys.Add(Y(s)); }
        // Y comes back from below 0, so a value above it would be an overshoot; 0.001 allows for
        // rounding.
        Assert.All(ys, y => Assert.True(y <= 0.001f));
        Assert.Equal(0, ys[^1], 4);
    }

    [Fact]
    public void Unrestricted_content_follows_the_pointer_past_the_edges()
    {
        var s = List(ScrollMovement.Unrestricted);
        Hold(new(0, 0), new(0, -20), new(0, -220));
        Assert.Equal(-200, Y(s), 3);
    }

    [Fact]
    public void Content_shorter_than_the_window_rests_at_its_top()
    {
        var s = List(ScrollMovement.Elastic, contentHeight: 200);
        // The content is 200 shorter than the window, so there is nothing to scroll and the
        // 100-unit drag must spring back to 0.
        Hold(new(0, 0), new(0, 20), new(0, 120));
        Release(new(0, 120));
        Host.Step(120);
        Assert.Equal(0, Y(s), 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    public void Normalized_position_maps_zero_to_the_bottom_and_one_to_the_top(float normalized, float contentY)
    {
        var s = List(ScrollMovement.Clamped);
        // Y is (1 - normalized) × 800: 0.25 gives 0.75 × 800 = 600.
        s.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, Y(s), 2);
        Assert.Equal(normalized, s.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Value_changes_are_streamed_once_per_frame_in_which_the_content_moved()
    {
        var s = List(ScrollMovement.Unrestricted);
        var seen = new List<Vector2>();
        using var sub = s.OnValueChanged.Subscribe(seen.Add);
        Host.Step(3);
        Assert.Empty(seen);
        // The press and the move that starts the drag leave the content in place, so four frames
        // give two events, at 50 and 100.
        Hold(new(0, 0), new(0, 20), new(0, 70), new(0, 120));
        Assert.Equal([new(0, 50), new(0, 100)], seen);
    }

    [Fact]
    public void A_subclass_can_restart_the_drag_from_shifted_content_without_a_jump()
    {
        var s = List<ShiftingScroll>(ScrollMovement.Unrestricted);
        s.Inertia = false;
        Hold(new(0, 0), new(0, 20), new(0, 120));
        Assert.Equal(100, Y(s), 3);
        s.ShiftOnNextDrag = true;
        // The shift takes Y from 100 to 200, and the restart at 170 adds nothing in this frame;
        // moving on to 220 adds 50, making 250.
        Host.PointerMove(new Vector2(0, 170));
        Host.Step();
        Host.PointerMove(new Vector2(0, 220));
        Host.Step();
        // the shift stays; the drag goes on from the pointer where it restarted (170)
        Assert.Equal(250, Y(s), 3);
    }

    [Fact]
    public void Disabling_stops_coasting()
    {
        var s = List(ScrollMovement.Unrestricted);
        s.Velocity = new Vector2(0, 500);
        Host.Step();
        // Switching off must drop the velocity for good, or the content would move on once enabled
        // again.
        s.Enabled = false;
        s.Enabled = true;
        float y = Y(s);
        Host.Step(5);
        Assert.Equal(y, Y(s));
    }
}
