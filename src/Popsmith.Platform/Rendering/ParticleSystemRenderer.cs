namespace Popsmith.Platform.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on the same object as camera-facing quads of their
/// size, in their colour times the resolved "_BaseColor" and base map. The material's blend mode chooses
/// additive or alpha blending.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [NonSerialized]
    private ParticleSystem? _system;

    public ParticleSystem? ParticleSystem
    {
        get
        {
            if (_system is null || _system.IsDestroyed)
            {
                _system = GetComponent<ParticleSystem>();
            }

            return _system;
        }
    }
}
