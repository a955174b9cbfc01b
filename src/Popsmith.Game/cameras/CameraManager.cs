using Popsmith.Platform.Rendering;

namespace Orbane.CameraSystem;

/// <summary>
/// Holds the gameplay and result cameras for the result screen, which switches them and rearranges the
/// camera stack. A camera's render type and stack live on the camera itself, so its render data is the
/// camera unless the scene names another one.
/// </summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    internal Camera gameplayCamera = null!;
    internal Camera resultCamera = null!;
    private Camera? gameplayData = null;
    private Camera? resultData = null;

    public Camera GameplayCamera => gameplayCamera;

    public Camera ResultCamera => resultCamera;

    /// <summary>Render type and camera stack of the gameplay camera.</summary>
    public Camera GameplayCameraData => gameplayData ?? gameplayCamera;

    /// <summary>Render type and camera stack of the result camera.</summary>
    public Camera ResultCameraData => resultData ?? resultCamera;
}
