using Popsmith.Platform.Content;

namespace Orbane.Animations;

/// <summary>
/// Animation steps shared between components. They hold the very same records, so an incremental entry
/// advances for every component that plays it.
/// </summary>
public sealed class AnimationSettingsObject : Asset
{
    private List<AnimationsSimultanious> _animationsSequence = [];

    public List<AnimationsSimultanious> AnimationsSequence => _animationsSequence;
}
