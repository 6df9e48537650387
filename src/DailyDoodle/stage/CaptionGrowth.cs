using System.Numerics;
using DailyDoodle.Runtime;

namespace DailyDoodle.Stage;

/// <summary>
/// Grows a caption picture with the player's text size, as far as the screen allows: the caption's ink (its width
/// is authored beside the caption) may reach <see cref="MaxInk"/> of the canvas, never past it. A caption whose ink
/// already fills the line keeps its size, as a label that fills its box does.
/// </summary>
public sealed class CaptionGrowth : Behaviour
{
    /// <summary>Canvas units a caption's ink may span, the canvas less a margin either side.</summary>
    public const float MaxInk = 1040f;

    /// <summary>"before" or "after".</summary>
    public string Moment = "before";
    public IReadOnlyDictionary<string, float>? InkWidths;
    private float _applied = -1;
    private string? _language;

    /// <summary>The scale a caption of <paramref name="inkWidth"/> takes at <paramref name="textScale"/> (1 where its width is unknown).</summary>
    public static float ScaleFor(float textScale, float inkWidth) =>
        inkWidth > 0 ? Math.Clamp(MathF.Min(textScale, MaxInk / inkWidth), 1f, MathF.Max(1f, textScale)) : 1f;

    protected override void OnEnable() => _applied = -1;

    protected override void Update()
    {
        float textScale = Engine.Current.TextScale;
        string language = StageArtPaths.TelopLanguage();
        if (textScale == _applied && language == _language) return;
        (_applied, _language) = (textScale, language);
        float ink = InkWidths is { } w && w.TryGetValue($"{Moment}_{language}", out var v) ? v : 0;
        float s = ScaleFor(textScale, ink);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
