/*
 * Turns the scene's cameras and renderers into raylib and rlgl draws, and copies render targets
 * back to CPU images. RenderFrame and on-demand calls both go through Render, which picks the
 * framebuffer and calls DrawCamera for the base camera and then its overlays. DrawCamera sorts
 * what the camera sees into opaque, transparent and particle lists, then draws them in that order;
 * DrawRuns and DrawBatch turn neighbouring items into single or instanced draws. The lists and the
 * weight buffer are scratch shared by all cameras, so one DrawCamera must finish before the next
 * starts. RenderFrame, Render and ReadPixels check for the window thread, and GL state changed for
 * a pass is put back before the pass ends.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;
using BlendMode = Popsmith.Platform.Rendering.BlendMode;
using Camera = Popsmith.Platform.Rendering.Camera;
using GpuMesh = Raylib_cs.Mesh;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// The window's renderer. At frame step 7 it draws every enabled base camera by depth (each followed by the
/// overlay cameras of its stack) into its render target or onto the screen, then hands the screen to the
/// interface painter. A camera asked to render on demand is drawn at once, whatever the frame is doing.
/// Opaque renderers that share a mesh and a surface go out as one instanced draw: on a software GL the
/// cost of a frame is mostly the number of draws and vertices.
/// </summary>
internal sealed unsafe class GpuRenderer : IRenderBackend, IRenderStage, IDisposable
{
    /// <summary>
    /// Shortest run drawn with instancing: three equal items cost three DrawMesh calls, four cost
    /// one instanced draw.
    /// </summary>
    private const int InstancingThreshold = 4;
    /// <summary>
    /// Also the length of _weights. On a mesh with 20 blend shapes, shapes 0 to 15 take effect and
    /// the rest are ignored.
    /// </summary>
    private const int MaxBlendShapes = 16;

    private readonly MeshShaderSet _shaders = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _visible = [];
    private readonly DrawItemList _opaque = new();
    private readonly DrawItemList _transparent = new();
    private readonly List<ParticleSystemRenderer> _particles = [];
    private readonly ParticlePainter _particlePainter;
    private readonly float[] _weights = new float[MaxBlendShapes];
    private readonly InstanceBatch _instances = new();
    /// <summary>
    /// Made by the first frame small enough to need it and then kept until Dispose. End and Resume
    /// are therefore also called in later frames that skipped Begin.
    /// </summary>
    private ScreenEdgeFilter? _edgeFilter;
    /// <summary>
    /// Holds the current camera's RenderUnlit while its renderers are collected; DrawCamera must
    /// set it before the first Collect.
    /// </summary>
    private bool _cameraUnlit;
    private bool _disposed;

    public GpuRenderer()
    {
        WindowThread.Check();
        _particlePainter = new ParticlePainter();
    }

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>Drawn onto the screen after the cameras (the screen interface).</summary>
    public Action? AfterCameras { get; set; }

    public GpuMeshCache Meshes => _meshes;

    public GpuTextures Textures => _textures;

    /// <summary>
    /// Up to this many pixels of drawing size the screen cameras' picture goes through the edge filter before
    /// the interface is drawn (0: never). Checked every frame, so a resized window gets the choice of its new size.
    /// </summary>
    public long FilteredUpToPixels { get; set; }

    /// <summary>The edge filter, once a frame has used it.</summary>
    internal ScreenEdgeFilter? EdgeFilter => _edgeFilter;

    /// <summary>Draw calls issued since the host last reset the count, for benchmarks.</summary>
    public long DrawCalls { get; set; }

    public void RenderFrame()
    {
        WindowThread.Check();
        var registry = Engine.Current.FindSystem<RenderRegistry>();
        if (registry is not null)
        {
            registry.GetCamerasByDepth(_cameras);
        }

        // A base camera on the screen clears all of it with its own colour; a second clear before it is a
        // whole pass over the pixels on a software GL.
        var screenCamera = AnyBaseCameraOnScreen();
        // Without a registry _cameras is empty, so this branch also covers an engine that has no
        // cameras to offer.
        if (!screenCamera)
        {
            ClearBackground(Raylib_cs.Color.Black);
        }
        else if ((long)GetRenderWidth() * GetRenderHeight() <= FilteredUpToPixels)
        {
            // The long product above cannot overflow as an int one could. With a limit of
            // 1,000,000 a 1280x720 window (921,600 pixels) is filtered and a 1920x1080 one
            // (2,073,600) is not.
            _edgeFilter ??= new ScreenEdgeFilter();
            _edgeFilter.Begin(GetRenderWidth(), GetRenderHeight());
        }

        if (registry is not null)
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                // Overlays are passed over here because Render draws them through the stack of
                // their base camera; an overlay that is in no stack does not appear in the frame.
                if (_cameras[i].RenderType == CameraRenderType.Base)
                {
                    Render(_cameras[i]);
                }
            }

            _cameras.Clear();
        }

        // Draws still queued in raylib's batch must reach the current framebuffer before the
        // filter ends, and the interface comes after End so that it stays unfiltered.
        Rlgl.DrawRenderBatchActive();
        _edgeFilter?.End();
        AfterCameras?.Invoke();
        _meshes.EndFrame();
        // The search for destroyed textures walks every cached entry, so it runs only on frames
        // whose count is a multiple of 120.
        if (Time.FrameCount % 120 == 0)
        {
            _textures.ReleaseDestroyed();
        }
    }

    private bool AnyBaseCameraOnScreen()
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].RenderType == CameraRenderType.Base && _cameras[i].TargetTexture is null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The target of the camera passed in decides where the whole stack lands; an overlay's own
    /// TargetTexture is not looked at. An overlay passed in directly is drawn over the existing
    /// colours, and its stack is ignored.
    /// </summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        WindowThread.Check();
        var target = camera.TargetTexture;
        if (target is not null)
        {
            BeginTextureMode(_textures.GetRenderTexture(target));
        }

        var isBase = camera.RenderType == CameraRenderType.Base;
        DrawCamera(camera, clear: isBase);
        if (isBase)
        {
            var stack = camera.CameraStack;
            for (var i = 0; i < stack.Count; i++)
            {
                var overlay = stack[i];
                // Stack entries may be null, disabled or of the wrong type; they are skipped
                // without ending the stack.
                if (overlay is not null && overlay.IsActiveAndEnabled && overlay.RenderType == CameraRenderType.Overlay)
                {
                    DrawCamera(overlay, clear: false);
                }
            }
        }

        if (target is not null)
        {
            EndTextureMode();
            target.MarkRendered();
            // EndTextureMode goes back to the window's framebuffer, which is not where a filtered
            // frame is being gathered, so the filter has to take over again before the next screen
            // camera draws.
            _edgeFilter?.Resume();
        }
    }

    /// <summary>
    /// Copies a rectangle, given in top-row-first coordinates, and drops the alpha. Pixels outside
    /// the source or the destination are skipped, so a rectangle hanging over an edge copies only
    /// its overlapping part. The whole texture is read back first, however small the rectangle is.
    /// </summary>
    public void ReadPixels(RenderTarget source, PixelRect rect, RgbImage destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        WindowThread.Check();
        // Queued draws are not in the texture until the batch is flushed, and would be missing
        // from the copy.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromTexture(_textures.GetRenderTexture(source).Texture);
        try
        {
            // GL hands the picture back bottom row first; the engine's images are top row first.
            var pixels = (byte*)image.Data;
            for (var row = 0; row < rect.Height; row++)
            {
                var sy = rect.Y + row;
                var dy = destY + row;
                // The cast turns a negative value into a huge one (-1 becomes 4,294,967,295), so
                // one comparison rejects both ends of the range.
                if ((uint)sy >= (uint)image.Height || (uint)dy >= (uint)destination.Height)
                {
                    continue;
                }

                var glRow = image.Height - 1 - sy;
                for (var column = 0; column < rect.Width; column++)
                {
                    var sx = rect.X + column;
                    var dx = destX + column;
                    if ((uint)sx >= (uint)image.Width || (uint)dx >= (uint)destination.Width)
                    {
                        continue;
                    }

                    // Four bytes per pixel. In an image 8 wide and 4 high, the engine's row 0 is
                    // GL row 3, so column 2 starts at byte (3 * 8 + 2) * 4 = 104.
                    var s = ((glRow * image.Width) + sx) * 4;
                    destination.SetPixel(dx, dy, pixels[s], pixels[s + 1], pixels[s + 2]);
                }
            }
        }
        finally
        {
            // The image is native memory that the garbage collector does not see, so it is freed
            // even when a pixel write throws.
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _particlePainter.Dispose();
        _instances.Dispose();
        _edgeFilter?.Dispose();
    }

    private void DrawCamera(Camera camera, bool clear)
    {
        // Flushing first keeps earlier queued draws from landing on top of the clear.
        Rlgl.DrawRenderBatchActive();
        if (clear)
        {
            ClearBackground(ToRaylib(camera.BackgroundColor));
        }
        else
        {
            // An overlay keeps the colours beneath it but starts with empty depth, so nearer
            // geometry of the base camera cannot hide it.
            GlDirect.ClearDepth();
        }

        var cameraPosition = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;
        _cameraUnlit = camera.RenderUnlit;
        Begin3D(camera);
        // Set again for each camera, because the view position is among the lighting uniforms.
        _shaders.SetLighting(Lighting, cameraPosition);

        var registry = Engine.Current.GetSystem<RenderRegistry>();
        registry.GetVisibleRenderers(camera, _visible);
        var frustum = new ViewFrustum(camera);
        _opaque.Clear();
        _transparent.Clear();
        for (var i = 0; i < _visible.Count; i++)
        {
            Collect(_visible[i], frustum, cameraPosition, cameraForward);
        }

        _visible.Clear();
        // Opaque items go first because they write the depth that see-through items are then
        // tested against.
        DrawOpaque();
        DrawTransparent();
        _particlePainter.Draw(_particles, camera, _textures);
        _particles.Clear();
        End3D();
    }

    /// <summary>
    /// Sorts one renderer into the lists by its type. Particle systems skip the frustum test here
    /// and are left out when they have no live particles; a renderer of any other type is ignored.
    /// </summary>
    private void Collect(Renderer renderer, in ViewFrustum frustum, Vector3 cameraPosition, Vector3 cameraForward)
    {
        switch (renderer)
        {
            case MeshRenderer meshRenderer:
                CollectMesh(renderer, meshRenderer.Mesh, null, renderer.LocalToWorldMatrix, frustum, cameraPosition, cameraForward);
                break;
            case SkinnedMeshRenderer skinned:
                CollectMesh(renderer, skinned.SharedMesh, skinned, renderer.LocalToWorldMatrix, frustum, cameraPosition, cameraForward);
                break;
            case SpriteRenderer sprite:
                CollectSprite(sprite, frustum, cameraPosition, cameraForward);
                break;
            case ParticleSystemRenderer particles when particles.ParticleSystem is { ParticleCount: > 0 }:
                _particles.Add(particles);
                break;
        }
    }

    private void CollectMesh(
        Renderer renderer,
        Popsmith.Platform.Rendering.Mesh? mesh,
        SkinnedMeshRenderer? skinned,
        Matrix4x4 world,
        in ViewFrustum frustum,
        Vector3 cameraPosition,
        Vector3 cameraForward)
    {
        if (mesh is null || mesh.VertexCount == 0 || mesh.Indices.Length == 0)
        {
            return;
        }

        var bounds = RenderMath.TransformBounds(mesh.Bounds, world);
        if (!frustum.MayContain(bounds))
        {
            return;
        }

        GpuMesh gpu;
        if (skinned is not null)
        {
            var count = Math.Min(mesh.BlendShapeCount, MaxBlendShapes);
            for (var s = 0; s < count; s++)
            {
                _weights[s] = skinned.GetBlendShapeWeight(s);
            }

            // The span covers scratch that the next skinned renderer overwrites, so the weights
            // are good only during this call.
            gpu = _meshes.Get(mesh, _weights.AsSpan(0, count));
        }
        else
        {
            gpu = _meshes.Get(mesh);
        }

        var blend = renderer.ResolveBlend();
        ref var item = ref blend == BlendMode.Opaque ? ref _opaque.Add() : ref _transparent.Add();
        item.Mesh = gpu;
        item.Transform = RaylibMatrix.FromEngine(world);
        item.BaseColor = renderer.ResolveBaseColor().ToVector4();
        item.BaseMapScaleOffset = renderer.ResolveBaseMapST();
        SetTexture(ref item, renderer.ResolveBaseMap());
        item.Unlit = _cameraUnlit || renderer.ResolveUnlit();
        item.Blend = blend;
        // A mirroring transform reverses the triangle winding: scale (-1, 1, 1) has determinant
        // -1, so front faces are culled to keep the visible side. A double-sided material takes
        // precedence over this.
        item.Cull = renderer.SharedMaterial is { DoubleSided: true } ? CullMode.None : world.GetDeterminant() < 0f ? CullMode.Front : CullMode.Back;
        // Depth is measured along the view direction, not as straight distance. From the origin
        // looking along (0, 0, 1), a centre at (3, 0, 5) has depth 5.
        item.ViewDepth = Vector3.Dot(bounds.Center - cameraPosition, cameraForward);
    }

    /// <summary>Sprites are flat unlit pictures seen from both sides, blended by their alpha unless authored opaque.</summary>
    private void CollectSprite(SpriteRenderer sprite, in ViewFrustum frustum, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var mesh = SpriteRenderer.QuadMesh;
        var world = sprite.SpriteMatrix;
        var bounds = RenderMath.TransformBounds(mesh.Bounds, world);
        if (!frustum.MayContain(bounds))
        {
            return;
        }

        // A sprite without a material falls back to alpha blending, so it goes to the transparent
        // list.
        var blend = sprite.SharedMaterial?.Blend ?? BlendMode.Alpha;
        ref var item = ref blend == BlendMode.Opaque ? ref _opaque.Add() : ref _transparent.Add();
        item.Mesh = _meshes.Get(mesh);
        item.Transform = RaylibMatrix.FromEngine(world);
        item.BaseColor = sprite.ResolveSpriteColor().ToVector4();
        item.BaseMapScaleOffset = sprite.ResolveBaseMapST();
        SetTexture(ref item, sprite.ResolveSpriteMap());
        item.Unlit = true;
        item.Blend = blend;
        item.Cull = CullMode.None;
        item.ViewDepth = Vector3.Dot(bounds.Center - cameraPosition, cameraForward);
    }

    private void SetTexture(ref DrawItem item, TextureSource? map)
    {
        // A missing or destroyed map becomes the default white texture, which HasBaseMap later
        // recognises to choose the shader without a texture fetch.
        var texture = map is not null && EngineObject.IsAlive(map) ? _textures.Get(map) : _textures.WhiteTexture;
        item.TextureId = texture.Id;
        item.TextureWidth = texture.Width;
        item.TextureHeight = texture.Height;
    }

    private void DrawOpaque()
    {
        // DrawRuns merges only neighbours, so equal batches must lie together; near items first
        // lets the depth test reject hidden pixels.
        _opaque.SortByBatchNearFirst();
        if (_opaque.Count == 0)
        {
            return;
        }

        Rlgl.DisableColorBlend();
        DrawRuns(_opaque.Items);
        Rlgl.EnableColorBlend();
    }

    private void DrawTransparent()
    {
        _transparent.SortFarToNear();
        if (_transparent.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Depth testing stays on, so opaque geometry still hides these items, but they write no
        // depth and cannot cut holes in one another.
        Rlgl.DisableDepthMask();
        DrawRuns(_transparent.Items);
        // The last batch may have left additive blending on, which would carry over into the
        // particles and the interface.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Neighbours in the sorted list that can share an instanced draw go out as one. Instances are drawn in
    /// their order, so see-through items keep their far-to-near blending within a run (a pile's shadows
    /// are one draw).
    /// </summary>
    private void DrawRuns(ReadOnlySpan<DrawItem> items)
    {
        // Items A A B A give runs of 2, 1 and 1: the last A is not joined to the first two, since
        // that would change the drawing order.
        var start = 0;
        while (start < items.Length)
        {
            var end = start + 1;
            while (end < items.Length && items[end].SharesBatchWith(items[start]))
            {
                end++;
            }

            DrawBatch(items[start..end]);
            start = end;
        }
    }

    private void DrawBatch(ReadOnlySpan<DrawItem> batch)
    {
        // Culling, blending, texture, shader and, for instancing, the mesh come from the first
        // item alone. SharesBatchWith must therefore tell apart items that differ in any of these.
        ref readonly var first = ref batch[0];
        ApplyCull(first.Cull);
        if (first.Blend != BlendMode.Opaque)
        {
            Rlgl.SetBlendMode(first.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }

        var texture = TextureOf(first);
        // Instanced drawing binds the mesh by its vertex array, so a mesh without one is drawn
        // item by item whatever the run's length.
        if (batch.Length < InstancingThreshold || first.Mesh.VaoId == 0)
        {
            var shader = _shaders.Get(first.Unlit, instanced: false, HasBaseMap(first));
            foreach (ref readonly var item in batch)
            {
                // Tint, offset and texture live in the shared shader and its material, so they
                // must be set before each DrawMesh or the item would take its predecessor's look.
                shader.SetSurface(item.BaseColor, item.BaseMapScaleOffset, texture);
                DrawMesh(item.Mesh, shader.Material, item.Transform);
                DrawCalls++;
            }

            return;
        }

        // Staging memory is reused between batches and may hold old values, so every reserved slot
        // is filled before Draw uploads it.
        var instances = _instances.Reserve(batch.Length);
        for (var i = 0; i < batch.Length; i++)
        {
            ref readonly var item = ref batch[i];
            instances[i] = new InstanceData
            {
                // Back from raylib's layout to the column-major one the attribute reads.
                Transform = Matrix4x4.Transpose(item.Transform),
                BaseColor = item.BaseColor,
                BaseMapScaleOffset = item.BaseMapScaleOffset,
            };
        }

        _instances.Draw(first.Mesh, _shaders.Get(first.Unlit, instanced: true, HasBaseMap(first)), texture, batch.Length);
        DrawCalls++;
    }

    private static bool HasBaseMap(in DrawItem item) => item.TextureId != Rlgl.GetTextureIdDefault();

    private static Texture2D TextureOf(in DrawItem item) => new()
    {
        Id = item.TextureId,
        Width = item.TextureWidth,
        Height = item.TextureHeight,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static void ApplyCull(CullMode cull)
    {
        switch (cull)
        {
            case CullMode.None:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                // In rlgl 0 culls front faces and 1 culls back faces.
                Rlgl.SetCullFace(0);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
        }
    }

    private static void Begin3D(Camera camera)
    {
        // Batched vertices are drawn with the matrices in force at the flush, so older ones must
        // go out before the camera's are loaded. Only the projection is pushed; End3D pops it and
        // resets the model-view to identity, so the two calls must be paired.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibMatrix.FromEngine(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibMatrix.FromEngine(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        // Whatever is still queued belongs to this camera and must be drawn before its matrices
        // and depth test are gone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // Items may have left culling off or reversed; later drawing gets back-face culling again.
        ApplyCull(CullMode.Back);
    }

    internal static Raylib_cs.Color ToRaylib(Popsmith.Platform.Rendering.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
