namespace Orbane.Visual.Cameras;

/// <summary>What a camera unit is for, as the registry looks it up.</summary>
public enum CameraTypes
{
    mainCamera = 0,
    other = 1,
}
