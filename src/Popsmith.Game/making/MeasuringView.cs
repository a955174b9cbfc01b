using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// The measuring camera, framed for the cavity of the mould in play. Its picture is a stack: the camera
/// itself draws a view that lies wholly inside the cavity, and the mould's overlay views paint over it only
/// where they see the cavity or plastic, so that every pixel shows a spot of the cavity and the spots spread
/// over the whole outline. The mould hands its views over when it is made.
/// </summary>
public sealed class MeasuringView : SceneSingleton<MeasuringView>
{
    internal Camera _camera = null!;

    /// <summary>How high over the mould the views look straight down from, in the mould's units.</summary>
    internal float _height = 8f;

    /// <summary>The height of the cavity's floor in the mould, where the framed sizes apply.</summary>
    internal float _floor = 0.145f;

    public Camera Camera => _camera;

    /// <summary>The camera frames the first view; the overlays, in order, the rest, and draw over it.</summary>
    public void Frame(Transform mould, List<MeasuringShot> shots, Camera[] overlays)
    {
        var stack = _camera.CameraStack;
        stack.Clear();
        if (shots.Count == 0)
        {
            return;
        }

        Place(_camera, mould, shots[0]);
        for (var i = 1; i < shots.Count && i - 1 < overlays.Length; i++)
        {
            var overlay = overlays[i - 1];
            overlay.RenderType = CameraRenderType.Overlay;
            overlay.CullingMask = _camera.CullingMask;
            overlay.RenderUnlit = true;
            overlay.NearClip = _camera.NearClip;
            overlay.FarClip = _camera.FarClip;
            Place(overlay, mould, shots[i]);
            stack.Add(overlay);
        }
    }

    private void Place(Camera camera, Transform mould, MeasuringShot shot)
    {
        var eye = camera.Transform;
        eye.Position = mould.TransformPoint(new Vector3(shot.Centre.X, _height, shot.Centre.Y));
        eye.Rotation = mould.Rotation * EulerAngles.ToQuaternion(90f, shot.Yaw, 0f);
        var drop = _height - _floor;
        camera.FieldOfView = 2f * MathF.Atan(shot.Size.Y * 0.5f / drop) * 180f / MathF.PI;
        camera.Aspect = shot.Size.X / shot.Size.Y;
    }
}
