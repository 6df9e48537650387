namespace DailyDoodle.Services;

/// <summary>A remote tuning value: its key and its current value, kept inline in the store.</summary>
public struct RemoteConfigDataSet<T>
{
    public string PropertyName;
    public T Value;

    public RemoteConfigDataSet(string propertyName, T value)
    {
        PropertyName = propertyName;
        Value = value;
    }

    public override readonly string ToString() => $"{PropertyName} = {Value}";
}
