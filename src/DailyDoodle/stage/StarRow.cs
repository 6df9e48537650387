using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>The stars a solve earned, in a row on the success screen: the earned ones light up one after another
/// with a small pop and a rising chime, the others stay pale.</summary>
public sealed class StarRow : Behaviour
{
    /// <summary>Seconds between two stars lighting up, and the length of one pop.</summary>
    public const float STEP_SECONDS = 0.18f, POP_SECONDS = 0.3f;
    private static readonly Color On = Palette.Sun, Off = Palette.StarOff;

    [SerializeField] private List<Image> _stars = new();
    private int _earned, _lit;
    private float _t = -1;

    /// <summary>Stars lit by the last <see cref="Show"/>, 0 while hidden.</summary>
    public int Earned => GameObject.ActiveSelf ? _earned : 0;

    internal void Setup(List<Image> stars) => _stars = stars;

    /// <summary>Shows the row with <paramref name="earned"/> of its stars lit.</summary>
    public void Show(int earned)
    {
        _earned = Math.Clamp(earned, 0, _stars.Count);
        GameObject.SetActive(true);
        for (int i = 0; i < _stars.Count; i++)
        {
            _stars[i].Color = Off;
            _stars[i].Transform.LocalScale = Vector3.One;
        }
        _t = 0;
        _lit = 0;
    }

    public void Hide()
    {
        _t = -1;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_t < 0) return;
        for (; _lit < _earned && _t >= _lit * STEP_SECONDS; _lit++)
        {
            _stars[_lit].Color = On;
            // one note a star, each a little higher: a quiet chime, not a fanfare
            GameServices.Sound.Play(SoundCue.Star, pitch: MathF.Pow(2, SoundEffects.CoinSteps[_lit * 2] / 12f));
        }
        _t += Clock.DeltaTime;
        // calm motion: the stars light up and chime as ever, without the pop
        for (int i = 0; i < _lit && !Comfort.CalmMotion; i++)
        {
            float start = i * STEP_SECONDS;
            float k = (_t - start) / POP_SECONDS;
            if (k < 0 || k > 1) continue;
            float s = 1 + 0.35f * MathF.Sin(k * MathF.PI) * (1 - Easing.Evaluate(Ease.OutQuad, k) * 0.5f);
            _stars[i].Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (_t > _earned * STEP_SECONDS + POP_SECONDS)
        {
            foreach (var star in _stars) star.Transform.LocalScale = Vector3.One;
            _t = -1;
        }
    }
}
