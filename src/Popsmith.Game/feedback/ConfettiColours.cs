using Orbane.Core.Levels;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

/// <summary>
/// Keeps the result screen's confetti in the colours of the level being played: whenever the level changes,
/// each piece of confetti takes one of the level's plastic colours at random.
/// </summary>
public sealed class ConfettiColours : Behaviour
{
    internal ParticleSystem[] _confetti = [];

    [NonSerialized]
    private LevelsSetting? _level;

    /// <summary>A gradient of even steps, one per colour, so a random point of it is exactly one of the colours.</summary>
    public static Gradient Steps(IReadOnlyList<Color> colours)
    {
        var gradient = new Gradient();
        if (colours.Count == 0)
        {
            return gradient;
        }

        var keys = new GradientColorKey[colours.Count * 2];
        for (var i = 0; i < colours.Count; i++)
        {
            keys[2 * i] = new GradientColorKey(colours[i], (float)i / colours.Count);
            keys[(2 * i) + 1] = new GradientColorKey(colours[i], ((i + 1f) / colours.Count) - 0.001f);
        }

        gradient.SetKeys(keys, [new GradientAlphaKey(1f, 0f)]);
        return gradient;
    }

    protected override void Update()
    {
        var level = LevelController.Instance.CurrentLevel;
        if (level is null || ReferenceEquals(level, _level))
        {
            return;
        }

        _level = level;
        var colours = new Color[level._colors.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            colours[i] = level._colors[i].color with { A = 1f };
        }

        var start = ParticleColor.RandomFrom(Steps(colours));
        foreach (var system in _confetti)
        {
            system.StartColor = start;
        }
    }
}
