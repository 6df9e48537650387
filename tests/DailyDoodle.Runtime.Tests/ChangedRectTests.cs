/*
 * Checks how Texture gathers MarkChanged calls into one rectangle, or null for the whole picture,
 * until Uploaded clears the record.
 */
using Xunit;

namespace DailyDoodle.Runtime.Tests;

/// <summary>What a picture owes its GPU copy after changes: the rectangle around the parts changed, or all of it.</summary>
public sealed class ChangedRectTests
{
    /// <summary>
    /// In the second case x runs 10 to 48 and y 2 to 26, hence 38 by 24. The third is cut to the 64
    /// by 64 texture created below.
    /// </summary>
    public static TheoryData<string, Action<Texture>, (int, int, int, int)?> Changes => new()
    {
        { "one cell", t => t.MarkChanged(10, 20, 5, 6), (10, 20, 5, 6) },
        { "two cells: the rectangle around both", t => { t.MarkChanged(10, 20, 5, 6); t.MarkChanged(40, 2, 8, 4); }, (10, 2, 38, 24) },
        { "cut at the edges", t => t.MarkChanged(60, -5, 10, 10), (60, 0, 4, 5) },
        { "a whole change wins", t => { t.MarkChanged(10, 20, 5, 6); t.MarkChanged(); }, null },
        { "a cell after a whole change stays whole", t => { t.MarkChanged(); t.MarkChanged(1, 1, 2, 2); }, null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_add_up_until_the_upload(string kind, Action<Texture> change, (int, int, int, int)? expected)
    {
        _ = kind;
        using var t = new Texture(64, 64);
        int version = t.Version;
        change(t);
        Assert.NotEqual(version, t.Version);
        Assert.Equal(expected, t.ChangedRect);

        t.Uploaded();
        // Null also follows an upload, yet the next cell is reported alone, so a whole change must
        // not outlive Uploaded.
        Assert.Null(t.ChangedRect);
        t.MarkChanged(3, 4, 1, 1);
        Assert.Equal((3, 4, 1, 1), t.ChangedRect);
    }
}
