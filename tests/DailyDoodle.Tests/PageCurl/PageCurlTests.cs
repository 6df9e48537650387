/*
 * Checks the page turn from its geometry up to whole turns. Geometry tests pass points in the
 * book's own space straight to BookInfinity; timed tests start a drag or a StageFlip turn and then
 * advance the host's clock by hand, often with a chosen FrameTime. A turn captures the screen,
 * drags the corner, releases it and ends either in OnFlip, counted in _flips, or with the page
 * falling back. The last test covers the separate FlipTest effect.
 */
using System.Numerics;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Tests.PageCurl;

public sealed class PageCurlTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BookInfinity _book;
    private readonly StageFlip _flip;
    private int _flips;

    /// <summary>
    /// The screen reader must be in place before a turn starts, since a turn captures through it.
    /// It makes a new texture per call because the book disposes its capture when the page is down,
    /// so a shared one would be dead by the second turn.
    /// </summary>
    public PageCurlTests()
    {
        var canvas = Canvas.Create("Overlay", 50);
        (_book, _flip) = PageCurlOverlay.Build(canvas.Transform);
        _book.OnFlip += () => _flips++;
        ((FixedHostServices)_host.Engine.Host).ScreenReader = () => new Texture(8, 8);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_card_turn_shader_is_a_resource_that_reads_the_flip_value()
    {
        // the window draws the card plainly when the shader is missing, so a moved file would go unnoticed
        var resources = new ResourceStore(ResourceStore.FindResourcesFolder(AppContext.BaseDirectory));
        var glsl = resources.LoadText(PageCurlOverlay.FlipShaderPath);
        Assert.NotNull(glsl);
        Assert.Contains("uniform float _Flip;", glsl);
        Assert.Equal(PageCurlOverlay.FlipShaderName, PageCurlOverlay.FlipMaterial().Shader);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
    /// <summary>
    /// The foot of the spine, midway between the bottom corners: (0, −960) for corners at (±1079.5,
    /// −960). Pulls are given relative to it, and it is the centre of the bottom reach.
    /// </summary>
    private Vector3 Sb => (_book.EndBottomLeft + _book.EndBottomRight) / 2;

    [Fact]
    public void Corner_follows_the_point_while_it_is_within_both_reaches()
    {
        // This point is about 361 from the foot of the spine and 1632 from its top, inside the
        // reaches of 1079.5 and about 2203, so it must come back unchanged.
        var f = Sb + new Vector3(200, 300, 0);
        Assert.Equal(f, _book.Calc_C_Position(f));
    }

    [Fact]
    public void Corner_pulled_far_along_the_bottom_edge_stops_on_the_bottom_circle()
    {
        // The bottom circle has a radius of half the book's width, so a pull of 5000 stops at the
        // resting right corner. That corner lies on the top circle as well, so the second limit
        // does not move it.
        var c = _book.Calc_C_Position(Sb + new Vector3(5000, 0, 0));
        Assert.Equal(_book.EndBottomRight.X, c.X, 1);
        Assert.Equal(_book.EndBottomRight.Y, c.Y, 1);
    }

    [Theory]
    [InlineData(300f, -5000f)]
    [InlineData(-4000f, -2000f)]
    [InlineData(0f, 9000f)]
    public void Corner_pulled_far_away_stays_within_both_reaches(float dx, float dy)
    {
        // Both limits can be needed at once. For (300, −5000) the bottom reach alone would leave
        // the corner about 1078 below the foot of the spine, some 2998 from its top and beyond the
        // top reach of 2203.
        var c = _book.Calc_C_Position(Sb + new Vector3(dx, dy, 0));
        var st = Sb + new Vector3(0, _book.Height, 0);
        float radius1 = Vector2.Distance(Xy(Sb), Xy(_book.EndBottomRight));
        // The top reach is the page's diagonal, from the top of the spine to the resting bottom
        // corner. The checks below allow one unit for rounding.
        float radius2 = MathF.Sqrt(radius1 * radius1 + _book.Height * _book.Height);
        Assert.True(Vector2.Distance(Xy(c), Xy(Sb)) <= radius1 + 1, "bottom reach");
        Assert.True(Vector2.Distance(Xy(c), Xy(st)) <= radius2 + 1, "top reach");
    }

    /// <summary>
    /// The rows lie on both sides of a switch: −45 and −90 lose 90 degrees, while −100 gains 90.
    /// The first row pins the edge case, where −90 gives −180 and not 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, -180f)]
    [InlineData(-100f, -10f)]
    [InlineData(-45f, -135f)]
    public void Right_to_left_clip_rotation(float fold, float clip) =>
        Assert.Equal(clip, BookInfinity.ClipRotationRTL(fold), 3);

    /// <summary>
    /// Here the sign of the fold decides: a negative angle gains 90 degrees and a positive one
    /// loses 90.
    /// </summary>
    [Theory]
    [InlineData(-30f, 60f)]
    [InlineData(30f, -60f)]
    public void Left_to_right_clip_rotation(float fold, float clip) =>
        Assert.Equal(clip, BookInfinity.ClipRotationLTR(fold), 3);

    public static TheoryData<bool, float, float> Folds => new()
    {
        // The book is 2160 × 1920 with its spine at x = 0, so its bottom corners are (±1079.5, −960).
        // A corner pulled 300 in and 250 up is within both reaches and stays where it is pulled. The fold
        // is the perpendicular bisector of the pulled and the resting corner: it meets the bottom edge where
        // (1079.5 − x)² = (x − 779.5)² + 250², at x = 825.33, and runs along (250, 300), 50.19° from the edge;
        // the clip turns by the fold's angle less 90°: −129.81° + 90° right to left, mirrored left to right.
        // right to left?, fold point x on the bottom edge, clip rotation in degrees
        { true, 825.333f, -39.806f },
        { false, -825.333f, 39.806f },
    };

    [Theory]
    [MemberData(nameof(Folds))]
    public void Placement_puts_the_clip_on_the_fold_point_turned_by_the_fold(bool rightToLeft, float foldX, float clip)
    {
        // The expected numbers in Folds are worked out for exactly these corners. If the book's
        // size changes, this fails first and the data has to be computed again.
        Assert.Equal(new Vector3(1079.5f, -960, 0), _book.EndBottomRight);
        Assert.Equal(new Vector3(-1079.5f, -960, 0), _book.EndBottomLeft);
        var pulled = rightToLeft ? new Vector3(779.5f, -710, 0) : new Vector3(-779.5f, -710, 0);

        if (rightToLeft) _book.UpdateBookRTLToPoint(pulled);
        else _book.UpdateBookLTRToPoint(pulled);

        Assert.Equal(rightToLeft ? FlipModeInfinity.RightToLeft : FlipModeInfinity.LeftToRight, _book.Mode);
        Assert.Equal(pulled, _book.Corner);
        // The clip's world position is brought back into the book's space, where the expected fold
        // point is given.
        var fold = _book.transformPoint(_book.ClippingPlane.Transform.Position);
        Assert.Equal(foldX, fold.X, 1);
        Assert.Equal(-960, fold.Y, 1);
        Assert.Equal(clip, _book.ClippingPlane.Transform.Rotation, 2);
        // Both clips must sit on the same fold point, so that the turning page and the one beneath
        // are cut at one place.
        Assert.Equal(fold, _book.transformPoint(_book.NextPageClip.Transform.Position));
    }

    /// <summary>
    /// Starts a drag and steps past the frames the screen capture takes. The assertion makes a drag
    /// that never began fail here and not in a later check.
    /// </summary>
    private void StartDragAt(Vector3 point)
    {
        _book.StartCoroutine(_book.DragRightPageToPoint(point));
        _host.Step(3);
        Assert.True(_book.IsDragging);
    }

    [Fact]
    public void Release_exactly_halfway_completes_the_turn()
    {
        StartDragAt(_book.EndBottomRight);
        // Puts the corner exactly above the spine, the border between turning and falling back;
        // the border itself counts as turned.
        _book.UpdateBookRTLToPoint(Sb);
        _book.ReleasePage();
        _host.Advance(0.5f);
        Assert.Equal(1, _flips);
        Assert.False(_book.Left.GameObject.ActiveSelf);
    }

    [Fact]
    public void Release_near_the_right_corner_falls_back_without_a_flip()
    {
        // The corner is let go at x = 979.5, well on the right side of the spine, so the page
        // returns and OnFlip stays silent.
        StartDragAt(_book.EndBottomRight + new Vector3(-100, 50, 0));
        _book.ReleasePage();
        _host.Advance(0.5f);
        Assert.Equal(0, _flips);
        Assert.False(_book.Right.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_release_tween_makes_five_moves_a_fortieth_of_a_second_apart()
    {
        StartDragAt(_book.EndBottomRight + new Vector3(-1500, 50, 0));
        // Frames of 1 ms make the 25 ms between moves measurable; the accepted 24.5 to 26.5 ms
        // leaves room for a move landing one frame late.
        _host.FrameTime = 0.001f;
        var moves = new List<double>();
        var last = _book.Follow;
        _book.ReleasePage();
        var start = _host.Engine.Clock.Time;
        moves.Add(0); // the first move happens inside the release call
        Assert.NotEqual(last, _book.Follow);
        last = _book.Follow;
        // Notes the time whenever the followed point changes. The limit of one second of game time
        // turns a flip that never comes into a failed assertion instead of an endless loop.
        while (_flips == 0 && _host.Engine.Clock.Time - start < 1)
        {
            _host.Step();
            if (_book.Follow != last) { moves.Add(_host.Engine.Clock.Time - start); last = _book.Follow; }
        }
        Assert.Equal(1, _flips);
        Assert.Equal(5, moves.Count);
        for (int i = 1; i < moves.Count; i++) Assert.InRange(moves[i] - moves[i - 1], 0.0245, 0.0265);
    }

    /// <summary>
    /// The share is the frame time times ten, at most 1: a sixtieth of a second covers a sixth of
    /// the way, while 0.5 s would give 5 and is capped.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f / 60, 1f / 6)]
    public void Following_the_pointer_covers_frame_time_times_ten_capped_at_all(float frame, float share)
    {
        _book.interactable = true;
        StartDragAt(_book.EndBottomRight + new Vector3(-50, 20, 0));
        var before = _book.Follow;
        var pointer = Sb + new Vector3(100, 400, 0);
        // Set only after the drag has started, so that the single step below is the one frame with
        // this length.
        _host.FrameTime = frame;
        _host.PointerMove(_book.BookPanel.TransformPoint(Xy(pointer)));
        _host.Step();
        var expected = before + (pointer - before) * share;
        Assert.Equal(expected.X, _book.Follow.X, 1);
        Assert.Equal(expected.Y, _book.Follow.Y, 1);
    }

    [Fact]
    public void Automatic_flip_sweeps_forty_moves_a_twentieth_of_the_half_width_apart()
    {
        var xs = new List<float>();
        // Frames of 5 ms are shorter than the 25 ms between moves, so no two moves fall into one
        // frame and go uncounted.
        _host.FrameTime = 0.005f;
        _flip.FlipRightPage();
        float xl = (_book.EndBottomRight.X - _book.EndBottomLeft.X) * 0.5f * 0.9f;
        // NaN differs from any number, so the first position is recorded without a special case.
        float lastX = float.NaN;
        while (_flips == 0 && _host.Engine.Clock.Time < 5)
        {
            _host.Step();
            if (_book.IsDragging && _book.Follow.X != lastX) { xs.Add(_book.Follow.X); lastX = _book.Follow.X; }
        }
        Assert.Equal(1, _flips);
        Assert.False(_flip.IsFlipping);
        // the first placement is the drag start, then the first of the 40 moves repeats it
        Assert.Equal(40, xs.Count);
        // The sweep spans nine tenths of the half width: 1079.5 × 0.9 = 971.55, and a twentieth of
        // that is about 48.6 to the left per move.
        for (int i = 1; i < xs.Count; i++) Assert.Equal(xl / 20, xs[i - 1] - xs[i], 1);
    }

    [Fact]
    public void A_second_flip_waits_for_the_first_to_finish()
    {
        _flip.FlipRightPage();
        _host.Step();
        // This call comes while the first turn is running and is dropped, not queued: three
        // seconds later there is still one flip. The call after that starts a second turn.
        _flip.FlipRightPage();
        _host.Advance(3f);
        Assert.Equal(1, _flips);
        _flip.FlipRightPage();
        _host.Advance(3f);
        Assert.Equal(2, _flips);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Too_few_moves_still_complete_the_turn_and_free_the_next(int moves)
    {
        _flip.AnimationFramesCount = moves;
        _flip.FlipRightPage();
        Assert.True(_host.RunUntil(() => !_flip.IsFlipping, 3));
        Assert.Equal(1, _flips);
        // The second turn shows that the short one left nothing behind that would block the next.
        _flip.FlipRightPage();
        Assert.True(_host.RunUntil(() => !_flip.IsFlipping, 3));
        Assert.Equal(2, _flips);
    }

    [Fact]
    public void A_turn_whose_screen_capture_fails_ends_and_the_next_turn_runs()
    {
        var services = (FixedHostServices)_host.Engine.Host;
        services.ScreenReader = () => throw new InvalidOperationException("no screen");
        _flip.FlipRightPage();
        // A full turn takes about 1.125 s, so ending within 1 s shows that the failed capture
        // stopped it before the sweep.
        Assert.True(_host.RunUntil(() => !_flip.IsFlipping, 1));
        Assert.False(_book.IsDragging);
        Assert.Equal(0, _flips);

        services.ScreenReader = () => new Texture(8, 8);
        _flip.FlipRightPage();
        Assert.True(_host.RunUntil(() => !_flip.IsFlipping, 3));
        Assert.Equal(1, _flips);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_turn_lasts_its_nominal_time_at_any_frame_rate(int fps)
    {
        // two frames to capture, forty moves 0.025 s apart, five release moves 0.025 s apart
        const double nominal = 1.0 + 0.125;
        // At 30 fps a frame (33 ms) is longer than the gap between moves, so some frames must make
        // more than one. One move per frame would take 45 / 30 = 1.5 s, over the limit of about
        // 1.29 s.
        _host.FrameTime = 1f / fps;
        double start = _host.Engine.Clock.Time;
        _flip.FlipRightPage();
        Assert.True(_host.RunUntil(() => _flips == 1, 3));
        // the capture frames and the last frame of each stretch are the only slack
        Assert.InRange(_host.Engine.Clock.Time - start, nominal, nominal + 5.0 / fps);
        Assert.False(_flip.IsFlipping);
    }

    [Theory]
    // where the corner is let go (from the right corner), and whether the page turns
    [InlineData(-1079.5f, true)]  // halfway: the page turns over
    [InlineData(-100f, false)]    // near its corner: the page falls back
    public void The_capture_is_let_go_once_the_page_is_down(float releasedAt, bool turns)
    {
        var shot = new Texture(8, 8) { Name = "captured" };
        ((FixedHostServices)_host.Engine.Host).ScreenReader = () => shot;
        StartDragAt(_book.EndBottomRight + new Vector3(releasedAt, 50, 0));
        Assert.Same(shot, _book.Capture);
        Assert.Same(shot, _book.Left.Image.Sprite?.Texture);
        _book.ReleasePage();
        _host.Advance(0.5f);

        Assert.Equal(turns ? 1 : 0, _flips);
        Assert.False(_book.Left.GameObject.ActiveSelf);
        Assert.True(shot.IsDisposed, "the capture is held until the next turn");
        Assert.Null(_book.Capture);
        // The sprite must go together with the capture, or the hidden page would keep pointing at
        // a disposed texture.
        Assert.Null(_book.Left.Image.Sprite);
    }

    [Fact]
    public void Repeated_flips_do_not_pile_up_screen_captures()
    {
        _flip.FlipRightPage();
        _host.Advance(2f);
        // Counted after one complete turn, so that textures created once and kept are part of the
        // baseline. The 99 turns after it must leave the count unchanged.
        int afterOne = Texture.LiveCount;
        for (int i = 0; i < 99; i++)
        {
            _flip.FlipRightPage();
            Assert.True(_host.RunUntil(() => !_flip.IsFlipping, 5f));
        }
        Assert.Equal(100, _flips);
        Assert.Equal(afterOne, Texture.LiveCount);
    }

    [Fact]
    public void Flip_effect_hides_itself_about_two_seconds_after_starting()
    {
        var go = new GameObject("FlipImage");
        var img = go.AddComponent<Image>();
        img.Material = PageCurlOverlay.FlipMaterial();
        var effect = go.AddComponent<FlipTest>();
        effect.Flip();
        // Brackets the moment of hiding: still active at 1.9 s and gone by 2.1 s.
        _host.Advance(1.9f);
        Assert.True(go.ActiveSelf);
        _host.Advance(0.2f);
        Assert.False(go.ActiveSelf);
    }
}
