namespace Popsmith.Platform.Rendering;

/// <summary>
/// How a host draws. The headless host uses <see cref="CpuRenderBackend"/>; the window host installs its GPU
/// renderer through <see cref="Graphics.Backend"/>. So that the two agree, both:
/// <list type="bullet">
/// <item>take the view from <see cref="Camera.ViewMatrix"/> and the projection from
/// <see cref="Camera.GetProjectionMatrix"/> with the size of the picture drawn into (an overlay in a base
/// camera's stack draws into the base's picture);</item>
/// <item>draw the renderers of <see cref="RenderRegistry.GetVisibleRenderers"/>, with the values of the
/// renderer's Resolve methods (property block over material), unlit when the material is unlit or the camera
/// has <see cref="Camera.RenderUnlit"/>;</item>
/// <item>cull back faces unless the material is double-sided (sprites and particles never are culled), and
/// treat a mirroring transform (negative determinant) as turning the winding over;</item>
/// <item>draw opaque renderers first, then alpha and additive ones far to near without writing depth.</item>
/// </list>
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
