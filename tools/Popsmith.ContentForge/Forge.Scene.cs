using System.Numerics;
using System.Text.Json.Nodes;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The main scene: the table, the mould parents, boxes and cups, the press, cameras and screens.</summary>
internal sealed partial class Forge
{
    private static readonly Dictionary<string, int> SceneLayers = new()
    {
        ["Plastic"] = 8,
        ["MouldFloor"] = 9,
        ["Cup"] = 10,
        ["Toy"] = 11,
        ["Mould"] = 12,
        ["Volume"] = 13,
        ["Press"] = 14,
        ["FX"] = 15,
        ["Flying"] = 16,
        ["TapZone"] = 17,
        ["Shelf"] = 18,
        ["Shadow"] = 19,
    };

    /// <summary>
    /// A flying piece and a cup's tap zone touch nothing: the piece neither knocks the pile nor catches on a
    /// wall on its way, and the zone only catches the pointer.
    /// </summary>
    private static JsonArray IgnoredLayerPairs()
    {
        var pairs = new JsonArray();
        foreach (var loner in new[] { SceneLayers["Flying"], SceneLayers["TapZone"] })
        {
            for (var other = 0; other < 32; other++)
            {
                pairs.Add(new JsonObject { ["A"] = loner, ["B"] = other });
            }
        }

        return pairs;
    }

    private static int Mask(params string[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= 1 << (layer == "Default" ? 0 : layer == "UI" ? 5 : SceneLayers[layer]);
        }

        return mask;
    }

    private static JsonObject Renderer(string material) => Comp("MeshRenderer", new JsonObject { ["_sharedMaterial"] = Asset($"materials/{material}.json") });

    private static JsonObject Filter(string mesh) => Comp("MeshFilter", new JsonObject { ["SharedMesh"] = Asset($"meshes/{mesh}.json") });

    private static JsonObject BoxShape(string name, Vector3 position, Vector3 size, string material, string layer, bool collider = true, Vector3? euler = null)
    {
        var components = new List<JsonObject> { Filter("unit_box"), Renderer(material) };
        if (collider)
        {
            components.Add(Comp("BoxCollider", new JsonObject { ["_size"] = V(1f, 1f, 1f) }));
        }

        return Obj(name, position: position, euler: euler, scale: size, layer: layer, components: components);
    }

    private static JsonObject Trigger(string name, Vector3 position, Vector3 size, string id, params JsonObject[] behaviours) => Obj(
        name,
        id: id,
        position: position,
        layer: "Volume",
        components:
        [
            Comp("BoxCollider", new JsonObject { ["_size"] = V(size), ["_isTrigger"] = true, ["_enabled"] = true }),
            .. behaviours,
        ]);

    private const string PieceTemplate = "templates/scene/piece.template.json";
    private const string SparkleTemplate = "templates/scene/sparkle.template.json";
    private const string ShadowTemplate = "templates/scene/shadow.template.json";
    private const string LandingPointTemplate = "templates/scene/landing_point.template.json";

    /// <summary>
    /// The scene's many alike objects, each written once: a piece of plastic with an instance of its sparkle, the
    /// shadow that follows a piece (each instance names its own piece), and a landing point. The scene places
    /// instances of them.
    /// </summary>
    private void WriteSceneTemplates()
    {
        Write(PieceTemplate, Obj(
            "Piece",
            layer: "Plastic",
            components:
            [
                Filter("bead"),
                Renderer("plastic"),
                Comp("Rigidbody", new JsonObject { ["_mass"] = 0.05f, ["_drag"] = 0.1f }),
                Comp("SphereCollider", new JsonObject { ["_radius"] = 0.15f }),
                Comp(nameof(Plastic)),
                Comp(nameof(Tapable)),
            ],
            children: [Instance(SparkleTemplate, "Sparkle")]));
        Write(SparkleTemplate, Obj("Sparkle", layer: "Plastic", components:
        [
            Comp("ParticleSystem", Burst("#FFFFFFFF", lifetime: 0.5f, speed: 1.4f, size: 0.28f, count: 5, gravity: -0.1f, max: 8)),
            Comp("ParticleSystemRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/sparkle.json") }),
        ]));
        Write(ShadowTemplate, Obj("Shadow", layer: "Shadow", components:
        [
            Filter("shadow"),
            Renderer("shadow"),
            Comp(nameof(DropShadow), new JsonObject
            {
                [nameof(DropShadow._groundMask)] = Mask("Default", "Mould", "Cup"),
                [nameof(DropShadow._size)] = 1f,
                [nameof(DropShadow._halfHeight)] = Layout.WorldScale,
                [nameof(DropShadow._lift)] = Layout.ShadowLift * Layout.WorldScale,
            }),
        ]));
        Write(LandingPointTemplate, Obj("Point"));
    }

    private void WriteScene()
    {
        WriteSceneTemplates();
        var layers = new JsonObject();
        foreach (var (name, index) in SceneLayers)
        {
            layers[name] = index;
        }

        var world = new List<JsonObject>
        {
            Table(),
            LevelRoot(),
            Press(),
            // Low over the tray floor: a piece enters it as it lands, so both looks of a measurement see
            // it at rest, and no landing goes unmeasured. Pieces that have come to rest in it are frozen, so a
            // piece landing on the pile settles alone instead of waking the whole pile for another sleep time.
            Trigger("MeasureVolume", new Vector3(0f, Layout.TrayFloorTop + (Layout.MeasureVolumeHeight * 0.5f), 0f), new Vector3(Layout.TrayHalf * 2f, Layout.MeasureVolumeHeight, Layout.TrayHalf * 2f), "measure_volume", Comp(nameof(ProgressHelper), new JsonObject { [nameof(ProgressHelper._cam)] = Ref("measure_camera", "Camera") }), Comp("SettledPileFreezer")),
            Trigger("FloorClearer", new Vector3(0f, -4f, -1f), new Vector3(60f, 2f, 60f), "floor_clearer", Comp(nameof(PlasticClearer))),
            Targets(),
        };
        world.Add(Cups());

        var objects = new JsonArray
        {
            Singletons(),
            CameraRig(),
            ResultCamera(),
            MeasureCamera(),
            PressCamera(),
            Obj("World", scale: new Vector3(Layout.WorldScale), children: world),
        };
        objects.Add(Screens());
        objects.Add(ProgressBar());
        foreach (var desktop in DesktopScreens())
        {
            objects.Add(desktop!.DeepClone());
        }
        objects.Add(Collection());

        Write("scenes/main.scene.json", new JsonObject { ["layers"] = layers, ["objects"] = objects });
    }

    private static JsonObject Singletons() => Obj("Game", components:
    [
        Comp("PhysicsSettings", new JsonObject
        {
            ["_gravity"] = V(Layout.Gravity),
            ["_ignoredLayerPairs"] = IgnoredLayerPairs(),
            ["_sleepSpeed"] = Layout.SleepSpeed,
            ["_sleepAngularSpeed"] = Layout.SleepAngularSpeed,
            ["_sleepTime"] = Layout.SleepTime,
            ["_solverIterations"] = Layout.SolverIterations,
            ["_relaxationIterations"] = Layout.RelaxationIterations,
            ["_sceneUnitsPerMetre"] = Layout.WorldScale,
        }),
        Comp(nameof(CamerasManager)),
        Comp(nameof(GameManager), new JsonObject
        {
            [nameof(GameManager._apearsUntil)] = -1,
            [nameof(GameManager._apearsOnlyFirstLvlAfterRestart)] = false,
            [nameof(GameManager._showResultOverGamePlay)] = false,
            [nameof(GameManager._restartOnLose)] = true,
            [nameof(GameManager._levelsData)] = Asset("levels/catalogue.json"),
        }),
        Comp(nameof(CameraManager), new JsonObject
        {
            [nameof(CameraManager.gameplayCamera)] = Ref("gameplay_camera", "Camera"),
            [nameof(CameraManager.resultCamera)] = Ref("result_camera", "Camera"),
        }),
    ]);

    private static JsonObject CameraRig() => Obj(
        "CameraRig",
        id: "camera_rig",
        position: Layout.MixingCameraPosition,
        euler: Layout.MixingCameraEuler,
        components:
        [
            Comp("Animator", new JsonObject
            {
                ["_defaultState"] = "Mixing",
                ["_states"] = new JsonArray
                {
                    new JsonObject { ["Name"] = "Mixing", ["Trigger"] = "Mixing", ["LocalPosition"] = V(Layout.MixingCameraPosition), ["LocalEulerAngles"] = V(Layout.MixingCameraEuler), ["Duration"] = 0.9f, ["Ease"] = "InOutSine" },
                    new JsonObject { ["Name"] = "Popping", ["Trigger"] = "Popping", ["LocalPosition"] = V(Layout.PoppingCameraPosition), ["LocalEulerAngles"] = V(Layout.PoppingCameraEuler), ["Duration"] = 1.1f, ["Ease"] = "InOutSine" },
                },
            }),
        ],
        children:
        [
            Obj("GameplayCamera", id: "gameplay_camera", components:
            [
                Comp("Camera", new JsonObject
                {
                    ["_fieldOfView"] = 45f, ["_nearClip"] = 5f, ["_farClip"] = 800f, ["_backgroundColor"] = Palette.Backgrounds[0],
                    ["_depth"] = 0f, ["_cullingMask"] = ~Mask("FX", "Volume", "Shelf"), ["_cameraStack"] = new JsonArray { Ref("result_camera", "Camera") },
                }),
                // A cup catches a press anywhere on its tap zone, a trigger around glass, pile and rim.
                Comp("PhysicsRaycaster", new JsonObject { ["EventMask"] = Mask("TapZone", "Toy"), ["HitTriggers"] = true }),
                Comp(nameof(CameraUnit), new JsonObject { [nameof(CameraUnit._cameraType)] = "mainCamera" }),

                // The tray and the level's cups fill the window between the title above and the hint below.
                Comp(nameof(StageFraming), new JsonObject
                {
                    [nameof(StageFraming._stagePosition)] = V(Layout.MixingCameraPosition),
                    [nameof(StageFraming._leaveDistance)] = Vector3.Distance(Layout.MixingCameraPosition, Layout.PoppingCameraPosition) * 0.5f,
                    [nameof(StageFraming._trayCentre)] = V(new Vector3(0f, Layout.TrayWallHeight * 0.5f, 0f) * Layout.WorldScale),
                    [nameof(StageFraming._trayHalfSize)] = V(new Vector3(Layout.TrayHalf + Layout.TrayWallThickness, Layout.TrayWallHeight * 0.5f, Layout.TrayHalf + Layout.TrayWallThickness) * Layout.WorldScale),
                    [nameof(StageFraming._shelf)] = Ref("cup_shelf", "CupShelf"),
                    [nameof(StageFraming._cupSize)] = V(new Vector3((Layout.CupInner * 0.5f) + Layout.CupWall, Layout.CupFloor + Layout.CupHeight, (Layout.CupInner * 0.5f) + Layout.CupWall) * Layout.WorldScale),
                    [nameof(StageFraming._canvas)] = Ref("window_menu", "Canvas"),
                    [nameof(StageFraming._topClear)] = Layout.StageTopClear,
                    [nameof(StageFraming._bottomClear)] = Layout.StageBottomClear,
                    [nameof(StageFraming._playTopClear)] = Layout.StagePlayTopClear,
                    [nameof(StageFraming._playBottomClear)] = Layout.StagePlayBottomClear,
                    [nameof(StageFraming._sideMargin)] = Layout.StageSideMargin,
                }),

                // The toy takes about two thirds of the screen's narrower side while it is popped, clear of the bar above it.
                Comp(nameof(ToyFraming), new JsonObject
                {
                    [nameof(ToyFraming._subject)] = Ref("final_pivot", "Transform"),
                    [nameof(ToyFraming._radius)] = ToySize * 0.5f * Layout.WorldScale / 0.68f,
                    [nameof(ToyFraming._farDistance)] = Vector3.Distance(Layout.MixingCameraPosition, Layout.FinalPivot * Layout.WorldScale),
                    [nameof(ToyFraming._nearDistance)] = Vector3.Distance(Layout.PoppingCameraPosition, Layout.FinalPivot * Layout.WorldScale),
                }),
            ]),
        ]);

    private static JsonObject ResultCamera() => Obj(
        "ResultCamera",
        id: "result_camera",
        position: new Vector3(0f, 60f, -60f),
        components:
        [
            Comp("Camera", new JsonObject
            {
                ["_fieldOfView"] = 50f, ["_nearClip"] = 0.3f, ["_farClip"] = 40f, ["_depth"] = 1f, ["_cullingMask"] = Mask("FX"), ["_renderType"] = "Overlay",
            }, enabled: false),
            Comp(nameof(ConfettiColours), new JsonObject { [nameof(ConfettiColours._confetti)] = new JsonArray { Ref("win_confetti", "ParticleSystem") } }),
        ],
        children:
        [
            Obj("WinConfetti", id: "win_confetti", position: new Vector3(0f, 4.5f, 12f), layer: "FX", components:
            [
                Comp("ParticleSystem", Burst("#FFFFFFFF", lifetime: 2.4f, speed: 6f, size: 0.35f, count: 70, gravity: 0.6f, cone: 70f, max: 120, scale: 1f)),
                Comp("ParticleSystemRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/confetti.json") }),
            ]),
            Obj("LoseDrizzle", id: "lose_drizzle", position: new Vector3(0f, 5f, 12f), layer: "FX", components:
            [
                Comp("ParticleSystem", Burst("#9FA8C8FF", lifetime: 2f, speed: 1.5f, size: 0.25f, count: 30, gravity: 0.3f, cone: 30f, max: 60, scale: 1f)),
                Comp("ParticleSystemRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/confetti.json") }),
            ]),
        ]);

    private static JsonObject MeasureCamera() => Obj(
        "MeasureCamera",
        id: "measure_camera",
        position: new Vector3(0f, Layout.OverheadHeight * Layout.WorldScale, 0f),
        euler: new Vector3(90f, 0f, 0f),
        components:
        [
            Comp("Camera", new JsonObject
            {
                ["_fieldOfView"] = Layout.OverheadFieldOfView, ["_aspect"] = 1f, ["_nearClip"] = 10f, ["_farClip"] = 200f, ["_backgroundColor"] = "#808080FF",
                ["_cullingMask"] = Mask("Plastic", "MouldFloor"), ["_targetTexture"] = Asset("textures/measure.json"), ["_renderUnlit"] = true,
            }, enabled: false),
            Comp(nameof(MeasuringView), new JsonObject { [nameof(MeasuringView._camera)] = Ref("measure_camera", "Camera"), [nameof(MeasuringView._height)] = Layout.OverheadHeight, [nameof(MeasuringView._floor)] = Layout.TrayFloorTop + 0.045f }),
        ]);

    private static JsonObject PressCamera() => Obj(
        "PressCamera",
        id: "press_camera",
        position: new Vector3(0f, Layout.OverheadHeight * Layout.WorldScale, 0f),
        euler: Layout.PressCameraEuler,
        components:
        [
            // Unlit: the picture holds the poured colours themselves, which the toy's own lighting then shades.
            Comp("Camera", new JsonObject
            {
                ["_fieldOfView"] = Layout.OverheadFieldOfView, ["_aspect"] = 1f, ["_nearClip"] = 10f, ["_farClip"] = 200f, ["_backgroundColor"] = "#FFF6E5FF",
                ["_cullingMask"] = Mask("Plastic"), ["_targetTexture"] = Asset("textures/press_shot.json"), ["_renderUnlit"] = true,
            }, enabled: false),
        ]);

    private static JsonObject Table() => Obj("Table", children:
    [
        // Far and wide enough that no window shape shows its edges: the view's top edge meets the table about
        // 17 units beyond the tray, and a 3.2:1 window sees some 39 units to either side there.
        BoxShape("Top", new Vector3(0f, -0.25f, 16f), new Vector3(100f, 0.5f, 60f), "table", "Default"),
    ]);

    private static JsonObject LevelRoot() => Obj(
        "LevelController",
        id: "level_controller",
        components:
        [
            Comp(nameof(LevelController), new JsonObject
            {
                [nameof(LevelController._boxes)] = List(Enumerable.Range(0, Layout.BoxCount).Select(b => (JsonNode)Ref($"box{b}", "BoxController"))),
                [nameof(LevelController._popItMaker)] = Ref("press", nameof(PopItMaker)),
                [nameof(LevelController._topForm)] = Ref("top_form", "Transform"),
                [nameof(LevelController._bottomForm)] = Ref("bottom_form", "Transform"),
                [nameof(LevelController._InMakerPivot)] = Ref("in_maker_pivot", "Transform"),
                [nameof(LevelController._finalPivot)] = Ref("final_pivot", "Transform"),
                [nameof(LevelController._cam)] = Ref("gameplay_camera", "Camera"),
                [nameof(LevelController._camController)] = Ref("camera_rig", "Animator"),
            }),
        ],
        children:
        [
            Obj("BottomForm", id: "bottom_form"),
            Obj("InMakerPivot", id: "in_maker_pivot", position: Layout.InPressPivot, euler: Layout.InPressEuler),
            Obj("FinalPivot", id: "final_pivot", position: Layout.FinalPivot, euler: Layout.FinalEuler),
        ]);

    private static JsonObject Press()
    {
        var hinge = new Vector3(Layout.TrayHalf + 0.45f, 0.75f, 0f);

        // The lid reaches from the hinge past the far edge of the tray, so no corner of the base shows.
        var trayOuter = Layout.TrayHalf + Layout.TrayWallThickness;
        var lidLength = hinge.X + trayOuter + 0.05f;
        const float lidThickness = 0.22f;

        // The cap's shut pose turns it 95 degrees; the lid sits 5 degrees back on it so that it lies flat
        // when shut, and its underside then rests on the top of the tray's walls.
        var lidOffset = Layout.TrayWallHeight + (lidThickness * 0.5f) - hinge.Y;
        return Obj("Press", id: "press", components:
        [
            Comp(nameof(PopItMaker), new JsonObject
            {
                [nameof(PopItMaker._cam)] = Ref("press_camera", "Camera"),
                [nameof(PopItMaker._clearCollider)] = Ref("clear_collider", "BoxCollider"),
                [nameof(PopItMaker._cap)] = Ref("press_cap", "Transform"),
                [nameof(PopItMaker._ps)] = Ref("press_steam", "ParticleSystem"),
            }),
        ], children:
        [
            BoxShape("Post", new Vector3(hinge.X + 0.1f, 0.4f, 0f), new Vector3(0.45f, 0.8f, lidLength), "press_body", "Press"),
            Obj("Cap", id: "press_cap", position: hinge, euler: new Vector3(0f, 0f, -20f), children:
            [
                Obj("LidPivot", euler: new Vector3(0f, 0f, -5f), children:
                [
                    BoxShape("Lid", new Vector3(lidOffset, lidLength * 0.5f, 0f), new Vector3(lidThickness, lidLength, lidLength), "press_cap", "Press", collider: false),
                    Obj("TopForm", id: "top_form", position: new Vector3(lidOffset, lidLength * 0.5f, 0f)),
                ]),
            ]),
            Obj("Steam", id: "press_steam", position: new Vector3(0f, 0.9f, 0f), layer: "Default", components:
            [
                Comp("ParticleSystem", Burst("#FFFFFFB0", lifetime: 1.1f, speed: 1.6f, size: 0.6f, loop: true, rate: 40f, gravity: -0.2f, cone: 80f, max: 80)),
                Comp("ParticleSystemRenderer", new JsonObject { ["_sharedMaterial"] = Asset("materials/steam.json") }),
            ]),
            Obj("ClearCollider", id: "clear_collider", position: new Vector3(0f, 1.6f, -1.5f), layer: "Volume", components:
            [
                Comp("BoxCollider", new JsonObject { ["_size"] = V(11f, 3.2f, 13f), ["_isTrigger"] = true, ["_enabled"] = false }),
                Comp(nameof(PlasticSweep)),
            ]),
        ]);
    }

    /// <summary>
    /// One preset per toy shape: the points over the cavity where tapped pieces land, spread so that each
    /// piece covers a block of four measured pixels, in an order that fills the mould evenly.
    /// </summary>
    private static JsonObject Targets()
    {
        var children = new List<JsonObject>();
        for (var p = 0; p < Toys.Length; p++)
        {
            var points = TargetPoints(Toys[p]).Select((landing, i) => Instance(LandingPointTemplate, $"Point{i:00}", position: new Vector3(landing.Position.X, Layout.TargetHeight, landing.Position.Y), euler: new Vector3(0f, landing.Yaw, 0f))).ToList();
            children.Add(Obj($"Preset{p}_{ToyName(Toys[p])}", id: $"preset{p}", children: points));
        }

        return Obj("ControlTargets", components:
        [
            Comp(nameof(ControllsTargets), new JsonObject { [nameof(ControllsTargets._targetPresets)] = List(Enumerable.Range(0, Toys.Length).Select(p => (JsonNode)Ref($"preset{p}", "Transform"))) }),
        ], children: children);
    }

    internal static int PresetOf(string toy) => Array.FindIndex(Toys, t => ToyName(t) == toy);

    /// <summary>Between the points down a sharp tip's middle line: a piece's width, less a little so their plastic meets.</summary>
    private const float ArmStep = 0.3f;

    /// <summary>The lattice of the first pass, with the corners and tips it cannot reach.</summary>
    internal static List<Vector2> FirstPass(Vector2[] outline)
    {
        var spacing = Layout.LandingSpacing;
        var lattice = CavityLattice(outline, Layout.LandingInset, spacing);

        // Corners and tips the lattice cannot reach get points of their own, closer to the edge: a piece there
        // leans on the fence but covers the tip.
        // Not in the inward notches, though: there a piece would lie across the fence on both sides of the notch
        // and rest on it, and the lattice around covers a notch anyway.
        var notches = InwardCorners(outline);
        // A sharp tip gets its point first, on its middle line as far out as the fence allows, so every tip fills
        // alike, whichever way the lattice happens to run past it.
        var nooks = new List<Vector2>();
        foreach (var (tip, inward) in SharpTipPoints(outline))
        {
            if (lattice.TrueForAll(p => Vector2.Distance(p, tip) > spacing * 0.3f))
            {
                nooks.Add(tip);
            }

            // A piece wedged in the tip covers only its end, and the lattice, turned its own way, may run past
            // the arm's middle without a point there: the arm gets points down its middle line until the
            // lattice's pieces take over.
            for (var along = ArmStep; along < spacing * 3f; along += ArmStep)
            {
                var point = tip + (inward * along);
                if (!lattice.TrueForAll(p => Vector2.Distance(p, point) > ArmStep))
                {
                    break;
                }

                if (EdgeDistance(outline, point) >= Layout.ColliderHalfWidth + Layout.FenceRoom)
                {
                    nooks.Add(point);
                }
            }
        }

        foreach (var point in CavityLattice(outline, Layout.NookInset, 0.12f))
        {
            if (lattice.TrueForAll(p => Vector2.Distance(p, point) > spacing * 0.75f) && nooks.TrueForAll(p => Vector2.Distance(p, point) > spacing * 0.75f)
                && notches.TrueForAll(n => Vector2.Distance(n, point) > Layout.LandingInset + (Layout.FenceThickness * 0.5f)))
            {
                nooks.Add(point);
            }
        }

        lattice.AddRange(nooks);
        return lattice;
    }

    /// <summary>
    /// For each corner narrower than 100 degrees (a star's or a heart's tip), the
    /// point on the corner's middle line that lies <see cref="Layout.NookInset"/> inside both its sides.
    /// </summary>
    private static List<(Vector2 Point, Vector2 Inward)> SharpTipPoints(Vector2[] outline)
    {
        var points = new List<(Vector2, Vector2)>();
        for (var i = 0; i < outline.Length; i++)
        {
            var corner = outline[i];
            var back = Vector2.Normalize(outline[(i + outline.Length - 1) % outline.Length] - corner);
            var ahead = Vector2.Normalize(outline[(i + 1) % outline.Length] - corner);
            var turnsLeft = (back.X * ahead.Y) - (back.Y * ahead.X) < 0f;
            var opening = MathF.Acos(Math.Clamp(Vector2.Dot(back, ahead), -1f, 1f));
            if (!turnsLeft || opening > MathF.PI * 0.55f)
            {
                continue;
            }

            var inward = Vector2.Normalize(back + ahead);
            var point = corner + (inward * (Layout.NookInset / MathF.Sin(opening * 0.5f)));
            if (Inside(outline, point) && EdgeDistance(outline, point) >= Layout.NookInset * 0.99f)
            {
                points.Add((point, inward));
            }
        }

        return points;
    }

    /// <summary>The corners where a counter-clockwise outline turns right, into the shape.</summary>
    private static List<Vector2> InwardCorners(Vector2[] outline)
    {
        var corners = new List<Vector2>();
        for (var i = 0; i < outline.Length; i++)
        {
            var before = outline[(i + outline.Length - 1) % outline.Length];
            var corner = outline[i];
            var after = outline[(i + 1) % outline.Length];
            var inTurn = corner - before;
            var outTurn = after - corner;
            if ((inTurn.X * outTurn.Y) - (inTurn.Y * outTurn.X) < 0f)
            {
                corners.Add(corner);
            }
        }

        return corners;
    }

    private static float CavityArea(Vector2[] outline)
    {
        var area = 0f;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            area += (outline[j].X * outline[i].Y) - (outline[i].X * outline[j].Y);
        }

        return MathF.Abs(area) * 0.5f;
    }

    /// <summary>Farthest point first: each next point is the one farthest from those already taken.</summary>
    private static List<Vector2> SpreadOrder(List<Vector2> points, Vector2 start)
    {
        var left = new List<Vector2>(points);
        var taken = new List<Vector2> { start };
        var result = new List<Vector2>();
        while (left.Count > 0)
        {
            var best = 0;
            var bestDistance = -1f;
            for (var i = 0; i < left.Count; i++)
            {
                var nearest = taken.Count == 0 ? -left[i].LengthSquared() : taken.Min(t => Vector2.DistanceSquared(t, left[i]));
                if (nearest > bestDistance)
                {
                    bestDistance = nearest;
                    best = i;
                }
            }

            taken.Add(left[best]);
            result.Add(left[best]);
            left.RemoveAt(best);
        }

        return result;
    }

    /// <summary>The boxes stand on a shelf that puts the level's cups in centred rows.</summary>
    private static JsonObject Cups() => Obj(
        "Stand",
        id: "cup_shelf",
        components:
        [
            Comp(nameof(CupShelf), new JsonObject
            {
                [nameof(CupShelf._cups)] = List(Enumerable.Range(0, Layout.BoxCount).Select(b => (JsonNode)Ref($"box{b}", "Transform"))),
                [nameof(CupShelf._spacing)] = Layout.CupSpacing,
                [nameof(CupShelf._rowDepth)] = Layout.CupRowDepth,
                [nameof(CupShelf._backZ)] = Layout.CupBackZ,
            }),
        ],
        children: [.. Enumerable.Range(0, Layout.BoxCount).Select(Box)]);

    private static JsonObject Box(int box)
    {
        var pieces = new List<JsonObject>();
        for (var i = 0; i < Layout.PiecesPerBox; i++)
        {
            pieces.Add(Instance(PieceTemplate, $"Piece{i:00}", id: $"box{box}_piece{i}", position: PieceHome(box, i)));
        }

        var cup = Cup(box);

        // Each piece's shadow stands beside the pieces, not under them, so the box's colour never reaches it.
        var shadows = Obj("Shadows", layer: "Shadow", children:
        [
            .. Enumerable.Range(0, Layout.PiecesPerBox).Select(i => Instance(ShadowTemplate, $"Shadow{i:00}", fields: new JsonObject
            {
                [nameof(DropShadow)] = new JsonObject { [nameof(DropShadow._caster)] = Ref($"box{box}_piece{i}", "Transform") },
            })),
        ]);
        return Obj(
            $"Box{box}",
            id: $"box{box}",
            position: new Vector3((box - 2) * Layout.CupSpacing, 0f, Layout.CupBackZ),
            components:
            [
                Comp(nameof(BoxController), new JsonObject
                {
                    [nameof(BoxController._renderers)] = List(Enumerable.Range(0, Layout.PiecesPerBox).Select(i => (JsonNode)Ref($"box{box}_piece{i}", "Plastic"))),
                    [nameof(BoxController._defaults)] = Asset($"poses/box{box}.json"),
                }),
            ],
            children: [cup, shadows, .. pieces]);
    }

    /// <summary>
    /// A cup: glass that squashes and shakes, walls that hold the pile and do not move, and a zone a little
    /// larger than the cup that catches a press on the glass, the pile or the rim.
    /// </summary>
    private static JsonObject Cup(int box)
    {
        var inner = Layout.CupInner;
        var wall = Layout.CupWall;
        var height = Layout.CupHeight;
        var outer = inner + (wall * 2f);
        var wallY = Layout.CupFloor + (height * 0.5f);
        var rim = Layout.CupFloor + height;
        var parts = new (string Name, Vector3 Position, Vector3 Size)[]
        {
            ("Bottom", new Vector3(0f, Layout.CupFloor * 0.5f, 0f), new Vector3(outer, Layout.CupFloor, outer)),
            ("Front", new Vector3(0f, wallY, -(inner + wall) * 0.5f), new Vector3(outer, height, wall)),
            ("Back", new Vector3(0f, wallY, (inner + wall) * 0.5f), new Vector3(outer, height, wall)),
            ("Left", new Vector3(-(inner + wall) * 0.5f, wallY, 0f), new Vector3(wall, height, inner)),
            ("Right", new Vector3((inner + wall) * 0.5f, wallY, 0f), new Vector3(wall, height, inner)),
        };
        var zone = new Vector3(outer + (Layout.CupTapMargin * 2f), rim + Layout.CupTapMargin, outer + (Layout.CupTapMargin * 2f));
        return Obj($"Cup{box}", id: $"cup{box}", layer: "Cup", components:
        [
            Comp(nameof(CupTap), new JsonObject
            {
                [nameof(CupTap._pieces)] = List(Enumerable.Range(0, Layout.PiecesPerBox).Select(i => (JsonNode)Ref($"box{box}_piece{i}", "Tapable"))),
                [nameof(CupTap._glass)] = Ref($"cup{box}_glass", "Transform"),
                [nameof(CupTap._shelf)] = Ref("cup_shelf", nameof(CupShelf)),
                [nameof(CupTap._sound)] = Ref($"cup{box}", "AudioSource"),
                [nameof(CupTap._tapClip)] = Asset("sounds/tap.json"),
                [nameof(CupTap._emptyClip)] = Asset("sounds/empty.json"),
                [nameof(CupTap._halfWidth)] = (outer * 0.5f) + 0.05f,
                [nameof(CupTap._rimHeight)] = rim + 0.1f,
                [nameof(CupTap._flyingLayer)] = SceneLayers["Flying"],
            }),
            Comp("AudioSource", new JsonObject { ["_clip"] = Asset("sounds/tap.json"), ["_playOnAwake"] = false }),
        ], children:
        [
            Obj("Glass", id: $"cup{box}_glass", layer: "Cup", children: [.. parts.Select(p => BoxShape(p.Name, p.Position, p.Size, "cup", "Cup", collider: false))]),
            Obj("Walls", layer: "Cup", children: [.. parts.Select(p => Obj(p.Name, position: p.Position, scale: p.Size, layer: "Cup", components: [Comp("BoxCollider", new JsonObject { ["_size"] = V(1f, 1f, 1f) })]))]),
            Obj("TapZone", position: new Vector3(0f, zone.Y * 0.5f, 0f), layer: "TapZone", components:
            [
                Comp("BoxCollider", new JsonObject { ["_size"] = V(zone), ["_isTrigger"] = true }),
            ]),
        ]);
    }
}
