using Popsmith.Platform.Hosting;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Rendering;

/// <summary>What differs between a frame's picture and the last drawn one.</summary>
[Flags]
public enum PictureChange
{
    None = 0,

    /// <summary>Only the screen interface (a pulsing label over a still scene).</summary>
    Interface = 1,

    /// <summary>What the cameras see, or how they see it.</summary>
    Scene = 2,
}

/// <summary>
/// Tells whether this frame's picture could differ from the one last drawn. Rather than trusting every
/// setter in the engine to report a change (one forgotten path would leave a stale picture on the screen),
/// it writes down what the renderers would be handed — every enabled camera and what it is set to, every
/// visible renderer's matrix, mesh, blend weights and resolved material, the interface's draw list, the
/// screen size — and compares that with the record of the last drawn frame. What a record cannot hold
/// counts as a change: live particles (they move on their own) and a camera rendered on demand (it may have
/// redrawn a picture that something on the screen shows).
/// </summary>
public sealed class PictureChangeTracker : IEngineSystem
{
    private const int ValuesPerCommand = 14;
    private const int ReferencesPerCommand = 2;

    private PictureRecord _scene = new();
    private PictureRecord _sceneDrawn = new();
    private PictureRecord _interface = new();
    private PictureRecord _interfaceDrawn = new();
    private bool _hasDrawn;
    private bool _unrecordable;
    private int _onDemandRenders;
    private int _onDemandRendersAtLastDraw;

    /// <summary>This frame's record of what the cameras see, as written by the last <see cref="Compare"/>.</summary>
    public PictureRecord Scene => _scene;

    /// <summary>This frame's record of the screen interface.</summary>
    public PictureRecord Interface => _interface;

    /// <summary>A camera's picture was drawn at once, outside the frame's drawing step.</summary>
    public void NoteRenderedOnDemand() => _onDemandRenders++;

    /// <summary>
    /// Records the current frame (building the interface's draw list, which the window then paints as
    /// <see cref="UiRenderer.Last"/>) and compares it with the last drawn one.
    /// </summary>
    public PictureChange Compare()
    {
        var engine = Engine.Current;
        _scene.Clear();
        _interface.Clear();
        _unrecordable = false;
        _scene.Add(engine.Input.ScreenWidth);
        _scene.Add(engine.Input.ScreenHeight);
        if (engine.FindSystem<RenderRegistry>() is { } registry)
        {
            RecordCameras(registry);
            RecordRenderers(registry);
        }

        RecordInterface(engine.GetSystem<UiRenderer>().Build());
        if (!_hasDrawn)
        {
            return PictureChange.Scene | PictureChange.Interface;
        }

        var change = PictureChange.None;
        if (_unrecordable || _onDemandRenders != _onDemandRendersAtLastDraw || !_scene.SameAs(_sceneDrawn))
        {
            change |= PictureChange.Scene;
        }

        if (!_interface.SameAs(_interfaceDrawn))
        {
            change |= PictureChange.Interface;
        }

        return change;
    }

    /// <summary>This frame's picture went to the screen: its records are the ones later frames compare with.</summary>
    public void MarkDrawn()
    {
        (_sceneDrawn, _scene) = (_scene, _sceneDrawn);
        (_interfaceDrawn, _interface) = (_interface, _interfaceDrawn);
        _hasDrawn = true;
        _onDemandRendersAtLastDraw = _onDemandRenders;
    }

    /// <summary>Forgets the last drawn picture, so the next frame counts as changed (the screen lost it).</summary>
    public void Forget() => _hasDrawn = false;

    private void RecordCameras(RenderRegistry registry)
    {
        var cameras = registry.Cameras;
        _scene.Add(cameras.Count);
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            _scene.AddReference(camera);
            _scene.Add(camera.ViewMatrix);
            _scene.Add(camera.ProjectionMatrix);
            _scene.Add(camera.BackgroundColor);
            _scene.Add(camera.Depth);
            _scene.Add(camera.CullingMask);
            _scene.Add((int)camera.RenderType);
            _scene.Add(camera.RenderUnlit);
            _scene.AddReference(camera.TargetTexture);
            var stack = camera.CameraStack;
            _scene.Add(stack.Count);
            for (var s = 0; s < stack.Count; s++)
            {
                _scene.AddReference(stack[s]);
                _scene.Add(stack[s] is { IsActiveAndEnabled: true });
            }
        }
    }

    private void RecordRenderers(RenderRegistry registry)
    {
        var renderers = registry.Renderers;
        _scene.Add(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            _scene.AddReference(renderer);
            _scene.Add(renderer.Layer);
            switch (renderer)
            {
                case MeshRenderer mesh:
                    RecordMesh(mesh.Mesh);
                    _scene.Add(renderer.LocalToWorldMatrix);
                    RecordMaterial(renderer);
                    break;
                case SkinnedMeshRenderer skinned:
                    RecordMesh(skinned.SharedMesh);
                    _scene.Add(skinned.DeformVersion);
                    _scene.Add(renderer.LocalToWorldMatrix);
                    RecordMaterial(renderer);
                    break;
                case SpriteRenderer sprite:
                    _scene.Add(sprite.SpriteMatrix);
                    _scene.Add(sprite.ResolveSpriteColor());
                    RecordTexture(_scene, sprite.ResolveSpriteMap());
                    _scene.Add(sprite.ResolveBaseMapST());
                    _scene.Add((int)(sprite.SharedMaterial?.Blend ?? BlendMode.Alpha));
                    break;
                case ParticleSystemRenderer particles:
                    _unrecordable |= particles.ParticleSystem is { ParticleCount: > 0 };
                    break;
                default:
                    // A kind of renderer this record does not know how to read: never trust it to be still.
                    _unrecordable = true;
                    break;
            }
        }
    }

    private void RecordMesh(Mesh? mesh)
    {
        _scene.AddReference(mesh);
        _scene.Add(mesh?.Version ?? -1);
    }

    private void RecordMaterial(Renderer renderer)
    {
        _scene.Add(renderer.ResolveBaseColor());
        RecordTexture(_scene, renderer.ResolveBaseMap());
        _scene.Add(renderer.ResolveBaseMapST());
        _scene.Add((int)renderer.ResolveBlend());
        _scene.Add(renderer.ResolveUnlit());
        _scene.Add(renderer.SharedMaterial is { DoubleSided: true });
    }

    // Always three values, so every interface command takes the same room in its record.
    private static void RecordTexture(PictureRecord record, TextureSource? texture)
    {
        record.AddReference(texture);
        record.Add(texture?.Version ?? -1);
        record.Add((int)(texture?.Wrap ?? TextureWrap.Repeat));
        record.Add(texture?.IsDestroyed ?? false);
    }

    /// <summary>
    /// The screen box (pixels from the bottom-left) holding every interface command that differs from the last
    /// drawn frame, where it was and where it is, with room for what is drawn past a box (a glyph's overhang,
    /// a smoothed edge); null when the lists differ in length and anything may have moved.
    /// </summary>
    public UiRect? InterfaceChangedArea()
    {
        var now = _interface.Values;
        var drawn = _interfaceDrawn.Values;
        if (!_hasDrawn || now.Length != drawn.Length || now.Length == 0 || now[0] != drawn[0])
        {
            return null;
        }

        var count = now[0];
        var references = _interface.References;
        var drawnReferences = _interfaceDrawn.References;
        UiRect? area = null;
        for (var i = 0; i < count; i++)
        {
            var at = 1 + (i * ValuesPerCommand);
            var same = now.Slice(at, ValuesPerCommand).SequenceEqual(drawn.Slice(at, ValuesPerCommand));
            for (var r = 0; same && r < ReferencesPerCommand; r++)
            {
                same = PictureRecord.SameReference(references[(i * ReferencesPerCommand) + r], drawnReferences[(i * ReferencesPerCommand) + r]);
            }

            if (!same)
            {
                area = Union(area, CommandBox(_interface, at));
                area = Union(area, CommandBox(_interfaceDrawn, at));
            }
        }

        return area;
    }

    private static UiRect CommandBox(PictureRecord record, int at)
    {
        var margin = 2f + (record.Values[at] == (int)UiDrawKind.Text ? record.FloatAt(at + 10) * 0.5f : 0f);
        return new UiRect(record.FloatAt(at + 1) - margin, record.FloatAt(at + 2) - margin, record.FloatAt(at + 3) + (2f * margin), record.FloatAt(at + 4) + (2f * margin));
    }

    private static UiRect Union(UiRect? area, UiRect box) => area is not { } a
        ? box
        : UiRect.FromMinMax(System.Numerics.Vector2.Min(a.Min, box.Min), System.Numerics.Vector2.Max(a.Max, box.Max));

    private void RecordInterface(UiDrawList list)
    {
        var commands = list.Commands;
        _interface.Add(commands.Length);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            _interface.Add((int)command.Kind);
            _interface.Add(command.X);
            _interface.Add(command.Y);
            _interface.Add(command.Width);
            _interface.Add(command.Height);
            _interface.Add(command.Color);
            _interface.Add(command.CornerRadius);
            _interface.Add(command.FontSize);
            _interface.AddReference(command.Text);
            RecordTexture(_interface, command.Texture);
        }
    }
}
