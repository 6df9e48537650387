/*
 * Drives a progress bar made of one RawImage: the FillAmount setter scales the image and its UV
 * width together, and Update shifts the UV origin to scroll the pattern. Init records the unscaled
 * UV width once, from Awake or the first FillAmount write, whichever comes first.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>A bar whose texture scrolls while its width follows the fill, keeping the pattern's proportions.</summary>
public sealed class AnimatedProgressbar : Behaviour
{
    [SerializeField] private RawImage? m_barUI;
    [SerializeField] private float m_speed;
    [SerializeField] private float m_fillAmount;
    private float m_initUvRectWidth;
    private bool m_isInit;

    internal void Setup(RawImage bar, float speed, float fillAmount)
    {
        m_barUI = bar;
        m_speed = speed;
        m_fillAmount = fillAmount;
    }

    public float FillAmount
    {
        get => m_fillAmount;
        set
        {
            Init();
            m_fillAmount = Math.Clamp(value, 0f, 1f);
            if (m_barUI is null) return;
            var t = m_barUI.Transform;
            t.LocalScale = t.LocalScale with { X = m_fillAmount };
            // Computed from the recorded width, so repeated writes do not compound: 4 at fill 0.5
            // gives 2.
            m_barUI.UvRect = m_barUI.UvRect with { Width = m_initUvRectWidth * m_fillAmount };
        }
    }

    protected override void Awake() => Init();

    private void Init()
    {
        if (m_isInit) return;
        // Set before FillAmount is assigned below, because that setter calls Init again and would
        // otherwise recurse without end.
        m_isInit = true;
        m_initUvRectWidth = m_barUI?.UvRect.Width ?? 1f;
        FillAmount = m_fillAmount;
    }

    protected override void Update()
    {
        if (m_barUI is null) return;
        m_barUI.UvRect = m_barUI.UvRect with { X = m_barUI.UvRect.X - m_speed };
    }
}
