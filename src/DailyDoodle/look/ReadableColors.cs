using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Look;

/// <summary>Today's colours of a button or a label and their readable forms; which one shows follows
/// <see cref="Comfort.Readable"/>, taken again whenever the object shows and when the setting changes.</summary>
public sealed class ReadableColors : Behaviour
{
    private readonly List<(Graphic Graphic, Color Today, Color Readable)> _pairs = new(2);

    public void Add(Graphic graphic, Color readable) => _pairs.Add((graphic, graphic.Color, readable));

    protected override void OnEnable() => Apply(Comfort.Readable);

    public void Apply(bool readable)
    {
        foreach (var (g, today, clear) in _pairs)
            if (!g.IsDestroyed) g.Color = (readable ? clear : today).WithAlpha(g.Color.A);
    }

    /// <summary>Shows every built button and label in the chosen colours.</summary>
    public static void ApplyAll()
    {
        bool readable = Comfort.Readable;
        foreach (var r in FindObjectsOfType<ReadableColors>(includeInactive: true)) r.Apply(readable);
    }

    /// <summary>Adds a pair to the object's own set.</summary>
    public static void Pair(Graphic graphic, Color readable)
    {
        if (graphic.Color == readable) return;
        var set = graphic.GetComponent<ReadableColors>() ?? graphic.GameObject.AddComponent<ReadableColors>();
        set.Add(graphic, readable);
        set.Apply(Comfort.Readable);
    }
}
