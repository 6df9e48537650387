/*
 * Builds the play screen's scene objects in code and hands back references to those that other
 * code drives. Build makes the backdrop, header, stage view, drawing surface, bottom bar and
 * effects from back to front, since later children are drawn over earlier ones. For each stage
 * BuildStage makes a hidden set of answer area, captions, answer line and hints, with a guide and
 * extra answer areas where the stage has them, and returns an ImageSetModel pointing at them.
 * Small helpers make the buttons and the miss message, and Hidden, Decorative and NoHit decide
 * what starts inactive and what the pointer ignores. Nothing is kept in static state but
 * constants, so the returned StageScreenView is the way to reach what was built.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Stage;

/// <summary>The play screen as built: what the stage manager drives, what the automatic player presses, and the
/// anchors where the other screens put their buttons.</summary>
public sealed record StageScreenView(
    ImageSet View, LineDrawer Drawer, List<ImageSetModel> Models,
    HintBtn Hint, Button HintButton, GameObject HintBtnHead,
    Button Next, Text AddCoinText, Image RewardBadgeCoin,
    Text DayText, Text TotalCoinText, Image CoinIcon, Image Pencil,
    List<ParticleSystem> Crackers,
    Transform Root, Transform Header, Transform BottomBar, Transform Effects,
    RectTransform StageListButtonAnchor, RectTransform GiftBarAnchor, RectTransform RoomButtonAnchor, RectTransform BannerSpace,
    StrokeFeedback Feedback, GameObject HintAdMarker,
    RectTransform CollectionButtonAnchor, RectTransform SettingsButtonAnchor, RectTransform PromoButtonAnchor);

/// <summary>
/// Builds the play screen on a canvas: header with the day and the coin counter, the stage view with every
/// authored stage, the drawing surface, the hint and next buttons, and the stroke and celebrations over it all.
/// </summary>
/// <remarks>
/// "StageView/Pictures", "StageView/Over" and "Effects" are pictures only and are skipped by the pointer's hit
/// test as a whole, so nothing that must be pressed belongs under them. The banner takes the bottom 150 units:
/// everything that must be pressed stays above it.
/// </remarks>
public static class StageScreen
{
    /// <summary>
    /// The pictures, answer areas, line containers and drawing surface share this one square size
    /// and centre, which is what makes a point on one fall on the same point of the others.
    /// </summary>
    private static readonly Vector2 PictureSizeV = new(StageContent.PictureSize, StageContent.PictureSize);
    /// <summary>
    /// Measured from the stage view's centre. With a height of 180 the caption box runs from 505 to
    /// 685, so its foot reaches 15 units inside the frame, whose edge is at 520.
    /// </summary>
    private static readonly Vector2 CaptionLocal = new(0, 595);
    private static readonly Vector2 CaptionSize = new(1000, 180);

    /// <summary>
    /// The order of the blocks here is the drawing order, so moving one changes what covers what.
    /// An empty stage list gives a view with no models.
    /// </summary>
    public static StageScreenView Build(Transform root, IReadOnlyList<StageData> stages, FontAsset? chineseFont)
    {
        // Made first so that it lies behind everything else on the root.
        GameArt.Backdrop(root);

        // ---- header ----
        var header = UiKit.Node(root, "Header", new Vector2(0, 872), new Vector2(Engine.ReferenceSize.X, 170)).Transform;
        // The header is laid out by hand: this anchor spans x -505 to -375, the collection anchor
        // -352 to -232, the day plate -170 to 230 and the coin counter 270 to 500. Widening one
        // means checking its neighbours.
        var stageListAnchor = UiKit.Node(header, "StageListButtonAnchor", new Vector2(-440, 0), new Vector2(130, 130)).Transform;
        // between the two round buttons on the left and the coin counter on the right
        var dayPlate = NoHit(UiKit.Panel(header, "DayPlate", Palette.Paper, new Vector2(20, 0), new Vector2(420, 128), 64));
        // The plate's own graphic is already out of the hit test; the group takes the label inside
        // it out as well.
        Decorative(dayPlate.GameObject);
        var dayText = UiKit.Label(dayPlate.Transform, "DayText", "", new Vector2(0, 2), new Vector2(380, 110), 76);
        dayText.Bold = true;
        // the day and the coin total change while playing: drawn from the glyph atlas, no picture per value
        dayText.Dynamic = true;
        dayText.GameObject.AddComponent<TextFontLocalizer>().SetChineseFont(chineseFont);
        var coinPill = NoHit(UiKit.Panel(header, "CoinCounter", Palette.Paper, new Vector2(385, 0), new Vector2(230, 96), 48));
        Decorative(coinPill.GameObject);
        // The drawn coin stands in when the diamond sprite does not load, so the counter has an
        // icon either way. The next button's badge uses the same pair, and the two should match.
        var coinIcon = NoHit(UiKit.Image(coinPill.Transform, "CoinIcon", Color.White, new Vector2(-74, 0), new Vector2(84, 84),
            Resources.LoadSprite("coins/diamond") ?? GameArt.Coin()));
        var totalCoinText = UiKit.Label(coinPill.Transform, "TotalCoinText", "0", new Vector2(26, 2), new Vector2(130, 80), 54,
            align: TextAlignment.MiddleRight);
        totalCoinText.Dynamic = true;
        totalCoinText.Bold = true;
        // the gift bar is built to the anchor's height
        var giftAnchor = UiKit.Node(root, "GiftBarAnchor", new Vector2(0, 745), new Vector2(900, 100)).Transform;

        // ---- stage view: pictures, the answer areas (the only part the pointer tests), then what lies over them ----
        var viewGo = UiKit.Node(root, "StageView", StageContent.StageCentre, PictureSizeV);
        var view = viewGo.Transform;
        var imageSet = viewGo.AddComponent<ImageSet>();
        var pictures = Decorative(UiKit.Node(view, "Pictures", Vector2.Zero, PictureSizeV)).Transform;
        NoHit(UiKit.Image(pictures, "Shadow", Palette.Shade.WithAlpha(0.22f), new Vector2(0, -16), new Vector2(1044, 1044),
            SpriteFactory.RoundedRect(1044, 1044, 58)));
        var imgBefore = NoHit(UiKit.Image(pictures, "ImageBefore", Color.White, Vector2.Zero, PictureSizeV));
        // Sits on the before picture alone, so showing that object again is what starts the fade,
        // not a change of its sprite.
        imgBefore.GameObject.AddComponent<FadeInOnEnable>().Duration = 0.3f;
        // the before picture stays under the solved one while that fades in
        var beforeUnder = NoHit(UiKit.Image(pictures, "BeforeUnder", Color.White, Vector2.Zero, PictureSizeV));
        // Off until needed: the cross-fade below is given this copy as its Under picture.
        beforeUnder.GameObject.SetActive(false);
        var imgAfter = NoHit(UiKit.Image(pictures, "ImageAfter", Color.White, Vector2.Zero, PictureSizeV));
        // The target is the whole stage view, not this picture, so the frame, captions and answer
        // line move with it. The drawing surface is a sibling of the view and stays still.
        imgAfter.GameObject.AddComponent<BumpOnEnable>().Target = view;
        var crossFade = imgAfter.GameObject.AddComponent<CrossFadeOnEnable>();
        crossFade.From = imgBefore;
        crossFade.Under = beforeUnder;
        // Taken from StrokeFeedback so that the picture's fade and the feedback that goes with it
        // keep one length.
        crossFade.Duration = StrokeFeedback.SolvedFadeSeconds;
        // Switched off once its effects have their fields; they do their work on being enabled, so
        // activating this object is what plays the solved moment.
        imgAfter.GameObject.SetActive(false);
        var gifParent = UiKit.Node(pictures, "GifParent", Vector2.Zero, PictureSizeV).Transform;
        var areas = UiKit.Node(view, "AnswerAreas", Vector2.Zero, PictureSizeV).Transform;
        var over = Decorative(UiKit.Node(view, "Over", Vector2.Zero, PictureSizeV)).Transform;
        // First child of Over, so the answer lines, guides, captions and miss message made after
        // it are drawn on top of the frame.
        NoHit(UiKit.Image(over, "Frame", Color.White, Vector2.Zero, new Vector2(1040, 1040), GameArt.PictureFrame(1040, 20, 34)));
        var lines = UiKit.Node(over, "AnswerLines", Vector2.Zero, PictureSizeV).Transform;
        var navs = UiKit.Node(over, "Navs", Vector2.Zero, PictureSizeV).Transform;
        var telops = UiKit.Node(over, "Telops", CaptionLocal, CaptionSize).Transform;
        var (message, messageGroup, messageText) = MissMessage(over, chineseFont);
        imageSet.Setup(imgBefore, imgAfter, gifParent);

        // ToList matters: Select is lazy and BuildStage creates scene objects, so without it the
        // stages would be built late, and built again on every pass over the list.
        var models = stages.Select(s => BuildStage(s, areas, lines, navs, telops)).ToList();

        // ---- drawing surface ----
        var surface = UiKit.Image(root, "DrawSurface", Color.White.WithAlpha(0), StageContent.StageCentre, PictureSizeV);
        // The surface is fully transparent and lies over the stage view. It is left out of NoHit
        // on purpose of use: the drawer needs it to receive the pointer across the whole picture.
        var drawer = surface.GameObject.AddComponent<LineDrawer>();

        // ---- bottom bar ----
        var bottom = UiKit.Node(root, "BottomBar", new Vector2(0, -650), new Vector2(Engine.ReferenceSize.X, 300)).Transform;
        // The hint and the next button are both centred on the bar. The next button is built
        // inactive, so the hint has the spot to itself at first.
        var (hint, hintButton, hintHead, hintAdMarker) = HintButton(bottom, Vector2.Zero, chineseFont);
        var (next, addCoinText, badgeCoin) = NextButton(bottom, Vector2.Zero, chineseFont);
        var roomAnchor = UiKit.Node(bottom, "RoomButtonAnchor", new Vector2(350, 0), new Vector2(190, 190)).Transform;
        var banner = UiKit.Node(root, "BannerSpace", new Vector2(0, -890), new Vector2(Engine.ReferenceSize.X, 140)).Transform;

        // ---- the stroke and the celebrations, over everything; the pen tip last ----
        var effects = Decorative(UiKit.Node(root, "Effects", Vector2.Zero, Engine.ReferenceSize)).Transform;
        // the line drawer gives it the pen's ink
        var drawn = UiKit.Node(effects, "DrawnLine", Vector2.Zero, Vector2.Zero).AddComponent<LineRenderer>();
        // Points are world positions, so the node's own place and zero size do not shift the line.
        drawn.UseWorldSpace = true;
        var crackers = new List<ParticleSystem>
        {
            ParticlePresets.Confetti(effects, "CrackerLeft", new Vector2(-470, -430), 64),
            ParticlePresets.Confetti(effects, "CrackerRight", new Vector2(470, -430), 116),
            ParticlePresets.Sparkles(effects, "Sparkles", StageContent.StageCentre),
        };
        var ghostGo = UiKit.Node(effects, "StrokeGhost", Vector2.Zero, Vector2.Zero);
        // The group lets the whole ghost be faded through one alpha value; it goes to the stroke
        // feedback together with the line.
        var ghostGroup = ghostGo.AddComponent<CanvasGroup>();
        ghostGroup.BlocksRaycasts = false;
        var ghost = UiKit.Node(ghostGo.Transform, "Line", Vector2.Zero, Vector2.Zero).AddComponent<LineRenderer>();
        ghost.UseWorldSpace = true;
        var missDust = ParticlePresets.Dust(effects, StageContent.StageCentre);
        // This and the pen's dust come from the same preset under the same parent, so this one is
        // renamed to tell them apart.
        missDust.GameObject.Name = "MissDust";
        // With no steady emission it gives off nothing by itself, unlike the pen's dust made below
        // from the same preset.
        missDust.EmissionRate = 0;
        var feedback = viewGo.AddComponent<StrokeFeedback>();
        feedback.Setup(ghost, ghostGroup, message, messageGroup, messageText, missDust, pictures, over);
        var dust = ParticlePresets.Dust(effects, StageContent.StageCentre);
        var pencilGo = UiKit.Node(effects, "Pencil", StageContent.StageCentre, new Vector2(170, 170));
        var pencil = NoHit(pencilGo.AddComponent<Image>());
        pencil.Sprite = GameArt.Pencil();
        pencil.PreserveAspect = true;
        // The drawer was created with its surface, but its line, dust and pencil belong to the
        // effects layer, which has to come after the bars to lie above them. Hence the setup only
        // here.
        drawer.Setup(drawn, dust, pencilGo.Transform);

        // the other screens' round buttons, last on their bars as they are drawn over them
        var collectionAnchor = UiKit.Node(header, "CollectionButtonAnchor", new Vector2(-292, 0), new Vector2(120, 120)).Transform;
        // On the bottom bar this spans x -520 to -390, the promo anchor -370 to -254, the next
        // button -235 to 235 and the room anchor 255 to 445. The gaps are about 20 units, so there
        // is little room to grow any of them.
        var settingsAnchor = UiKit.Node(bottom, "SettingsButtonAnchor", new Vector2(-455, 0), new Vector2(130, 130)).Transform;
        var promoAnchor = UiKit.Node(bottom, "PromoButtonAnchor", new Vector2(-312, 0), new Vector2(116, 116)).Transform;

        // The arguments go by position and many neighbours share a type, anchors above all: two
        // swapped ones would still compile and only show as buttons in the wrong place. Keep this
        // order in step with the record.
        return new StageScreenView(imageSet, drawer, models, hint, hintButton, hintHead, next, addCoinText, badgeCoin,
            dayText, totalCoinText, coinIcon, pencil, crackers, root, header, bottom, effects,
            stageListAnchor, giftAnchor, roomAnchor, banner, feedback, hintAdMarker,
            collectionAnchor, settingsAnchor, promoAnchor);
    }

    /// <summary>The kind line after a miss: a pill low on the picture, hidden until a miss.</summary>
    private static (GameObject root, CanvasGroup group, Text text) MissMessage(Transform over, FontAsset? chineseFont)
    {
        var root = UiKit.Node(over, "MissMessage", new Vector2(0, -440), new Vector2(820, 110));
        var group = root.AddComponent<CanvasGroup>();
        // The pill lies low on the picture, where strokes are drawn, so it must not take the
        // pointer.
        group.BlocksRaycasts = false;
        var pill = NoHit(UiKit.Panel(root.Transform, "Pill", Palette.Paper.WithAlpha(0.96f), Vector2.Zero, new Vector2(820, 110), 55));
        var ring = pill.GameObject.AddComponent<Outline>();
        ring.EffectColor = Palette.Coral;
        ring.EffectDistance = new Vector2(4, -4);
        var text = UiKit.Label(pill.Transform, "Text", "", new Vector2(0, 2), new Vector2(780, 96), 52, Palette.Brown);
        text.Bold = true;
        text.GameObject.AddComponent<TextFontLocalizer>().SetChineseFont(chineseFont);
        var pop = root.AddComponent<PopIn>();
        pop.FromScale = 0.8f;
        pop.Duration = 0.25f;
        // The whole object is switched off, not just made transparent, so that showing it again
        // starts the pop.
        root.SetActive(false);
        return (root, group, text);
    }

    /// <summary>One stage's scene objects, all hidden until the stage view shows them.</summary>
    private static ImageSetModel BuildStage(StageData s, Transform areas, Transform lines, Transform navs, Transform telops)
    {
        // Three digits at least, in the invariant culture: stage 7 gives "007" and so "Area007",
        // and the object names do not vary with the device's language.
        string tag = s.Id.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

        var area = Hidden(areas, $"Area{tag}", Vector2.Zero, PictureSizeV).AddComponent<Image>();
        // Hidden has put the object on the UI layer; the answer areas need their own layer so that
        // a stroke can be tested against them alone.
        area.GameObject.Layer = GameLayers.CorrectArea;
        // Only pixels at least half opaque count as a hit, so the answer is the painted shape and
        // not the full square of the picture.
        area.AlphaHitTestMinimumThreshold = 0.5f;
        area.GameObject.AddComponent<AnswerAreaLoader>().StageId = s.Id;

        var before = NoHit(Hidden(telops, $"Telop{tag}Before", Vector2.Zero, CaptionSize).AddComponent<Image>());
        var after = NoHit(Hidden(telops, $"Telop{tag}After", Vector2.Zero, CaptionSize).AddComponent<Image>());
        before.PreserveAspect = after.PreserveAspect = true;
        // One loader serves both captions: it sits on the before object and is handed both images,
        // so the after object gets none of its own.
        var loader = before.GameObject.AddComponent<TelopLoader>();
        loader.StageId = s.Id;
        loader.Before = before;
        loader.After = after;
        before.GameObject.AddComponent<TelopLocalization>();
        before.GameObject.AddComponent<FadeInOnEnable>();
        after.GameObject.AddComponent<FadeInOnEnable>().Duration = 0.4f;
        // Both captions get the same ink widths; the moment string tells the component which of
        // the two it is on, so the spelling matters.
        foreach (var (caption, moment) in new[] { (before, "before"), (after, "after") })
        {
            var growth = caption.GameObject.AddComponent<CaptionGrowth>();
            growth.Moment = moment;
            growth.InkWidths = s.CaptionInk;
        }

        // One set of points in the picture's own space feeds the answer line, the starting hint
        // and the guide, so they cannot drift apart.
        var points = StageContent.AnswerLineLocal(s);
        var glowGo = Hidden(lines, $"AnswerLine{tag}", Vector2.Zero, Vector2.Zero);
        // The pale line is 40 wide and the ink on it 20, which leaves a 10 unit rim on either side
        // to keep the answer readable on dark pictures.
        var glow = AnswerStroke(glowGo, points, 40, Palette.Paper.WithAlpha(0.95f));
        // A child of the pale line: it shows and hides with it, is drawn over it and, having no
        // offset, runs exactly along it.
        AnswerStroke(new GameObject("Ink", glowGo.Transform), points, 20, Palette.Ink);
        glowGo.AddComponent<LineRevealOnEnable>();
        var (where, start) = HintSteps(lines, tag, s.Id, points);

        // AnswerLine holds the pale line, whose object also carries the ink. Nav is null for a
        // stage without a guide, while Alternatives is an empty list, not null, when there are
        // none. The samples come from the line in world space, unlike the local points used for
        // drawing.
        return new ImageSetModel
        {
            Id = s.Id,
            AnswerArea = area,
            TelopBefore = before.GameObject,
            TelopAfter = after.GameObject,
            AnswerLine = glow,
            HintWhere = where,
            HintStart = start,
            Nav = s.Nav ? Guide(navs, tag, points) : null,
            DistanceRange = new RangeFloat(s.Distance.Min, s.Distance.Max),
            WidthRange = new RangeFloat(s.Width.Min, s.Width.Max),
            HeightRange = new RangeFloat(s.Height.Min, s.Height.Max),
            AnswerSamples = StrokeCoverage.Samples(StageContent.AnswerLineWorld(s)),
            CoverTolerance = StrokeCoverage.ToleranceFor(s.Band),
            Alternatives = s.Alternatives is { Count: > 0 } alts ? Alternatives(areas, tag, s.Id, alts) : [],
        };
    }

    /// <summary>
    /// The hint's first two steps: where (a soft glow over the answer's band, drawn from the answer area's own
    /// picture) and how to start (a dot at the line's start with a short arrow the way it first runs).
    /// </summary>
    private static (GameObject where, GameObject start) HintSteps(Transform lines, string tag, int id, Vector2[] points)
    {
        var whereGo = Hidden(lines, $"HintWhere{tag}", Vector2.Zero, PictureSizeV);
        // This uses the answer area's picture but keeps the UI layer and takes no hits, so the
        // glow cannot be mistaken for an answer.
        var glow = NoHit(whereGo.AddComponent<Image>());
        glow.Color = Palette.Sun.WithAlpha(0.22f);
        // Answer is left unset, as on the stage's first area, so the glow does not point at one of
        // the alternatives.
        whereGo.AddComponent<AnswerAreaLoader>().StageId = id;
        whereGo.AddComponent<GlowPulse>().Target = glow;

        var startGo = Hidden(lines, $"HintStart{tag}", Vector2.Zero, PictureSizeV);
        // A stage without points still gets a dot, at the picture's centre.
        var from = points.Length > 0 ? points[0] : Vector2.Zero;
        // Looks 90 units along the line, but not past its middle. A line of 900 gives the fraction
        // 0.1; one of 100 would give 0.9 and is held to 0.5, which is 50 units. The inner maximum
        // avoids dividing by a zero length, and a single point gets a made-up direction to the
        // right.
        var ahead = points.Length > 1 ? Polyline.PointAlong(points, MathF.Min(0.5f, 90f / MathF.Max(1f, Polyline.Length(points)))) : from + Vector2.UnitX;
        var way = ahead - from;
        // Degrees counter-clockwise from the right: a line that starts straight up gives 90.
        // Points that coincide have no direction and give 0.
        float degrees = way.LengthSquared() > 0 ? MathF.Atan2(way.Y, way.X) * 180f / MathF.PI : 0f;
        // Normalizing a zero vector would give NaN, hence the fallback to the right. At 84 units
        // from the dot's centre, the dot's radius of 30 and half the arrow's 92 leave a gap of 8.
        var arrow = NoHit(UiKit.Image(startGo.Transform, "Arrow", Palette.Coral, from + Vector2.Normalize(way.LengthSquared() > 0 ? way : Vector2.UnitX) * 84,
            new Vector2(92, 92), GameArt.Chevron()));
        // Counts on the chevron picture pointing right when it is not turned, as it also does on
        // the next button.
        arrow.Transform.LocalRotation = degrees;
        var arrowRing = arrow.GameObject.AddComponent<Outline>();
        arrowRing.EffectColor = Palette.Paper;
        arrowRing.EffectDistance = new Vector2(4, -4);
        var dot = NoHit(UiKit.Image(startGo.Transform, "Dot", Palette.Coral, from, new Vector2(60, 60), SpriteFactory.Circle(64)));
        var ring = dot.GameObject.AddComponent<Outline>();
        ring.EffectColor = Palette.Paper;
        ring.EffectDistance = new Vector2(4, -4);
        var pop = startGo.AddComponent<PopIn>();
        pop.BreatheAmount = 0.05f;
        return (whereGo, startGo);
    }

    /// <summary>Areas for a stage's other fair answers, on the same layer as its first: a stroke is judged against each.</summary>
    private static List<AnswerChoice> Alternatives(Transform areas, string tag, int id, IReadOnlyList<StageAnswer> answers)
    {
        var choices = new List<AnswerChoice>();
        // The stage's first answer counts as 1. The number goes up before it is used, so the
        // alternatives are 2, 3 and so on, and stage 7's first one is named "Area007_2".
        int n = 1;
        foreach (var a in answers)
        {
            n++;
            var area = Hidden(areas, $"Area{tag}_{n}", Vector2.Zero, PictureSizeV).AddComponent<Image>();
            area.GameObject.Layer = GameLayers.CorrectArea;
            // The same threshold as for the first answer; change both together or the answers are
            // judged by different edges.
            area.AlphaHitTestMinimumThreshold = 0.5f;
            var loader = area.GameObject.AddComponent<AnswerAreaLoader>();
            loader.StageId = id;
            loader.Answer = n;
            // Each point is an x, y pair in picture coordinates. They are turned into world
            // positions to match the samples of the first answer.
            var line = a.AnswerLine.Select(p => StageContent.PictureToWorld(p[0], p[1])).ToArray();
            // An alternative exists for judging only: it has its own ranges, samples and
            // tolerance, but no caption, drawn line or hint.
            choices.Add(new AnswerChoice
            {
                Number = n,
                Area = area,
                DistanceRange = new RangeFloat(a.Distance.Min, a.Distance.Max),
                WidthRange = new RangeFloat(a.Width.Min, a.Width.Max),
                HeightRange = new RangeFloat(a.Height.Min, a.Height.Max),
                Samples = StrokeCoverage.Samples(line),
                CoverTolerance = StrokeCoverage.ToleranceFor(a.Band),
            });
        }
        return choices;
    }

    private static LineRenderer AnswerStroke(GameObject go, Vector2[] points, float width, Color color)
    {
        var line = go.AddComponent<LineRenderer>();
        // Local points keep the line on the picture when the stage view is moved or scaled.
        line.UseWorldSpace = false;
        line.Width = width;
        line.Color = color;
        line.SetPositions(points.Select(p => new Vector3(p, 0)));
        return line;
    }

    /// <summary>Spacing of the guide's dots, and the most dots one guide makes.</summary>
    public const float GuideDotStep = 38f;

    /// <summary>
    /// In effect this limits the steps, and 200 steps have 201 ends, so a guide may hold 201 dots.
    /// The spacing starts to widen at 200 × 38 = 7600 units of line.
    /// </summary>
    public const int MaxGuideDots = 200;

    /// <summary>The tutorial guide: a dotted trace of the answer and a finger circling its middle.</summary>
    internal static GameObject Guide(Transform navs, string tag, Vector2[] points)
    {
        var nav = Hidden(navs, $"Nav{tag}", Vector2.Zero, PictureSizeV);
        var chase = nav.AddComponent<DotChase>();
        // a very long line gets its dots spread wider rather than without end
        float step = Math.Max(GuideDotStep, Polyline.Length(points) / MaxGuideDots);
        // A line of 380 units keeps the 38 unit step; one of 15200 gets 76. Take cuts off any
        // point beyond the limit that rounding might add.
        foreach (var p in Polyline.Resample(points, step).Take(MaxGuideDots + 1))
        {
            var dot = NoHit(UiKit.Image(nav.Transform, "Dot", Palette.Paper, p, new Vector2(20, 20), SpriteFactory.Circle(32)));
            var o = dot.GameObject.AddComponent<Outline>();
            o.EffectColor = Palette.Coral;
            o.EffectDistance = new Vector2(3, -3);
            // Added from the start of the line to its end, so the list order is the direction in
            // which to draw.
            chase.Dots.Add(dot.Transform);
        }
        var pivot = UiKit.Node(nav.Transform, "FingerPivot", Polyline.PointAlong(points, 0.5f), Vector2.Zero);
        // The 34 units from the pivot are the radius of the finger's circle.
        var finger = UiKit.Node(pivot.Transform, "Finger", new Vector2(34, 0), new Vector2(150, 96));
        // Puts the finger's own origin at its tip, so that the tip, not the middle of the hand, is
        // what stands 34 units from the pivot.
        finger.Transform.Pivot = GameArt.FingerTipPivot;
        NoHit(finger.AddComponent<Image>()).Sprite = GameArt.PointingHand();
        pivot.AddComponent<FingerNav>().finger = finger.Transform;
        return nav;
    }

    private static (HintBtn hint, Button button, GameObject head, GameObject adMarker) HintButton(Transform parent, Vector2 pos, FontAsset? chineseFont)
    {
        var rootGo = UiKit.Node(parent, "HintButton", pos, new Vector2(190, 190));
        // The round body is the tap target; the icon, plate and marker laid around it are NoHit so
        // that they do not take its taps.
        var body = UiKit.Image(rootGo.Transform, "Body", Palette.Sun, Vector2.Zero, new Vector2(170, 170), SpriteFactory.Circle(170));
        var ring = body.GameObject.AddComponent<Outline>();
        ring.EffectColor = Palette.Brown;
        ring.EffectDistance = new Vector2(5, -5);
        var button = UiKit.TapButton(body.GameObject);
        NoHit(UiKit.Image(body.Transform, "Icon", Color.White, new Vector2(0, 4), new Vector2(150, 150), GameArt.LightBulb()));
        var pill = NoHit(UiKit.Panel(rootGo.Transform, "LabelPlate", Palette.Paper, new Vector2(0, -104), new Vector2(150, 56), 28));
        TextLocalizer.Attach(UiKit.Label(pill.Transform, "Label", "", new Vector2(0, 1), new Vector2(136, 48), 36),
            "hint", chineseFont).Bold = true;

        // the paid hint's marker: a small video badge on the bulb's shoulder
        var adMarker = NoHit(UiKit.Panel(body.Transform, "AdMarker", Palette.Coral, new Vector2(62, 62), new Vector2(78, 48), 24));
        var markerRing = adMarker.GameObject.AddComponent<Outline>();
        markerRing.EffectColor = Color.White;
        markerRing.EffectDistance = new Vector2(3, -3);
        NoHit(UiKit.Image(adMarker.Transform, "Play", Color.White, new Vector2(2, 0), new Vector2(28, 28), GameArt.PlayTriangle()));
        // Starts off and is returned to the caller, which decides when the hint is a paid one.
        adMarker.GameObject.SetActive(false);

        var head = UiKit.Node(rootGo.Transform, "HintBtnHead", new Vector2(250, 24), new Vector2(270, 90));
        var tail = NoHit(UiKit.Image(head.Transform, "Tail", Palette.Coral, new Vector2(-132, 0), new Vector2(34, 34)));
        // A plain square turned into a diamond: its corner reaches 24 units from its centre, to x
        // -156, and so sticks out 21 units past the bubble's left edge at -135. The bubble is made
        // after it and covers the rest.
        tail.Transform.LocalRotation = 45;
        var bubble = NoHit(UiKit.Panel(head.Transform, "Bubble", Palette.Coral, Vector2.Zero, new Vector2(270, 86), 43));
        var bubbleLabel = UiKit.Label(bubble.Transform, "Label", "", new Vector2(0, 2), new Vector2(250, 70), 40, Color.White);
        TextLocalizer.Attach(bubbleLabel, "hint_free", chineseFont).Bold = true;
        UiKit.Readable(bubble, bubbleLabel);
        // Readable is given only the bubble and its label, so the tail is tied to the same fill
        // here; otherwise the two could show different colours.
        ReadableColors.Pair(tail, Palette.ReadableButton(Palette.Coral).Fill);
        head.AddComponent<Bob>();
        head.SetActive(false);

        var animator = rootGo.AddComponent<Animator>();
        // A single key that sets the rotation to 0 and the scale to 1, so leaving the shake in
        // mid-swing puts the button straight again.
        animator.AddState(HintBtn.NORMAL, new AnimationClip(HintBtn.NORMAL).Rotation("", (0, 0)).Scale("", (0, Vector3.One)));
        // The swings die down from 15 degrees to 0 by 0.62 seconds, then the button rests until
        // 1.6 and the loop starts over. First and last keys are equal, so the repeat does not
        // jump.
        var shake = new AnimationClip(HintBtn.SHAKE, loop: true) { Ease = Ease.InOutSine }
            .Rotation("", (0, 0), (0.08f, 15), (0.19f, -13), (0.3f, 10), (0.41f, -7), (0.52f, 4), (0.62f, 0), (1.6f, 0))
            .Scale("", (0, Vector3.One), (0.3f, new Vector3(1.14f, 1.14f, 1)), (0.62f, Vector3.One), (1.6f, Vector3.One));
        animator.AddState(HintBtn.SHAKE, shake);
        var hint = rootGo.AddComponent<HintBtn>();
        hint.Setup(button, animator);
        return (hint, button, head, adMarker.GameObject);
    }

    private static (Button next, Text addCoin, Image badgeCoin) NextButton(Transform parent, Vector2 pos, FontAsset? chineseFont)
    {
        var size = new Vector2(470, 156);
        // The transparent outer image takes the taps and keeps its size while the visual inside it
        // pops and breathes, so the area to press does not change with the motion.
        var hit = UiKit.Image(parent, "NextButton", Color.White.WithAlpha(0), pos, size);
        var visual = UiKit.Node(hit.Transform, "Visual", Vector2.Zero, size);
        var plate = NoHit(UiKit.Panel(visual.Transform, "Plate", Palette.Teal, Vector2.Zero, size, 64));
        var label = UiKit.Label(plate.Transform, "Label", "", new Vector2(-30, 2), new Vector2(300, 120), 68, Color.White);
        TextLocalizer.Attach(label, "next", chineseFont).Bold = true;
        var arrow = NoHit(UiKit.Image(plate.Transform, "Arrow", Color.White, new Vector2(150, 0), new Vector2(64, 64), GameArt.Chevron()));
        UiKit.Readable(plate, label, arrow);
        var pop = visual.AddComponent<PopIn>();
        pop.BreatheAmount = 0.035f;

        // the reward badge: the diamonds fly from its coin when next is pressed
        var badge = UiKit.Node(visual.Transform, "RewardBadge", new Vector2(190, 70), new Vector2(150, 64));
        NoHit(UiKit.Panel(badge.Transform, "Plate", Palette.Sun, Vector2.Zero, new Vector2(150, 64), 32));
        var coin = NoHit(UiKit.Image(badge.Transform, "Coin", Color.White, new Vector2(-46, 0), new Vector2(52, 52),
            Resources.LoadSprite("coins/diamond") ?? GameArt.Coin()));
        var addCoin = UiKit.Label(badge.Transform, "AddCoinText", "", new Vector2(20, 2), new Vector2(96, 56), 36);
        addCoin.Bold = true;

        var button = UiKit.TapButton(hit.GameObject);
        // The tapped image is invisible, so the button's press colours go to the plate, where they
        // can be seen.
        button.TargetGraphic = plate;
        // Switches off the tap area and the visual together; showing the button again replays the
        // pop.
        hit.GameObject.SetActive(false);
        return (button, addCoin, coin);
    }

    private static GameObject Hidden(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        // Created inactive rather than switched off afterwards, so that callers can add components
        // and set fields such as StageId before anything is enabled.
        var go = new GameObject(name, parent, active: false);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        // The default for these objects; answer areas replace it with their own layer.
        go.Layer = Layers.UI;
        return go;
    }

    /// <summary>A subtree of pictures only: the pointer's hit test skips it whole.</summary>
    private static GameObject Decorative(GameObject go)
    {
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        return go;
    }

    /// <summary>
    /// Returns the graphic with its own type so that the call can wrap its creation. It affects
    /// this one graphic and not its children, for which Decorative is the tool.
    /// </summary>
    private static T NoHit<T>(T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }
}
