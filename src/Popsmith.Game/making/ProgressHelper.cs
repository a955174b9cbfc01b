using System.Collections;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;

/// <summary>
/// Decides when the mould is full by looking at it. Whenever something enters the mould's volume and no
/// measurement is pending, the measuring camera's picture is counted at once and again 0.75 s later (the
/// second look sees the pieces that were still falling). Every pixel still pure white is an empty spot;
/// at 9 or fewer of the 64 the materials stage ends, once per level.
/// </summary>
public sealed class ProgressHelper : Behaviour, IResetable
{
    private const int PixelsMeasured = 64;
    private const float FullMark = 54.4f;
    private const int EndThreshold = 9;
    private const int ImageSize = 512;

    private static readonly WaitForSeconds SecondLook = new(0.75f);

    /// <summary>Renders on demand into a 64-pixel target; empty spots of the mould draw pure white.</summary>
    internal Camera _cam = null!;

    [NonSerialized]
    private bool resulted;

    [NonSerialized]
    private Routine? _routine;

    // One picture of the target's size, refilled at every measurement.
    [NonSerialized]
    private RgbImage? _image;

    // The measurement runs for nearly every piece that lands in the mould; its body is made once.
    [NonSerialized]
    private readonly ReusableRoutines<TwoLooks> _looks;

    // The first body is made with the helper (a level's set-up), not by the level's first piece in the mould.
    public ProgressHelper()
    {
        _looks = new(() => new TwoLooks(this));
        _looks.MakeAhead(1);
    }

    /// <summary>Clears the end for the next level; a pending measurement goes on.</summary>
    public void ResetObj() => resulted = false;

    protected override void OnTriggerEnter(Collider other)
    {
        other.GetComponent<Plastic>()?.Entered();

        // A routine stopped from outside (its object switched off) counts as none, or no entry would ever
        // measure again.
        if (resulted || _routine is { IsRunning: true })
        {
            return;
        }

        _routine = StartRoutine(WaitForStatic());
    }

    /// <summary>Renders and counts at the end of this frame, then renders and counts again 0.75 s later.</summary>
    private IEnumerator WaitForStatic() => _looks.Take().Begin();

    /// <summary>The steps of <see cref="WaitForStatic"/>, each up to its wait.</summary>
    private sealed class TwoLooks(ProgressHelper helper) : ReusableRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    helper._cam.Render();
                    wait = WaitForEndOfFrame.Instance;
                    return true;
                case 1:
                    helper.CalculateProgress();
                    wait = SecondLook;
                    return true;
                case 2:
                    helper._cam.Render();
                    wait = WaitForEndOfFrame.Instance;
                    return true;
                default:
                    helper.CalculateProgress();
                    helper._routine = null;
                    wait = null;
                    return false;
            }
        }
    }

    private void CalculateProgress()
    {
        var white = toTexture2D(_cam.TargetTexture!).Count(255, 255, 255);
        ProgressBarController.Instance.UpdateBar(PixelsMeasured - white, FullMark);
        if (white > EndThreshold)
        {
            return;
        }

        if (_routine is not null)
        {
            StopRoutine(_routine);
            _routine = null;
        }

        LevelController.Instance.EndMaterialsStage();
        resulted = true;
    }

    /// <summary>
    /// Copies the target, from its top-left corner, into an image. Only the copied rectangle is kept: the
    /// rest of a 512x512 image would start black and never read white, so the white count is the same, and
    /// each measurement no longer makes a 768 KB image for 64 pixels. Targets larger than 512x512 are cut
    /// to it, as a 512x512 image would cut them. The image is kept for the next measurement, which then
    /// allocates nothing in the middle of play.
    /// </summary>
    private RgbImage toTexture2D(RenderTarget rTex)
    {
        var width = Math.Min(rTex.Width, ImageSize);
        var height = Math.Min(rTex.Height, ImageSize);
        if (_image is null || _image.Width != width || _image.Height != height)
        {
            _image = new RgbImage(width, height);
        }

        var image = _image;
        image.ReadPixels(rTex, new PixelRect(0, 0, width, height));
        image.Apply();
        return image;
    }
}
