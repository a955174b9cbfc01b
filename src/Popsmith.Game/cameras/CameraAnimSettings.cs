using Popsmith.Platform.Tweening;

namespace Orbane.Visual.Cameras;

/// <summary>Timing and easing of a camera flight. Without rotation data a flight only moves the camera.</summary>
[Serializable]
public sealed class CameraAnimSettings
{
    public float moveTime;
    public float rotationTime;
    public Ease moveEase;
    public Ease rotationEase;
    public bool hasRotationData;

    public CameraAnimSettings(float _moveTime, Ease _moveEase)
    {
        moveTime = _moveTime;
        moveEase = _moveEase;
    }

    public CameraAnimSettings(float _moveTime, Ease _moveEase, float _rotationTime, Ease _rotationEase)
    {
        moveTime = _moveTime;
        moveEase = _moveEase;
        rotationTime = _rotationTime;
        rotationEase = _rotationEase;
        hasRotationData = true;
    }
}
