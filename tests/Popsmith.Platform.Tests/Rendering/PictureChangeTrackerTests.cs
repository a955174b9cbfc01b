/*
 * Checks when the tracker reports that a frame must be drawn again. The constructor builds one
 * scene holding a card, a bubble, a panel, a label, two cameras and an idle particle system, then
 * runs a single frame. Most tests call Compare and MarkDrawn to set a baseline, alter something
 * and read Compare again, which answers with the flags Scene and Interface. The theory takes its
 * rows from Changes and passes each name to Apply, so the two lists have to agree word for word.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tests.UI;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.Rendering;

/// <summary>
/// What the still-frame check counts as a change of the picture: everything a camera or the interface
/// would draw differently, and nothing that draws the same.
/// </summary>
public sealed class PictureChangeTrackerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PictureChangeTracker _tracker;
    private readonly Camera _camera;
    private readonly MeshRenderer _card;
    private readonly SkinnedMeshRenderer _bubble;
    /// <summary>
    /// Kept in a field so that Apply can edit the pixels of the very texture the card's material
    /// already shows.
    /// </summary>
    private readonly Texture _map = Texture.Solid(Color.White, 2, 2);
    private readonly Image _image;
    private readonly Text _label;
    private readonly Camera _onDemand;
    private readonly ParticleSystem _sparks;

    public PictureChangeTrackerTests()
    {
        // Taken from the host's engine, so it watches the same scene the objects below are created
        // in.
        _tracker = _host.Engine.GetSystem<PictureChangeTracker>();
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _card = RenderFixture.MakeCard(new Vector3(0f, 0f, 5f), 2f, Color.Red);
        // MakeCard was given no shared material and made one for this card alone, so it can be
        // edited here without touching another object.
        _card.SharedMaterial!.BaseMap = _map;
        var dome = new GameObject("Bubble");
        _bubble = dome.AddComponent<SkinnedMeshRenderer>();
        _bubble.SharedMesh = MeshGenerator.Hemisphere(0.5f, 8, 3);
        _bubble.SharedMaterial = new Material();
        var canvas = UiFixture.MakeCanvas();
        _image = UiFixture.MakeImage(canvas.Transform, "Panel", 10, 10, 200, 100, Color.Blue);
        _label = Popsmith.TestSupport.UiElements.Element<Text>(canvas.Transform, "Label", 10, 200, 300, 60);
        // Apply repeats this text in the case that expects no change, so the two literals must
        // stay the same.
        _label.Value = "tap to start";

        // Both are there from the start, so only what they do can count, not their arrival.
        _onDemand = RenderFixture.MakeCamera();
        // Switched off, so the camera counts only in the case that calls Render on it directly.
        _onDemand.Enabled = false;
        var sparks = new GameObject("Sparks");
        _sparks = sparks.AddComponent<ParticleSystem>();
        sparks.AddComponent<ParticleSystemRenderer>();
        // Runs one frame with everything in place before a test takes its baseline.
        _host.Step();
    }

    /// <summary>
    /// xUnit creates a new instance for each case and disposes it afterwards, so an edit made by
    /// one case can't reach the next.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pairs the name of an edit with the flags it must raise. The rows expecting None are the
    /// controls: they do nothing, or write a value equal to the one already there.
    /// </summary>
    public static TheoryData<string, PictureChange> Changes => new()
    {
        { "nothing", PictureChange.None },
        { "the card put where it is", PictureChange.None },
        { "the label given its own text again, as a new string", PictureChange.None },
        { "the card moved", PictureChange.Scene },
        { "the card turned", PictureChange.Scene },
        { "the card tinted through a property block", PictureChange.Scene },
        { "the shared material recoloured", PictureChange.Scene },
        { "the card's mesh swapped", PictureChange.Scene },
        { "the card's mesh given new geometry", PictureChange.Scene },
        { "the map's pixels changed and applied", PictureChange.Scene },
        { "the bubble's blend weight moved", PictureChange.Scene },
        { "the card hidden", PictureChange.Scene },
        { "the card moved to a layer the camera skips", PictureChange.Scene },
        { "the camera moved", PictureChange.Scene },
        { "the camera's background recoloured", PictureChange.Scene },
        { "the camera's field of view narrowed", PictureChange.Scene },
        { "a camera rendered on demand", PictureChange.Scene },
        { "particles alive", PictureChange.Scene },
        { "the screen resized", PictureChange.Scene },
        { "the panel recoloured", PictureChange.Interface },
        { "the panel moved", PictureChange.Interface },
        { "the label's text changed", PictureChange.Interface },
        { "the panel hidden", PictureChange.Interface },
    };

    /// <summary>
    /// No frame is stepped between the edit and the second look, so the tracker has to find the
    /// change in the objects as they stand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_counts_only_when_it_would_draw_differently(string change, PictureChange expected)
    {
        _tracker.Compare();
        _tracker.MarkDrawn();
        // Proves the baseline is quiet first; otherwise a leftover change from the setup could
        // pass for the effect of the edit.
        Assert.Equal(PictureChange.None, _tracker.Compare());

        Apply(change);

        Assert.Equal(expected, _tracker.Compare());
    }

    [Fact]
    public void A_change_is_measured_against_the_last_drawn_frame_not_the_last_frame()
    {
        _tracker.Compare();
        _tracker.MarkDrawn();

        // Moved and not drawn, then moved back: the screen still shows the right picture.
        _card.Transform.Position += Vector3.UnitX;
        // Compare alone leaves the baseline where it was; only MarkDrawn moves it.
        Assert.Equal(PictureChange.Scene, _tracker.Compare());
        // The card's X goes 0, 1, 0, which floats hold exactly, so the position returns to the
        // drawn one without rounding error.
        _card.Transform.Position -= Vector3.UnitX;
        Assert.Equal(PictureChange.None, _tracker.Compare());

        // Moved and not drawn for several frames: still a change until drawn.
        _card.Transform.Position += Vector3.UnitX;
        Assert.Equal(PictureChange.Scene, _tracker.Compare());
        Assert.Equal(PictureChange.Scene, _tracker.Compare());
        _tracker.MarkDrawn();
        Assert.Equal(PictureChange.None, _tracker.Compare());
    }

    [Fact]
    public void The_interface_s_changed_area_holds_the_changed_element_where_it_was_and_where_it_is()
    {
        _tracker.Compare();
        _tracker.MarkDrawn();
        var before = _image.RectTransform.AnchoredPosition;
        _image.RectTransform.AnchoredPosition += new Vector2(100f, 0f);
        Assert.Equal(PictureChange.Interface, _tracker.Compare());

        // Canvas units are half a pixel at 540x960: the panel's 100x50 pixels at 5,5 moved 50 pixels right.
        var area = Assert.NotNull(_tracker.InterfaceChangedArea());
        // The panel covered X 5 to 105 and now covers 55 to 155, so the area must span at least 5
        // to 155 across and 5 to 55 up. Inequalities leave room for a margin around the elements.
        Assert.True(area.X <= 5f && area.XMax >= 5f + 50f + 100f && area.Y <= 5f && area.YMax >= 55f, area.ToString());
        // The label starts at 200 canvas units, which is pixel 100, so an area ending below 100
        // can't include it.
        Assert.True(area.YMax < 100f, "the label, unchanged above the panel, is not in the area: " + area);

        // An element more or fewer: anything may have moved.
        _image.RectTransform.AnchoredPosition = before;
        _label.GameObject.SetActive(false);
        // Called for its effect alone: the area read next belongs to the latest comparison.
        _tracker.Compare();
        Assert.Null(_tracker.InterfaceChangedArea());
    }

    [Fact]
    public void Nothing_drawn_yet_is_a_change_and_a_forgotten_picture_is_one_again()
    {
        // The constructor has already stepped a frame, yet both flags are raised, because stepping
        // doesn't stand for MarkDrawn.
        Assert.Equal(PictureChange.Scene | PictureChange.Interface, _tracker.Compare());
        _tracker.MarkDrawn();
        _tracker.Forget();
        Assert.Equal(PictureChange.Scene | PictureChange.Interface, _tracker.Compare());
    }

    /// <summary>
    /// Makes the one edit a row of Changes names. A name without a case throws, so a misspelt row
    /// fails instead of passing as "nothing".
    /// </summary>
    private void Apply(string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "the card put where it is":
                // Goes through the setter with an equal value, which would show up if writes were
                // counted rather than values compared.
                _card.Transform.Position = _card.Transform.Position;
                break;
            case "the label given its own text again, as a new string":
                // Builds a separate string object with equal characters. Repeating the literal
                // would hand back the same interned reference and prove nothing about comparing by
                // content.
                _label.Value = new string("tap to start".AsSpan());
                break;
            case "the card moved":
                // A thousandth of a unit, so even a very small move has to count.
                _card.Transform.Position += new Vector3(0.001f, 0f, 0f);
                break;
            case "the card turned":
                _card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);
                break;
            case "the card tinted through a property block":
                var block = new MaterialPropertyBlock();
                block.SetColor(ShaderProperty.BaseColor, Color.Green);
                // The block overrides the colour for this renderer only; the shared material keeps
                // its red.
                _card.SetPropertyBlock(block);
                break;
            case "the shared material recoloured":
                _card.SharedMaterial!.BaseColor = Color.Green;
                break;
            case "the card's mesh swapped":
                _card.GetComponent<MeshFilter>()!.SharedMesh = MeshGenerator.Box(Vector3.One);
                break;
            case "the card's mesh given new geometry":
                var mesh = _card.GetComponent<MeshFilter>()!.SharedMesh!;
                // Hands the mesh its own positions and indices, so no value differs and only the
                // act of setting geometry can be noticed. Scene is expected all the same.
                mesh.SetGeometry(mesh.Positions, mesh.Indices);
                break;
            case "the map's pixels changed and applied":
                _map.SetPixel(0, 0, Color.Black);
                _map.Apply();
                break;
            case "the bubble's blend weight moved":
                _bubble.SetBlendShapeWeight(0, 50f);
                break;
            case "the card hidden":
                _card.GameObject.SetActive(false);
                break;
            case "the card moved to a layer the camera skips":
                // The card stays active and in place; the case relies on the main camera leaving
                // out the UI layer.
                _card.GameObject.Layer = Layers.UI;
                break;
            case "the camera moved":
                _camera.Transform.Position += Vector3.UnitY;
                break;
            case "the camera's background recoloured":
                _camera.BackgroundColor = Color.Black;
                break;
            case "the camera's field of view narrowed":
                _camera.FieldOfView = 30f;
                break;
            case "a camera rendered on demand":
                // No object is altered here: rendering the camera is itself what must count.
                _onDemand.Render();
                break;
            case "particles alive":
                _sparks.Emit(1);
                break;
            case "the screen resized":
                _host.Engine.Input.ScreenWidth = 600;
                break;
            case "the panel recoloured":
                _image.Color = Color.Green;
                break;
            case "the panel moved":
                // Half a canvas unit is a quarter of a pixel at this screen size, and still
                // counts.
                _image.RectTransform.AnchoredPosition += new Vector2(0.5f, 0f);
                break;
            case "the label's text changed":
                // As long as "tap to start", 12 characters, so comparing lengths would miss the
                // change.
                _label.Value = "tap to begin";
                break;
            case "the panel hidden":
                _image.GameObject.SetActive(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }
}
