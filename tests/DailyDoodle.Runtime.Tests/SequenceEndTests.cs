using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Tweening;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public sealed class SequenceEndTests
{
    // 0.3f + 0.1f - 0.3f rounds just below 0.1f: the last tween must still finish with its sequence
    [Theory]
    [InlineData(0.3f, 0.1f)]
    [InlineData(0.4f, 0.5f)]
    public void Every_nested_tween_finishes_when_the_sequence_ends(float first, float last)
    {
        using var host = new HeadlessHost();
        float value = 0;
        int done = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => 0f, _ => { }, 1f, first))
            .Append(Tweens.To(() => value, v => value = v, 1f, last).OnComplete(() => done++));
        host.Advance(first + last + 0.1f);
        Assert.Equal(1, done);
        Assert.Equal(1f, value);
    }
}
