namespace Popsmith.Platform.Rendering;

/// <summary>
/// The headless host's renderer: draws cameras into their render targets on the CPU. Without a target (the
/// screen) it draws nothing, as there is no screen.
/// </summary>
public sealed class CpuRenderBackend : IRenderBackend
{
    private readonly CpuRasterizer _rasterizer = new();

    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.TargetTexture is not { } target)
        {
            return;
        }

        _rasterizer.Draw(camera, target, clear: camera.RenderType == CameraRenderType.Base);
        foreach (var overlay in camera.CameraStack)
        {
            if (overlay is not null && overlay.IsActiveAndEnabled && overlay.RenderType == CameraRenderType.Overlay)
            {
                _rasterizer.Draw(overlay, target, clear: false);
            }
        }

        target.MarkRendered();
    }

    public void ReadPixels(RenderTarget source, PixelRect rect, RgbImage destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.CopyCpuPixels(destination, rect, destX, destY);
    }
}
