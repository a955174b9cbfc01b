using System.Globalization;
using System.Numerics;
using Orbane.Collection;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Collection;

/// <summary>
/// The real game, its scene read from content/, without a window, on a fresh data folder that already holds
/// some kept toys: toy i is of the i-th shape in turn, made in level i (shown as i + 1), and wears a picture
/// of one colour of its own, <see cref="PictureColour"/>.
/// </summary>
internal sealed class CollectionGame : IDisposable
{
    public static readonly string[] Shapes = ["PopIt_circle", "PopIt_square", "PopIt_heart", "PopIt_hexagon", "PopIt_flower", "PopIt_star"];

    private readonly TestDataFolder _folder = new();

    public CollectionGame(int toys, int screenWidth = 540, int screenHeight = 960)
    {
        var store = ToyCollectionStore.Shared;
        for (var i = 0; i < toys; i++)
        {
            store.Add(Toy(i), Picture(i));
        }

        Host = new HeadlessHost(screenWidth, screenHeight);
        var errors = new StringWriter();
        var library = ContentStartup.Prepare(typeof(GameManager).Assembly, errors) ?? throw new InvalidOperationException(errors.ToString());
        Assert.Empty(ContentScenes.Load(Host.Engine, library, ContentScenes.MainScene));
        Host.StepFrames(3);
        Screen = Host.Scene.FindAll<CollectionScreen>().Single();
    }

    public HeadlessHost Host { get; }

    public CollectionScreen Screen { get; }

    public string DataFolderPath => _folder.Path;

    public List<string> Warnings() => _folder.Warnings();

    public static KeptToy Toy(int i) => new()
    {
        toy = Shapes[i % Shapes.Length],
        level = i,
        date = KeptToy.FormatDate(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero).AddDays(i % 24)),
        seconds = 20f + i,
        popped = 19,
    };

    public static (byte R, byte G, byte B) PictureColour(int i) => ((byte)(40 + (i * 37 % 200)), (byte)(200 - (i * 23 % 150)), (byte)(90 + (i * 11 % 160)));

    public static byte[] Picture(int i)
    {
        var image = new RgbImage(16, 16);
        var (r, g, b) = PictureColour(i);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                image.SetPixel(x, y, r, g, b);
            }
        }

        return PngWriter.Encode(16, 16, image.Pixels);
    }

    public Button Button(string objectName) => Host.Scene.FindAll<Button>().Single(button => button.GameObject.Name == objectName && button.IsActiveAndEnabled);

    /// <summary>A press and a release at the centre of an element, as the player taps it.</summary>
    public void Tap(RectTransform element)
    {
        var centre = element.GetScreenRect().Center;
        Host.Input.Tap(centre.X, centre.Y);
        Host.StepFrames(3);
    }

    /// <summary>Taps the menu's "collection" button.</summary>
    public void OpenCollection() => Tap(Button("Collection").GetComponent<RectTransform>()!);

    /// <summary>The cells in view in reading order: top row first, left to right.</summary>
    public List<ShelfCell> CellsInReadingOrder() =>
        [.. Screen.VisibleCells.OrderByDescending(cell => MathF.Round(cell.Rect.GetScreenRect().YMax)).ThenBy(cell => cell.Rect.GetScreenRect().X)];

    public static string Level(int i) => "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the pointer over a point of the large view's world, one frame.</summary>
    public void PointAt(Vector3 world)
    {
        var screen = Screen.Showcase.Camera.WorldToScreenPoint(world);
        Host.Input.MoveTo(screen.X, screen.Y);
        Host.Step();
    }

    /// <summary>
    /// Pops the toy the way a player does: the pointer over each bubble, then sweeps back and forth over the
    /// toy until every bubble is down; true when they all are.
    /// </summary>
    public bool SweepUntilAllDown(PopIt toy)
    {
        var bubbles = toy.GameObject.GetComponentsInChildren<MembraneController>();
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var bubble in bubbles)
        {
            var screen = Screen.Showcase.Camera.WorldToScreenPoint(bubble.Transform.Position);
            low = Vector2.Min(low, new Vector2(screen.X, screen.Y));
            high = Vector2.Max(high, new Vector2(screen.X, screen.Y));
            PointAt(bubble.Transform.Position);
        }

        for (var pass = 0; pass < 3 && toy.PoppedNumber < bubbles.Count; pass++)
        {
            for (var y = low.Y - 10f; y <= high.Y + 10f && toy.PoppedNumber < bubbles.Count; y += 5f)
            {
                for (var x = low.X - 10f; x <= high.X + 10f && toy.PoppedNumber < bubbles.Count; x += 5f)
                {
                    Host.Input.MoveTo(x, y);
                    Host.Step();
                }
            }
        }

        return toy.PoppedNumber == bubbles.Count;
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
