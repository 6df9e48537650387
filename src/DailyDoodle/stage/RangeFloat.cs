namespace DailyDoodle.Stage;

/// <summary>A closed float interval; shared by reference between a stage model and the stage view.</summary>
public sealed class RangeFloat
{
    public float Max;
    public float Min;

    public RangeFloat() { }

    public RangeFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>True when the value lies between Min and Max, both ends included.</summary>
    public bool IsInner(float targetValue) => Min <= targetValue && targetValue <= Max;

    public override string ToString() => $"[{Min}, {Max}]";
}
