using System.Collections;
using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;
using static Orbane.Visual.VFXtypes;

namespace Orbane.Visual;

/// <summary>
/// The pool of particle effects: plays one of a kind at a position in the current colours and takes it back
/// after its duration. It grows by one copy of the kind's template whenever every effect of the kind is out,
/// and never shrinks. The take-back is a routine of this controller, so it waits while the controller is off.
/// </summary>
public sealed class VFXController : Behaviour
{
    private const string MissingTemplate = "VFX Controller doesn`t hold prefab of type: ";

    /// <summary>Where a taken-back effect waits, out of the view.</summary>
    private static readonly Vector3 Parked = new(0f, 0f, 10f);

    private Transform VFXPullHolder = null!;

    /// <summary>The templates, looked up by kind in this order.</summary>
    private VFX[] VFXs = [];

    private Gradient DefaultGradient = new();

    [NonSerialized]
    private readonly List<VFX> vfxPull = [];

    [NonSerialized]
    private Gradient currentGradient = new();

    protected override void Start()
    {
        currentGradient = DefaultGradient;
        vfxPull.Clear();

        // Effects placed under the holder inactive are left out of the pool.
        VFXPullHolder.GameObject.GetComponentsInChildren(vfxPull, includeInactive: false);
        foreach (var vfx in vfxPull)
        {
            vfx.GameObject.SetActive(false);
        }
    }

    public void SetVFX(Vector3 _position, VFXTypes type)
    {
        foreach (var vfx in vfxPull)
        {
            if (vfx == null)
            {
                continue;
            }

            vfx.SetGradient(currentGradient);
            if (vfx.type == type && !vfx.inUse)
            {
                HandOut(vfx, _position);
                return;
            }
        }

        var grown = createVFXPool(type);
        if (grown is not null)
        {
            grown.SetGradient(currentGradient);
            HandOut(grown, _position);
        }
    }

    public void SetColor(Gradient gradient)
    {
        currentGradient = gradient;
        foreach (var vfx in vfxPull)
        {
            if (vfx != null)
            {
                vfx.SetGradient(currentGradient);
            }
        }
    }

    /// <summary>A constant colour, always fully opaque: the colour's own alpha is not used.</summary>
    public void SetColor(Color color) => SetColor(new Gradient(color));

    public VFX? createVFXPool(VFXTypes type)
    {
        foreach (var template in VFXs)
        {
            if (template != null && template.type == type)
            {
                var copy = GameObject.Instantiate(template, VFXPullHolder);
                copy.GameObject.SetActive(false);
                vfxPull.Add(copy);
                return copy;
            }
        }

        Log.Error(MissingTemplate + type.ToString());
        return null;
    }

    public void vfxReset(VFX vfx)
    {
        if (vfx == null)
        {
            return;
        }

        vfx.Transform.Position = Parked;
        vfx.ResetVFX();
    }

    private void HandOut(VFX vfx, Vector3 position)
    {
        vfx.Transform.Position = position;
        vfx.GameObject.SetActive(true);
        vfx.inUse = true;
        vfx.play();

        // A controller switched off cannot run the take-back; the effect then stays out, as it would if the
        // controller went off while the effect played.
        if (GameObject.ActiveInHierarchy)
        {
            StartRoutine(active(vfx));
        }
    }

    private IEnumerator active(VFX vfx)
    {
        yield return new WaitForSeconds(vfx.duration);
        vfxReset(vfx);
    }
}
