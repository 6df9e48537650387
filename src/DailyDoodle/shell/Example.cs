using System.Collections;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>Fills a progress bar by a fixed step per frame; a sample of the bar, not used by the game.</summary>
public sealed class Example : Behaviour
{
    [SerializeField] private AnimatedProgressbar? m_progressbarUI;
    [SerializeField] private float m_speed;
    private float m_fillAmount;

    internal void Setup(AnimatedProgressbar bar, float speed)
    {
        m_progressbarUI = bar;
        m_speed = speed;
    }

    protected override void Start() => StartCoroutine(Fill());

    private IEnumerator Fill()
    {
        while (m_fillAmount < 1f)
        {
            m_fillAmount += m_speed;
            if (m_progressbarUI is not null) m_progressbarUI.FillAmount = m_fillAmount;
            yield return null;
        }
    }
}
