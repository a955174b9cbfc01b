namespace Popsmith.Platform.Rendering;

/// <summary>
/// How a host draws. The headless host uses <see cref="CpuRenderBackend"/>; the window host installs its GPU
/// renderer through <see cref="Graphics.Backend"/>. Both take the camera's matrices from
/// <see cref="Camera.ViewMatrix"/> and <see cref="Camera.ProjectionMatrix"/>, the visible renderers from
/// <see cref="RenderRegistry.GetVisibleRenderers"/>, and the values to draw from the renderer's Resolve
/// methods, so the two agree.
/// </summary>
public interface IRenderBackend
{
    /// <summary>
    /// Draws one camera now: into its <see cref="Camera.TargetTexture"/> when it has one, otherwise onto
    /// the screen (a host without a screen draws nothing). A base camera clears to its background colour
    /// first; an overlay camera draws over what is there. Called by <see cref="Camera.Render"/> and by the
    /// host's frame.
    /// </summary>
    void Render(Camera camera);

    /// <summary>
    /// Copies a rectangle of a render target, in image order (row 0 at the top of the camera's view), into an
    /// image with its top-left at (destX, destY). Parts outside either picture are skipped.
    /// </summary>
    void ReadPixels(RenderTarget source, PixelRect rect, RgbImage destination, int destX, int destY);
}
