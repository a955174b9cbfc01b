using System.Numerics;

namespace Popsmith.ContentForge;

/// <summary>Where things stand on the table, in metres. The mould sits at the origin.</summary>
internal static class Layout
{
    /// <summary>
    /// The table and everything on it are modelled in metres under a "World" object scaled by this, so the
    /// physics runs in decimetres: the cup's hop (a jump of 5 units) is then a gentle toss that keeps the
    /// plastic in the cup until it tips, instead of flinging it out.
    /// </summary>
    public const float WorldScale = 10f;

    public static readonly System.Numerics.Vector3 Gravity = new(0f, -9.81f * WorldScale, 0f);

    public const int BoxCount = 5;
    public const int PiecesPerBox = 20;

    // Boxes deal colours centre first, so a two-colour level uses the two middle cups.
    public static readonly float[] BoxX = [-0.85f, 0.85f, -2.55f, 2.55f, 0f];
    public static readonly float[] BoxZ = [-4.1f, -4.1f, -3.9f, -3.9f, -5.5f];

    public const float CupInner = 1.25f;
    public const float CupWall = 0.12f;
    public const float CupHeight = 1.15f;
    public const float CupFloor = 0.3f;

    public const float TrayHalf = 2.2f;
    public const float TrayWallHeight = 0.55f;
    public const float TrayFloorTop = 0.12f;
    public const float CavitySize = 3.6f;

    public const float PieceSize = 0.42f;

    public static readonly Vector3 InPressPivot = new(0f, 0.3f, 0f);
    public static readonly Vector3 InPressEuler = new(90f, 0f, 0f);
    public static readonly Vector3 FinalPivot = new(0f, 1.4f, -2.4f);
    public static readonly Vector3 FinalEuler = new(62f, 0f, 0f);

    public static readonly Vector3 MixingCameraPosition = new Vector3(0f, 12.6f, -11.6f) * WorldScale;
    public static readonly Vector3 MixingCameraEuler = new(47f, 0f, 0f);
    public static readonly Vector3 PoppingCameraPosition = new Vector3(0f, 9.2f, -6.5f) * WorldScale;
    public static readonly Vector3 PoppingCameraEuler = new(62f, 0f, 0f);
}
