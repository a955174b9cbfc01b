/*
 * Checks how CamerasManager finds CameraUnits by type and by id, and which Camera a unit adopts.
 * The Unit helper creates named units, and the tests query the registry straight away. No frame is
 * ever stepped, so units must be findable without one having run.
 */
using Orbane.Visual.Cameras;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Cameras;

public sealed class CameraRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Initialisers run in the order written, so this line must stay below the host's.
    /// </summary>
    private readonly CamerasManager _registry = new GameObject("Cameras").AddComponent<CamerasManager>();

    public void Dispose() => _host.Dispose();

    private static CameraUnit Unit(string name, CameraTypes? type = null)
    {
        var unit = new GameObject(name).AddComponent<CameraUnit>();
        // A null type leaves the field untouched, which lets a test see what an unset unit
        // reports. Otherwise the type is written after the component has been added, so a lookup
        // must see the later value.
        if (type is { } authored)
        {
            unit.Set("_cameraType", authored);
        }

        return unit;
    }

    [Fact]
    public void Lookup_by_type_finds_the_first_unit_registered_and_an_unset_type_counts_as_other()
    {
        var plain = Unit("Side");
        var first = Unit("Main A", CameraTypes.mainCamera);
        Unit("Main B", CameraTypes.mainCamera);

        Assert.Equal(CameraTypes.other, plain.CameraType);
        Assert.Same(first, _registry.GetCameraByType(CameraTypes.mainCamera));
        Assert.Same(plain, _registry.GetCameraByType(CameraTypes.other));
    }

    [Fact]
    public void Lookup_by_id_finds_a_unit_by_its_name_and_nothing_for_an_unknown_id()
    {
        var a = Unit("Close-up");
        var b = Unit("Overview");
        var twin = Unit("Close-up");

        Assert.NotEqual(a.Id, b.Id);
        // Equal names give equal ids, so the twin can't be told apart by id and the unit
        // registered first is returned.
        Assert.Equal(a.Id, twin.Id);
        Assert.Same(a, _registry.GetCameraById(a.Id));
        Assert.Same(b, _registry.GetCameraById(b.Id));
        // This value could equal one unit's id only if the other's were exactly 0x5a5a5a5a, so it
        // serves as an unknown id without assuming how ids are made.
        Assert.Null(_registry.GetCameraById(a.Id ^ b.Id ^ 0x5a5a5a5a));
    }

    [Fact]
    public void Lookups_in_an_empty_registry_find_nothing()
    {
        // An unset unit reports this type, but an empty registry must still return null for it.
        Assert.Null(_registry.GetCameraByType(CameraTypes.other));
        Assert.Null(_registry.GetCameraById(0));
    }

    [Fact]
    public void A_unit_takes_the_camera_on_its_object_or_else_below_it()
    {
        var own = new GameObject("Own");
        var ownCamera = own.AddComponent<Camera>();
        // In both arrangements the camera is in place before the unit is added; the order matters
        // if the unit looks for it on being added.
        var ownUnit = own.AddComponent<CameraUnit>();

        var rig = new GameObject("Rig");
        var lens = new GameObject("Lens");
        lens.Transform.SetParent(rig.Transform, false);
        var lensCamera = lens.AddComponent<Camera>();
        var rigUnit = rig.AddComponent<CameraUnit>();

        Assert.Same(ownCamera, ownUnit.CameraComponent);
        Assert.Same(lensCamera, rigUnit.CameraComponent);
    }
}
