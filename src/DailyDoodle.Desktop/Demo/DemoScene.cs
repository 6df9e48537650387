/*
 * Fills one canvas with labels and a few moving or interactive pieces in a single call. Afterwards
 * the pieces run by themselves: a looping script rebuilds the ball's tween sequence whenever it
 * ends, the button's click handler counts presses and emits particles, and the pad's script turns
 * pointer events into points of a line. Both scripts get their references after being added to
 * their objects, so they tolerate null until then.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Desktop.Demo;

/// <summary>A scene that exercises the toolkit: pictures, buttons, three scripts, tweens, particles, a rotated mask and a drawn line.</summary>
public static class DemoScene
{
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color Coral = Palette.Coral;
    public static readonly Color Teal = Palette.Teal;
    public static readonly Color Sun = Palette.Sun;
    public static readonly Color Brown = Palette.Brown;

    public static void Build(Scene scene)
    {
        var canvas = Canvas.Create("DemoCanvas");
        var root = canvas.Transform;

        var bg = Ui.Image(root, "Background", Cream, Vector2.Zero, Engine.ReferenceSize);
        // The background spans the whole reference size, so it is kept from being a pointer
        // target.
        bg.RaycastTarget = false;

        Ui.Label(root, "Title", "Daily Doodle", new Vector2(0, 800), new Vector2(1000, 140), 96, Brown, bold: true);
        Ui.Label(root, "Hello", "Hello!  こんにちは！  你好！", new Vector2(0, 680), new Vector2(1000, 100), 64, Coral);
        Ui.Label(root, "Kanji", "今日のお絵かき · 每日涂鸦", new Vector2(0, 590), new Vector2(1000, 90), 52, Teal);

        // a rotated mask clipping a striped picture
        var maskObj = new GameObject("RotatedMask", root);
        maskObj.Transform.SizeDelta = new Vector2(360, 360);
        maskObj.Transform.AnchoredPosition = new Vector2(-230, 260);
        maskObj.Transform.LocalRotation = 20;
        // The white image gives the mask its area, and with this off it is not shown itself.
        maskObj.AddComponent<Mask>().ShowMaskGraphic = false;
        maskObj.AddComponent<Image>().Color = Color.White;
        // Nine stripes with centres from -320 to 320. Tilted, their lines lie about 80 × cos 35° ≈
        // 66 units apart, less than their width of 80, so no gaps open between them. The mask's
        // 20° adds to their -35°, leaving -15° overall.
        for (int i = 0; i < 9; i++)
        {
            var stripe = Ui.Image(maskObj.Transform, $"Stripe{i}", i % 2 == 0 ? Sun : Coral, new Vector2(-320 + i * 80, 0), new Vector2(80, 700));
            stripe.Transform.LocalRotation = -35;
        }

        // a bouncing, colour-cycling ball
        var ball = Ui.Image(root, "Ball", Teal, new Vector2(230, 260), new Vector2(200, 200));
        ball.Sprite = Ui.Circle(128);
        // A factory is assigned, not a sequence, because each pass needs a new one. The last step
        // returns the ball to its starting position and colour, so a restart shows no jump.
        ball.GameObject.AddComponent<Looper>().Build = () => Tweens.Sequence()
            .Append(ball.RectTransform.TweenAnchoredPosition(new Vector2(230, 420), 0.6f).SetEase(Ease.OutQuad))
            .Join(ball.TweenColor(Sun, 0.6f))
            .AppendInterval(0.2f)
            .Append(ball.RectTransform.TweenAnchoredPosition(new Vector2(230, 260), 0.6f).SetEase(Ease.InOutQuad))
            .Join(ball.TweenColor(Teal, 0.6f));

        // particles bursting from the button
        var burstObj = new GameObject("Burst", root);
        // The same position as the button below; move both together or the burst no longer comes
        // from the button.
        burstObj.Transform.AnchoredPosition = new Vector2(0, -200);
        var burst = burstObj.AddComponent<ParticleSystem>();
        burst.Colors = [Coral, Sun, Teal];
        burst.StartSpeedMin = 300; burst.StartSpeedMax = 700; burst.StartLifetime = 1.0f;
        burst.StartSizeMin = 18; burst.StartSizeMax = 36; burst.Gravity = new Vector2(0, -900);
        burst.Sprite = Ui.Circle(32);

        var (button, label) = Ui.Button(root, "Burst!", new Vector2(0, -200), new Vector2(420, 140), Coral);
        // Captured by the click handler, so the count lives on after Build returns.
        int presses = 0;
        button.OnClick.Subscribe(_ =>
        {
            presses++;
            label.Value = $"Burst! ×{presses}";
            burst.Emit(60);
        });
        // One burst without a press, so particles appear at the start; it is not counted and the
        // label stays as it was.
        burst.Emit(60);

        // a drawing pad: the line follows the pointer while it is pressed
        var pad = Ui.Image(root, "Pad", Color.White, new Vector2(0, -600), new Vector2(900, 520));
        pad.GameObject.AddComponent<Outline>().EffectColor = Brown;
        pad.GameObject.GetComponent<Outline>()!.EffectDistance = new Vector2(6, -6);
        var padHint = Ui.Label(pad.Transform, "PadHint", "Draw here", Vector2.Zero, new Vector2(800, 100), 56, Brown.WithAlpha(0.35f));
        // A child of the root rather than of the pad, since its points are world positions. That
        // is why the squiggle below adds the pad's -600 itself.
        var lineObj = new GameObject("Line", root);
        var line = lineObj.AddComponent<LineRenderer>();
        line.Color = Brown; line.Width = 16;
        var follower = pad.GameObject.AddComponent<PadFollower>();
        follower.Line = line;
        follower.Hint = padHint;
        // a starting squiggle so a screenshot shows a line
        for (int i = 0; i <= 30; i++)
        {
            // Runs from -380 to 370 in steps of 25, inside the pad's 900 units of width; the
            // 120-unit wave likewise fits its height of 520.
            float x = -380 + i * 25;
            // Grow first, then write the last slot: on the first pass the count becomes 1 and
            // index 0 is set.
            line.PositionCount++;
            line.SetPosition(line.PositionCount - 1, new Vector3(x, -600 + MathF.Sin(i * 0.45f) * 120, 0));
        }
    }

    /// <summary>Restarts a sequence each time it ends.</summary>
    private sealed class Looper : Behaviour
    {
        public Func<Sequence>? Build;
        private Sequence? _running;

        protected override void Update()
        {
            // The first update finds no sequence and builds one; later updates wait for it to
            // complete. Without a factory the field stays null and nothing runs.
            if (_running is null || _running.IsComplete) _running = Build?.Invoke();
        }
    }

    /// <summary>
    /// Sits on the pad's own object, so presses and drags there are what feed the line.
    /// </summary>
    private sealed class PadFollower : Behaviour, IPointerDownHandler, IDragHandler
    {
        public LineRenderer? Line;
        public Text? Hint;

        public void OnPointerDown(PointerEventData e)
        {
            if (Line is null) return;
            // Shrinking to one point drops the previous stroke, or the starting squiggle, and
            // leaves a slot for the new first point.
            Line.PositionCount = 1;
            Line.SetPosition(0, e.WorldPosition);
            if (Hint is not null) Hint.Value = "";
        }

        public void OnDrag(PointerEventData e)
        {
            if (Line is null) return;
            // Each drag event adds a point, with no minimum distance, so the line grows until the
            // next press.
            Line.PositionCount++;
            Line.SetPosition(Line.PositionCount - 1, e.WorldPosition);
        }
    }
}
