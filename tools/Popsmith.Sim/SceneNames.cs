namespace Popsmith.Sim;

/// <summary>
/// The names the autoplay finds in the authored scene. They are the whole agreement between the simulator and
/// the content: it reads nothing else of the game.
/// </summary>
internal static class SceneNames
{
    /// <summary>Tapped cups: active objects whose name starts with this.</summary>
    public const string CupPrefix = "Cup";

    /// <summary>The plastic pieces: a cup's are the active siblings of the cup with this prefix that lie inside it.</summary>
    public const string PiecePrefix = "Piece";

    /// <summary>How far from the cup's centre line, in the cup's own units, a piece still counts as in it: out to its outer walls.</summary>
    public const float CupHalfWidth = 0.85f;

    /// <summary>Above this height, in the cup's own units, a piece has left the cup (it is flying).</summary>
    public const float CupRimHeight = 1.6f;

    /// <summary>A cup's front glass, below the cup: where the autoplay taps it.</summary>
    public const string FrontGlass = "Glass/Front";

    /// <summary>The mould's white cavity floor, which the plastic should cover.</summary>
    public const string Cavity = "Cavity";

    /// <summary>The finished toy, which appears when the press opens.</summary>
    public const string PopItPrefix = "PopIt";

    /// <summary>The toy's bubbles: its descendants whose name starts with this.</summary>
    public const string BubblePrefix = "Bubble";

    public const string MenuWindow = "Window_Menu";

    public const string ResultWindow = "Window_Result";

    public const string WinButton = "WinButton";

    public const string LoseButton = "LoseButton";

    /// <summary>The interface layer a menu tap must avoid.</summary>
    public const string InterfaceLayer = "UI";

    /// <summary>The measuring camera's picture is this many pixels; the autoplay watches it to see the mould fill.</summary>
    public const int MeasuredPixels = 64;

    /// <summary>The mould counts as full at this many white pixels or fewer.</summary>
    public const int FullAtWhitePixels = 9;
}
