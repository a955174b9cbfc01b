/*
 * Polls the pointer every frame and acts only on the frame a press begins. The ray's hits go into
 * one reused list, and each hit's item decides in CheckPicked whether it was picked and which Temp
 * the listeners receive.
 */
using Orbane.Core.Levels;
using Popsmith.Platform.Input;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>
/// On a press, picks every pickable item along the camera's ray through the pointer, not only the nearest,
/// and raises <see cref="OnIngredientClick"/> once for each item picked.
/// </summary>
public sealed class PickUpAbleManager : Behaviour
{
    /// <summary>
    /// 1 &lt;&lt; 8 is 256, the bit of layer 8 alone: colliders on other layers are not hit.
    /// </summary>
    private const int PickableLayerMask = 1 << 8;
    private const float PickDistance = 1000f;

    [NonSerialized]
    private readonly List<RaycastHit> _hits = [];

    /// <summary>
    /// Never set back, so the missing camera is logged at the first press only.
    /// </summary>
    [NonSerialized]
    private bool _missingCameraReported;

    private Camera? _camera = null;

    /// <summary>
    /// The empty delegate lets Update raise the event without a null check.
    /// </summary>
    public event Action<Temp> OnIngredientClick = delegate { };

    protected override void Update()
    {
        if (!Pointer.WentDown)
        {
            return;
        }

        if (!EngineObject.IsAlive(_camera))
        {
            if (!_missingCameraReported)
            {
                _missingCameraReported = true;
                Log.Error($"PickUpAbleManager on '{GameObject.Name}': field '_camera' is not set; presses pick nothing.");
            }

            return;
        }

        Physics.RaycastAll(_camera!.ScreenPointToRay(Pointer.Position), _hits, PickDistance, PickableLayerMask);
        for (var i = 0; i < _hits.Count; i++)
        {
            // CheckPicked performs the pick, running PickUp with its effects, so it is called once
            // per hit.
            var item = _hits[i].Transform.GameObject.GetComponent<IPickUpAbleItem>();
            if (item is not null && item.CheckPicked(out var type))
            {
                OnIngredientClick(type);
            }
        }

        // Keeps the list from holding hit objects between presses.
        _hits.Clear();
    }
}
