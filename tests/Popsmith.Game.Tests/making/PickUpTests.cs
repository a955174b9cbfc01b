/*
 * Drives PickUpAbleManager with pointer presses, mostly at the screen's centre, where its ray runs
 * down the Z axis through boxes placed there. The manager asks the items it hits whether they are
 * picked and raises OnIngredientClick with their Temp, which _picks collects, while the captured
 * log gives a second view of the same pick. A held button picks only once, so a test must call
 * Release before PressCentre can pick again.
 */
using System.Numerics;
using Orbane.Animations;
using Orbane.Core.Levels;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Tweening;

namespace Popsmith.Game.Tests.Making;

public sealed class PickUpTests : IDisposable
{
    private const int PickableLayer = 8;

    private readonly HeadlessHost _host = new(540, 960);
    private readonly CapturingLogSink _log = new();
    private readonly List<Temp> _picks = [];
    private readonly PickUpAbleManager _manager;

    public PickUpTests()
    {
        // Log is shared by the whole process, so Dispose has to take this sink out again, or it
        // would go on collecting lines from later tests.
        Log.AddSink(_log);

        // The camera sits at the origin looking along +Z: the screen's centre looks down the Z axis.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Built detached and adopted last, so the manager enters the scene with _camera already
        // set.
        var managers = GameObject.CreateDetached("Pick-ups");
        _manager = managers.AddComponent<PickUpAbleManager>().Set("_camera", camera);
        _host.Scene.Adopt(managers);
        _manager.OnIngredientClick += _picks.Add;
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// The box is one unit deep and centred on the Z axis, so the ray meets it half a unit before
    /// depth. The item is made directly in the scene with no fields set, which the test of the bare
    /// ingredient relies on.
    /// </summary>
    private static GameObject Item<T>(string name, float depth, int layer = PickableLayer)
        where T : Component, new()
    {
        var item = new GameObject(name) { Layer = layer };
        item.Transform.Position = new Vector3(0f, 0f, depth);
        item.AddComponent<BoxCollider>().Size = new Vector3(1f);
        item.AddComponent<T>();
        return item;
    }

    private void PressCentre()
    {
        // Half of the 540 by 960 screen. The button stays down after the step.
        _host.Input.Press(270, 480);
        _host.Step();
    }

    private void Release()
    {
        _host.Input.Release();
        _host.Step();
    }

    /// <summary>
    /// The front faces at 989.5 and 1009.5 lie on either side of the manager's reach. Near does not
    /// hide Far, because the ray takes the hits behind the first one too, and the item at depth 8
    /// is left out by its layer alone.
    /// </summary>
    [Fact]
    public void A_press_picks_every_item_on_the_pickable_layer_along_the_ray_within_reach()
    {
        Item<IPickUpAbleItem>("Near", 5f);
        Item<IPickUpAbleItem>("Far", 990f);
        Item<IPickUpAbleItem>("Out of reach", 1010f);
        Item<IPickUpAbleItem>("Other layer", 8f, layer: 0);

        PressCentre();

        Assert.Equal([Temp.Something, Temp.Something], _picks);
        Assert.Equal(2, _log.Count("Picked Up"));
    }

    [Fact]
    public void Only_the_frame_the_pointer_goes_down_picks_and_a_press_beside_the_items_picks_nothing()
    {
        Item<IPickUpAbleItem>("Item", 5f);

        // This press misses the box, and holding it for more frames must not pick either.
        _host.Input.Press(20, 20);
        _host.StepFrames(3);
        _host.Input.Release();
        _host.Step();
        Assert.Empty(_picks);

        // The button is down over the item for six frames in all, yet only the first of them
        // picks.
        PressCentre();
        _host.StepFrames(5);
        Assert.Single(_picks);
    }

    /// <summary>
    /// PickUp returning false makes CheckPicked return false with Temp.None, and the manager then
    /// raises no event.
    /// </summary>
    [Fact]
    public void An_item_that_refuses_the_pick_raises_nothing()
    {
        var refusing = Item<RefusingItem>("Refusing", 5f).GetComponent<RefusingItem>()!;

        PressCentre();

        Assert.Empty(_picks);
        Assert.False(refusing.CheckPicked(out var type));
        Assert.Equal(Temp.None, type);
    }

    [Fact]
    public void The_pick_goes_to_the_object_of_the_body_that_was_hit_not_to_the_collider_below_it()
    {
        var carried = new GameObject("Carried") { Layer = PickableLayer };
        // A kinematic body is not moved by gravity, so the part below it stays on the ray.
        carried.AddComponent<Rigidbody>().IsKinematic = true;
        var part = new GameObject("Part") { Layer = PickableLayer };
        part.Transform.SetParent(carried.Transform, false);
        part.Transform.Position = new Vector3(0f, 0f, 5f);
        part.AddComponent<BoxCollider>().Size = new Vector3(1f);
        part.AddComponent<IPickUpAbleItem>();

        PressCentre();
        Assert.Empty(_picks);

        // The part had an item of its own all along and was passed over. With one on the body's
        // object too, the same hit gives one pick, not two.
        carried.AddComponent<IPickUpAbleItem>();
        Release();
        PressCentre();
        Assert.Equal([Temp.Something], _picks);
    }

    [Fact]
    public void A_manager_without_its_camera_says_so_once_and_picks_nothing()
    {
        // The manager from the constructor is in the scene as well and does pick the item, so this
        // one's events are counted apart from _picks.
        var blind = new GameObject("Blind").AddComponent<PickUpAbleManager>();
        var blindPicks = 0;
        blind.OnIngredientClick += _ => blindPicks++;
        Item<IPickUpAbleItem>("Item", 5f);

        PressCentre();
        Release();
        PressCentre();

        Assert.Equal(0, blindPicks);
        Assert.Equal(1, _log.Count("PickUpAbleManager on 'Blind': field '_camera' is not set; presses pick nothing."));
    }

    /// <summary>A script-driven animation whose group 0 moves one unit further along X at every play.</summary>
    private static TweenAppendSequence SteppingAnimation(GameObject owner)
    {
        var move = new Animations { animType = AnimTypes.movement, Ease = Ease.Linear, changeVector = Vector3.UnitX, duration = 0.25f, isIncrimental = true };
        var anim = new TweenAppendSequence()
            .Set("_animationsSequence", new List<AnimationsSimultanious> { new() { animationsSimultanious = [move] } })
            .Set("_useDefaultClickAnim", false);
        // The fields are set before AddComponent, because the twin's owner is already in the scene
        // when the animation joins it.
        anim.controlableByScript = true;
        anim.hasMovement = true;
        owner.AddComponent(anim);
        return anim;
    }

    /// <summary>
    /// The ingredient is compared with a twin that plays group 0 exactly once. The twin stands 30
    /// units up, where the press cannot reach it, and both start at X = 0, so one play leaves each
    /// at X = 1.
    /// </summary>
    [Fact]
    public void Picking_an_ingredient_logs_once_and_plays_its_first_group_once()
    {
        var ingredient = GameObject.CreateDetached("Ingredient");
        ingredient.Layer = PickableLayer;
        ingredient.Transform.Position = new Vector3(0f, 0f, 5f);
        ingredient.AddComponent<BoxCollider>().Size = new Vector3(1f);
        var picked = SteppingAnimation(ingredient);
        ingredient.AddComponent<PickAbleIngredient>().Set("_animator", picked);
        _host.Scene.Adopt(ingredient);

        // The same animation, played once by hand, off the pointer's ray. Its moves are to absolute positions.
        var twinObject = new GameObject("Twin");
        twinObject.Transform.Position = new Vector3(0f, 30f, 5f);
        var twin = SteppingAnimation(twinObject);
        _host.Step();

        PressCentre();
        twin.PlayAnim(0);
        // Enough frames for the 0.25 second move to end, and for a second play to show if there
        // were one.
        _host.StepFrames(30);

        Assert.Equal(1, _log.Count("Picked Up"));
        Assert.Equal([Temp.Something], _picks);
        // A second play would have gone one unit further than the twin.
        Assert.Equal(1f, ingredient.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(twinObject.Transform.LocalPosition.X, ingredient.Transform.LocalPosition.X, 1e-3f);
    }

    /// <summary>
    /// A missing _animator costs only the animation: the pick is still raised, and the error names
    /// the object and the field.
    /// </summary>
    [Fact]
    public void An_ingredient_without_its_animation_is_still_picked_and_the_log_names_the_field()
    {
        Item<PickAbleIngredient>("Bare ingredient", 5f);

        PressCentre();

        Assert.Equal([Temp.Something], _picks);
        Assert.True(_log.Contains("PickAbleIngredient on 'Bare ingredient': field '_animator' is not set; the pick plays no animation.", LogLevel.Error));
    }

    /// <summary>
    /// IPickUpAbleItem is a class in spite of its prefix, so a refusing item only has to override
    /// PickUp.
    /// </summary>
    private sealed class RefusingItem : IPickUpAbleItem
    {
        public override bool PickUp() => false;
    }
}
