using DailyDoodle.Runtime;

namespace DailyDoodle.Stage;

/// <summary>A guiding finger carried round its pivot, a full turn every four seconds, always pointing one way.</summary>
public sealed class FingerNav : Behaviour
{
    private const float DEGREES_PER_SECOND = -90f;
    private const float FINGER_ROTATION = 90f;

    public Transform? finger;
    private Transform? _transform;

    protected override void Start() => _transform = Transform;

    protected override void Update()
    {
        if (_transform is null) return;
        _transform.LocalRotation += DEGREES_PER_SECOND * Clock.DeltaTime;
        if (finger is not null) finger.Rotation = FINGER_ROTATION;
    }
}
