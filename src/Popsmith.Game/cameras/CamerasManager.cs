namespace Orbane.Visual.Cameras;

/// <summary>
/// The registry of camera units, in the order they registered. It refers to the units and owns none; units
/// never leave it, so they are expected to live as long as the registry.
/// </summary>
public sealed class CamerasManager : SceneSingleton<CamerasManager>
{
    [NonSerialized]
    private readonly List<CameraUnit> _cameras = [];

    public void AddCameraUnit(CameraUnit cameraUnit) => _cameras.Add(cameraUnit);

    /// <summary>The first unit registered with this id, or null.</summary>
    public CameraUnit? GetCameraById(int id)
    {
        foreach (var unit in _cameras)
        {
            if (unit.Id == id)
            {
                return unit;
            }
        }

        return null;
    }

    /// <summary>The first unit registered with this type, or null.</summary>
    public CameraUnit? GetCameraByType(CameraTypes type)
    {
        foreach (var unit in _cameras)
        {
            if (unit.CameraType == type)
            {
                return unit;
            }
        }

        return null;
    }
}
