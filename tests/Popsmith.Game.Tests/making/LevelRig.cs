/*
 * Builds a complete level scene from code, so tests of the level controller need no scene file.
 * The constructor makes the forms, pivots and cameras first, then the press, targets and boxes,
 * and last hands them to the controller's fields by name. The finished parts stay reachable
 * through properties, and Points and Pieces keep the created objects in build order for tests to
 * compare with. Static helpers make meshes, colour pairs and levels to feed into the controller.
 * Objects go into the current scene, so a host must be running before a rig is created.
 */
using System.Numerics;
using Orbane.Core.Levels;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// The level controller's scene built in code: form parents, the two pop-it pivots, a level camera at the
/// origin looking along +Z (with a physics ray caster, so taps reach 3D objects), the camera rig's animator
/// (states "Mix" and "Pop" taken by the "Mixing" and "Popping" triggers), the press, the control targets and
/// a row of colour boxes. Boxes, press and targets sit apart so their colliders never meet.
/// </summary>
internal sealed class LevelRig
{
    public const string MixState = "Mix";
    public const string PopState = "Pop";

    /// <summary>
    /// The two pivots differ in both position and rotation, so a test can tell which of them a form
    /// was moved to.
    /// </summary>
    public static readonly Vector3 InMakerPosition = new(-20f, 1f, 12f);
    public static readonly Quaternion InMakerRotation = EulerAngles.ToQuaternion(0f, 0f, 30f);
    public static readonly Vector3 FinalPosition = new(0f, -1f, 8f);
    public static readonly Quaternion FinalRotation = EulerAngles.ToQuaternion(-60f, 0f, 0f);

    /// <summary>
    /// The defaults give a level without boxes and one preset of three points. Calls that need
    /// colour boxes have to ask for them.
    /// </summary>
    public LevelRig(int boxes = 0, int piecesPerBox = 2, int presets = 1, int pointsPerPreset = 3)
    {
        var level = new GameObject("Level");
        Controller = level.AddComponent<LevelController>();
        TopForm = Child(level.Transform, "Top form", Vector3.Zero);
        BottomForm = Child(level.Transform, "Bottom form", Vector3.Zero);
        var inMaker = Child(level.Transform, "In maker pivot", InMakerPosition);
        // Set as a world rotation, like the positions in Child, so tests can compare world values
        // with the constants directly.
        inMaker.Rotation = InMakerRotation;
        var final = Child(level.Transform, "Final pivot", FinalPosition);
        final.Rotation = FinalRotation;

        var cameraObject = new GameObject("Level camera");
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<PhysicsRaycaster>();

        CameraRig = new GameObject("Camera rig").AddComponent<Animator>();
        // AnimatesPose is off, so the states can be entered and checked by name without moving the
        // rig.
        CameraRig.States.Add(new AnimatorState { Name = MixState, Trigger = "Mixing", AnimatesPose = false });
        CameraRig.States.Add(new AnimatorState { Name = PopState, Trigger = "Popping", AnimatesPose = false });

        BuildPress();
        Targets = BuildTargets(presets, pointsPerPreset);
        Boxes = new BoxController[boxes];
        for (var i = 0; i < boxes; i++)
        {
            Boxes[i] = BuildBox(i, piecesPerBox);
        }

        // Fields are set by their names as strings, so renaming one in LevelController is not
        // caught by the compiler and must be repeated here.
        Controller
            .Set("_boxes", Boxes)
            .Set("_popItMaker", Press)
            .Set("_topForm", TopForm)
            .Set("_bottomForm", BottomForm)
            .Set("_InMakerPivot", inMaker)
            .Set("_finalPivot", final)
            .Set("_cam", Camera)
            .Set("_camController", CameraRig);
    }

    public LevelController Controller { get; }

    public Transform TopForm { get; }

    public Transform BottomForm { get; }

    public Camera Camera { get; }

    public Animator CameraRig { get; }

    public PopItMaker Press { get; private set; } = null!;

    public Transform Cap { get; private set; } = null!;

    public BoxCollider ClearCollider { get; private set; } = null!;

    public ParticleSystem PressEffect { get; private set; } = null!;

    public RenderTarget Shot { get; private set; } = null!;

    public ControllsTargets Targets { get; }

    /// <summary>Preset p's target points, in child order.</summary>
    public List<List<Transform>> Points { get; } = [];

    public BoxController[] Boxes { get; }

    /// <summary>Box b's pieces, in the box's order.</summary>
    public List<Plastic[]> Pieces { get; } = [];

    /// <summary>
    /// Where a piece rests, local to its box: piece 2 sits at (1, 0.2, 0). BuildBox uses the same
    /// function for the stored defaults and the piece itself, so tests can call it for the expected
    /// value.
    /// </summary>
    public static Vector3 HomePosition(int piece) => new(piece * 0.5f, 0.2f, 0f);

    /// <summary>
    /// Adding one gives even piece 0 a turn of 20 degrees, so a piece reset to no rotation at all
    /// would be noticed.
    /// </summary>
    public static Quaternion HomeRotation(int piece) => EulerAngles.ToQuaternion(0f, 20f * (piece + 1), 0f);

    /// <summary>A box-shaped mesh of the given size around a centre.</summary>
    public static Mesh BoxMesh(Vector3 size, Vector3 center = default, string name = "Box")
    {
        var h = size / 2f;
        var positions = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on X, Y and Z: i = 5 is binary 101, so the
            // corner lies at +X, -Y, +Z. The indices below rely on this numbering.
            positions[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        // Twelve triangles, two for each of the six faces.
        int[] indices =
        [
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        ];
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions, indices);
        return mesh;
    }

    /// <summary>
    /// Without a mesh of its own, each pair gets a new 0.2 cube, so two pairs never share a default
    /// mesh.
    /// </summary>
    public static LevelsSetting.Pair Pair(Color color, Mesh? mesh = null) =>
        new() { color = color, Mesh = mesh ?? BoxMesh(new Vector3(0.2f)) };

    /// <summary>A level named like the catalogues' levels, with its colours and control-target set.</summary>
    public static LevelsSetting Level(string name, int controllsSet = 0, params LevelsSetting.Pair[] colors)
    {
        var level = Catalogues.Level(name);
        level._controllsSet = controllsSet;
        level._colors = colors;
        return level;
    }

    /// <summary>
    /// The parent is set first and the position afterwards in world space, so the parent's own
    /// place adds nothing. The cap, given (-20, 1, 12) under a press at (-20, 0, 12), ends up at
    /// local (0, 1, 0).
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 position)
    {
        var child = new GameObject(name).Transform;
        child.SetParent(parent, false);
        child.Position = position;
        return child;
    }

    /// <summary>
    /// Builds the press with its children and only then adds PopItMaker, whose fields need the cap,
    /// collider, effect and camera to exist.
    /// </summary>
    private void BuildPress()
    {
        var press = new GameObject("Press");
        press.Transform.Position = new Vector3(-20f, 0f, 12f);

        Cap = Child(press.Transform, "Cap", new Vector3(-20f, 1f, 12f));
        // The cap starts tilted by 20 degrees, so a change of its angle by the press can be seen.
        Cap.LocalEulerAngles = new Vector3(0f, 0f, -20f);

        var volume = new GameObject("Clear volume");
        volume.Transform.SetParent(press.Transform, false);
        ClearCollider = volume.AddComponent<BoxCollider>();
        ClearCollider.IsTrigger = true;

        var steam = new GameObject("Steam");
        steam.Transform.SetParent(press.Transform, false);
        PressEffect = steam.AddComponent<ParticleSystem>();

        var pressCamera = new GameObject("Press camera");
        pressCamera.Transform.SetParent(press.Transform, false);
        var camera = pressCamera.AddComponent<Camera>();
        // The press camera draws into a tiny target of its own, which tests can recognise as the
        // picture of the press.
        Shot = new RenderTarget(8, 8, "Press shot");
        camera.TargetTexture = Shot;

        Press = press.AddComponent<PopItMaker>()
            .Set("_cam", camera)
            .Set("_clearCollider", ClearCollider)
            .Set("_cap", Cap)
            .Set("_ps", PressEffect);
    }

    /// <summary>
    /// Makes the presets and their points, recording each in Points as it goes, and gives the
    /// preset list to the component at the end.
    /// </summary>
    private ControllsTargets BuildTargets(int presets, int pointsPerPreset)
    {
        var root = new GameObject("Targets");
        var presetTransforms = new List<Transform>();
        for (var p = 0; p < presets; p++)
        {
            var preset = Child(root.Transform, $"Preset {p}", Vector3.Zero);
            var points = new List<Transform>();
            for (var k = 0; k < pointsPerPreset; k++)
            {
                // Presets start 4 units apart and points 1 unit: point 2 of preset 1 is at x = 6.
                // With more than four points per preset, neighbours would begin to coincide.
                var point = Child(preset, $"Point {p}.{k}", new Vector3((p * 4f) + k, 3f, 10f));
                // Each point of a preset has its own turn, 10, 50, 90 degrees and so on, and each
                // preset its own tilt, so mixing up two targets shows in the rotation too.
                point.Rotation = EulerAngles.ToQuaternion(0f, (40f * k) + 10f, 15f * p);
                points.Add(point);
            }

            presetTransforms.Add(preset);
            Points.Add(points);
        }

        return root.AddComponent<ControllsTargets>().Set("_targetPresets", presetTransforms);
    }

    /// <summary>
    /// Builds one box with its pieces and the stored poses they return to. All three arrays share
    /// one index, so piece j belongs to default j.
    /// </summary>
    private BoxController BuildBox(int index, int pieces)
    {
        var box = new GameObject($"Box {index}");
        // Boxes stand 3 units apart while pieces are spaced by 0.5, so a seventh piece would land
        // on the first piece of the next box.
        box.Transform.Position = new Vector3(index * 3f, 0f, 30f);
        var defaults = new LocalTransformDefaults { Name = $"Box {index} defaults" };
        defaults._defaultPos = new Vector3[pieces];
        defaults._defaultRot = new Quaternion[pieces];
        var plastics = new Plastic[pieces];
        for (var j = 0; j < pieces; j++)
        {
            defaults._defaultPos[j] = HomePosition(j);
            defaults._defaultRot[j] = HomeRotation(j);
            // The piece starts in exactly its default pose, so a test has to move it before a
            // return to the default means anything.
            plastics[j] = BuildPiece(box.Transform, $"Piece {index}.{j}", defaults._defaultPos[j], defaults._defaultRot[j]);
        }

        Pieces.Add(plastics);
        return box.AddComponent<BoxController>().Set("_renderers", plastics).Set("_defaults", defaults);
    }

    private static Plastic BuildPiece(Transform box, string name, Vector3 position, Quaternion rotation)
    {
        var piece = new GameObject(name);
        piece.Transform.SetParent(box, false);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalRotation = rotation;
        // Each piece gets its own mesh, named so that a test can tell it from one assigned later
        // by a level's colours.
        piece.AddComponent<MeshFilter>().SharedMesh = BoxMesh(new Vector3(0.3f), name: "Authored piece");
        piece.AddComponent<MeshRenderer>();
        // Without gravity the pieces stay where they were placed, as the boxes have no floor to
        // hold them.
        piece.AddComponent<Rigidbody>().UseGravity = false;
        piece.AddComponent<BoxCollider>();

        // The effect hangs below the piece as a child, so it moves with the piece and its renderer
        // is there for the piece to find.
        var effect = new GameObject(name + " effect");
        effect.Transform.SetParent(piece.Transform, false);
        effect.AddComponent<ParticleSystem>();
        effect.AddComponent<ParticleSystemRenderer>();

        // Added last: the piece collects its renderers at creation.
        return piece.AddComponent<Plastic>();
    }
}
