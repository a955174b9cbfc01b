using System.Numerics;

namespace Popsmith.ContentForge;

/// <summary>Where things stand on the table, in metres. The mould sits at the origin.</summary>
internal static class Layout
{
    /// <summary>
    /// The table and everything on it are modelled in metres under a "World" object scaled by this, so the
    /// physics runs in decimetres: a tapped piece's hop (a jump of 5 units) is then a half-metre toss.
    /// </summary>
    public const float WorldScale = 10f;

    /// <summary>Half of true gravity at this scale: light plastic that falls briskly but lands softly.</summary>
    public static readonly System.Numerics.Vector3 Gravity = new(0f, -9.81f * WorldScale * 0.5f, 0f);

    /// <summary>
    /// A piece slower than half a metre a second and turning less than a radian a second for half a second
    /// has settled and sleeps (in the scene's units, ten times the metres). A hop's fall takes longer than
    /// that to pass this speed, so nothing stops in the air; a pile that has come to rest stops costing a
    /// physics step, which is most of a frame.
    /// </summary>
    public const float SleepSpeed = 0.5f * WorldScale;

    public const float SleepAngularSpeed = 1f;

    public const float SleepTime = 0.5f;

    /// <summary>
    /// The solver's passes per physics step, and the relaxation passes after them: fewer than the physics
    /// engine's 6 and 4, since a pile of light beads settles as well with 4 and 2 and the solver is a third of
    /// a step with a pile awake.
    /// </summary>
    public const int SolverIterations = 4;

    public const int RelaxationIterations = 2;

    /// <summary>The measuring picture is 8x8 pixels over the cavity.</summary>
    public const int MeasurePixels = 8;

    /// <summary>The measurement counts the mould full with this many of its pixels still white.</summary>
    public const int MeasureEmptyAllowed = 9;

    public static float MeasureSpan => CavitySize + 0.1f;

    /// <summary>Landing points hang this high over the mould: a short drop, so a piece lands where it is aimed.</summary>
    public const float TargetHeight = 0.8f;

    /// <summary>Between neighbouring landing points: round pieces this far apart leave no gap between them.</summary>
    public const float LandingSpacing = 0.48f;

    /// <summary>How far inside the cavity's outline the outermost landing points lie.</summary>
    public const float LandingInset = 0.22f;

    /// <summary>
    /// How far inside the outline the points in sharp tips lie, where a piece wedges between the fence's two
    /// sides; the measuring picture's layout also counts corner points this far in as landings.
    /// </summary>
    public const float NookInset = 0.13f;

    /// <summary>
    /// With <see cref="FenceRoom"/>, half the width of the widest piece's collider (a star's, 0.495 m across),
    /// which a landing point keeps inside the outline: a piece whose collider reaches over the fence lands on
    /// its top and slides inwards, off the rim it was sent to cover.
    /// </summary>
    public const float ColliderHalfWidth = 0.24f;

    /// <summary>The room a landing piece's collider keeps from the fence.</summary>
    public const float FenceRoom = 0.01f;

    /// <summary>The low fence just outside the cavity's outline that keeps landed pieces on it.</summary>
    public const float FenceHeight = 0.22f;
    public const float FenceThickness = 0.1f;

    /// <summary>
    /// How high the fence stops pieces: a piece that lands on the pile at the edge would topple over the low
    /// rim the player sees, so its collider rises, unseen, to just under the lid's rest on the tray walls.
    /// </summary>
    public const float FenceWallHeight = 0.42f;

    public const int BoxCount = 5;
    public const int PiecesPerBox = 24;

    /// <summary>The cups stand in centred rows in front of the mould (the shelf arranges them per level).</summary>
    public const float CupSpacing = 1.8f;
    public const float CupRowDepth = 2.65f;
    public const float CupBackZ = -2.9f;

    /// <summary>How far past the glass a press still counts as on the cup.</summary>
    public const float CupTapMargin = 0.12f;

    public const float CupInner = 1.36f;
    public const float CupWall = 0.12f;
    public const float CupHeight = 1.1f;
    public const float CupFloor = 0.3f;

    public const float TrayHalf = 1.8f;
    public const float TrayWallHeight = 0.55f;
    public const float TrayFloorTop = 0.12f;
    public const float TrayWallThickness = 0.3f;

    /// <summary>The measuring volume rises this far over the tray floor: about two pieces lying on each other.</summary>
    public const float MeasureVolumeHeight = 0.5f;
    public const float CavitySize = 2.8f;

    /// <summary>The cavity's plate (4 cm thick) stands this far over the tray floor, its top 2 cm higher.</summary>
    public const float CavityLift = 0.025f;

    /// <summary>
    /// A piece's shadow floats this high over the ground the ray finds (the tray floor under the cavity has no
    /// collider of its own), just over the cavity plate's top, so a piece over the cavity shows its shadow on it.
    /// </summary>
    public const float ShadowLift = CavityLift + 0.02f + 0.008f;

    public const float PieceSize = 0.62f;
    public const float PieceThickness = 0.22f;

    /// <summary>The measuring and press cameras look straight down from this height and just take in the cavity.</summary>
    public const float OverheadHeight = 8f;

    public static float OverheadFieldOfView => 2f * MathF.Atan((MeasureSpan * 0.5f) / (OverheadHeight - 0.15f)) * 180f / MathF.PI;

    /// <summary>
    /// The press camera looks straight down, rolled a quarter turn so that its picture runs along the toy's
    /// axes the way the bubbles' offsets do: the picture's u follows the toy's y (world +Z as the toy lies in
    /// the press) and v its x. As (x, y, 1) coefficients of a point of the toy: u = 0.5 + y / span, v = 0.5 + x / span.
    /// </summary>
    public static readonly Vector3 PressCameraEuler = new(90f, 90f, 0f);

    public static Vector3 PictureU => new(0f, 1f / MeasureSpan, 0.5f);

    public static Vector3 PictureV => new(1f / MeasureSpan, 0f, 0.5f);

    // Just above the poured plastic, where the cast toy lies when the lid lifts.
    public static readonly Vector3 InPressPivot = new(0f, 0.42f, 0f);
    public static readonly Vector3 InPressEuler = new(90f, 0f, 0f);
    public static readonly Vector3 FinalPivot = new(0f, 2.7f, -2.1f);
    public static readonly Vector3 FinalEuler = new(62f, 0f, 0f);

    /// <summary>
    /// Canvas units (of the 1080x1920 reference screen) the making stage leaves free at the top, for the menu's
    /// title and line under it (down to 525) or the level badge and bar, and at the bottom, for the "tap to start"
    /// hint (up to 495) and the collection button under it.
    /// </summary>
    public const float StageTopClear = 545f;

    public const float StageBottomClear = 515f;

    /// <summary>
    /// The same while the menu is away: the level badge and the progress bar end 322 units below the top, and the
    /// bottom keeps only a thin margin.
    /// </summary>
    public const float StagePlayTopClear = 360f;

    public const float StagePlayBottomClear = 80f;

    /// <summary>The share of the window's width the making stage leaves free at each side.</summary>
    public const float StageSideMargin = 0.04f;

    public static readonly Vector3 MixingCameraPosition = new Vector3(0f, 12.8f, -12.3f) * WorldScale;
    public static readonly Vector3 MixingCameraEuler = new(56f, 0f, 0f);
    public static readonly Vector3 PoppingCameraPosition = new Vector3(0f, 8.9f, -5.4f) * WorldScale;
    public static readonly Vector3 PoppingCameraEuler = new(62f, 0f, 0f);
}
