using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using static Orbane.Visual.VFXtypes;

namespace Orbane.Visual;

/// <summary>
/// One pooled particle effect. <see cref="VFXController"/> hands it out, sets <see cref="inUse"/>, and takes it
/// back after <see cref="duration"/> seconds.
/// </summary>
public sealed class VFX : Behaviour
{
    public VFXTypes type = VFXTypes.hair;

    [NonSerialized]
    public bool inUse;

    /// <summary>Seconds the effect stays out before the pool takes it back.</summary>
    public float duration;

    public GameObject? VFXI;

    /// <summary>The systems <see cref="play"/> starts, in this order.</summary>
    public ParticleSystem[] PS = [];

    /// <summary>The systems whose start colour follows the pool's colour.</summary>
    public ParticleSystem[] paintable = [];

    public void play()
    {
        GameObject.SetActive(true);
        foreach (var system in PS)
        {
            if (system != null)
            {
                system.Play();
            }
        }
    }

    /// <summary>Start colours run along the gradient over each system's cycle.</summary>
    public void SetColor(Gradient color) => Paint(ParticleColor.OverCycle(color));

    /// <summary>Each particle takes a random colour of the gradient.</summary>
    public void SetGradient(Gradient _color) => Paint(ParticleColor.RandomFrom(_color));

    public void ResetVFX()
    {
        GameObject.SetActive(false);
        inUse = false;
    }

    private void Paint(ParticleColor startColor)
    {
        foreach (var system in paintable)
        {
            if (system != null)
            {
                system.StartColor = startColor;
            }
        }
    }
}
