/*
 * Replaces the sprites of two caption images once, in Start, when GlobalConfig reports a Japanese
 * or Chinese locale; under other locales the pictures already in place stay. Setup only stores its
 * arguments, so it must run before Start: a sprite handed over later is not drawn.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>Swaps a stage's caption pictures for the Japanese or Chinese ones on the first frame.</summary>
public sealed class TelopLocalization : Behaviour
{
    [SerializeField] private Image? _telop;
    [SerializeField] private Image? _telopAfter;
    [SerializeField] private Sprite? _jpSprite;
    [SerializeField] private Sprite? _jpSpriteAfter;
    [SerializeField] private Sprite? _chinaSprite;
    [SerializeField] private Sprite? _chinaSpriteAfter;

    internal void Setup(Image telop, Image telopAfter, Sprite? jpSprite, Sprite? chinaSprite, Sprite? chinaSpriteAfter,
        Sprite? jpSpriteAfter = null)
    {
        _jpSpriteAfter = jpSpriteAfter;
        _telop = telop;
        _telopAfter = telopAfter;
        _jpSprite = jpSprite;
        _chinaSprite = chinaSprite;
        _chinaSpriteAfter = chinaSpriteAfter;
    }

    protected override void Start()
    {
        if (GlobalConfig.IsLocaleJP())
        {
            if (_telop is not null) _telop.Sprite = _jpSprite;
            // the solved caption too, when its Japanese picture exists
            if (_telopAfter is not null && _jpSpriteAfter is not null) _telopAfter.Sprite = _jpSpriteAfter;
        }
        // Unlike the solved Japanese caption, which keeps its authored picture when no sprite is
        // given, a null Chinese sprite is assigned as it is.
        if (GlobalConfig.IsLocaleCN())
        {
            if (_telop is not null) _telop.Sprite = _chinaSprite;
            if (_telopAfter is not null) _telopAfter.Sprite = _chinaSpriteAfter;
        }
    }
}
