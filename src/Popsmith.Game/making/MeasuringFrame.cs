using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// On a mould's bottom half: how the measuring picture looks at this cavity, handed to the measuring view
/// when the mould is made. The overlay cameras are the mould's own and go with it.
/// </summary>
public sealed class MeasuringFrame : Behaviour
{
    /// <summary>The base view first, then one per overlay.</summary>
    internal List<MeasuringShot> _shots = [];

    internal Camera[] _overlays = [];

    protected override void Awake()
    {
        if (MeasuringView.Instance is { } view)
        {
            view.Frame(Transform, _shots, _overlays);
        }
    }
}
