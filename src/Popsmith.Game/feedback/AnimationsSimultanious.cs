using System.Numerics;

namespace Orbane.Animations;

/// <summary>One step of an animation: entries meant to play together.</summary>
[Serializable]
public sealed class AnimationsSimultanious
{
    public List<Animations> animationsSimultanious = [];

    /// <summary>When not zero, the scale set before this group is played on its own.</summary>
    public Vector3 startScale;
}
