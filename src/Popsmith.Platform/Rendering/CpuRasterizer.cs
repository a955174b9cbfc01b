/*
 * Turns the renderers a camera sees into pixels on the processor. Draw takes the target's buffers
 * and the camera's matrices into fields, sorts the renderers into opaque and blended, and hands
 * each to DrawRenderer, which picks mesh, sprite or particle drawing. Triangles wholly beyond the
 * near plane go straight to FillFacing with screen places worked out per vertex; the rest pass
 * through DrawTriangle, which clips them and has Fill project the pieces. FillFacing tests each
 * pixel and Write blends it into the picture. The fields and scratch arrays are shared by all
 * these steps, so one instance can run only one Draw at a time.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Draws one camera's view of the visible renderers into a render target's CPU pixels: triangles clipped at
/// the near plane, sampled at pixel centres with a depth buffer, base colour times base map, lit per vertex
/// with the scene's light for lit materials (unlit for unlit materials, sprites, particles and cameras that
/// render unlit). Opaque renderers first, then alpha and additive ones from far to near without writing depth.
/// </summary>
internal sealed class CpuRasterizer
{
    // Boxes narrower than this many pixels are walked whole: narrowing costs more than it saves there.
    private const int MinimumNarrowedWidth = 6;

    /// <summary>
    /// Comparing y with x turns the order round, so the largest depth comes first.
    /// </summary>
    private static readonly Comparison<(float Depth, Renderer Renderer)> FarToNear = static (x, y) => y.Depth.CompareTo(x.Depth);

    /// <summary>
    /// Scratch list that Draw fills from the registry and empties at its end.
    /// </summary>
    private readonly List<Renderer> _visible = [];
    private readonly List<(float Depth, Renderer Renderer)> _blended = [];
    /// <summary>
    /// Cutting a triangle with one plane leaves at most four corners, so four slots are enough.
    /// </summary>
    private readonly ClipVertex[] _polygon = new ClipVertex[4];
    /// <summary>
    /// This and the next three arrays run parallel to the current mesh's positions. They grow
    /// together and never shrink, so entries past the current mesh's vertex count are left over
    /// from earlier meshes.
    /// </summary>
    private Vector4[] _clip = [];
    private ScreenVertex[] _screen = [];
    private Vector3[] _shadeMultiply = [];
    private Vector3[] _shadeAdd = [];
    private float[] _depth = [];
    private byte[] _pixels = [];
    private int _width;
    private int _height;
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private bool _cameraUnlit;
    /// <summary>
    /// Whether the current matrix mirrors; Faces reads it, so it must be set before any triangle of
    /// a mesh or particle system is drawn.
    /// </summary>
    private bool _mirrored;

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>Whether rows are narrowed to what the edges can let through; off walks every pixel of a triangle's box.</summary>
    internal bool NarrowsRows { get; init; } = true;

    public void Draw(Camera camera, RenderTarget target, bool clear)
    {
        _width = target.Width;
        _height = target.Height;
        _pixels = target.CpuBuffer;
        _depth = target.CpuDepth;

        // The depth is reset even when the colours are kept, so a camera drawn over an earlier
        // picture is not hidden by that picture's depths. Infinity lets the first depth at each
        // pixel pass.
        Array.Fill(_depth, float.PositiveInfinity);
        if (clear)
        {
            ClearColor(camera.BackgroundColor);
        }

        var registry = Engine.CurrentOrNull?.FindSystem<RenderRegistry>();
        // Without a registry there is nothing to draw, but the target has already had its depth
        // reset and, if asked, its colour cleared.
        if (registry is null)
        {
            return;
        }

        _viewProjection = camera.ViewMatrix * camera.GetProjectionMatrix(_width, _height);
        registry.GetVisibleRenderers(camera, _visible);
        _blended.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        _eye = eye;
        _cameraUnlit = camera.RenderUnlit;
        foreach (var renderer in _visible)
        {
            // Particles go with the blended renderers whatever their blend mode, because
            // DrawRenderer turns an opaque particle surface into an alpha one.
            if (renderer.ResolveBlend() == BlendMode.Opaque && renderer is not ParticleSystemRenderer)
            {
                DrawRenderer(renderer, camera);
            }
            else
            {
                // The sort depth is the distance of the renderer's origin along the camera's
                // forward. Whole renderers are ordered by it, not their single triangles.
                _blended.Add((Vector3.Dot(renderer.Transform.Position - eye, forward), renderer));
            }
        }

        // Sorts the list's own storage in place, so nothing may be added to the list while the
        // span is in use.
        CollectionsMarshal.AsSpan(_blended).Sort(FarToNear);
        foreach (var (_, renderer) in _blended)
        {
            DrawRenderer(renderer, camera);
        }

        // Emptied so that the lists do not keep renderers alive between draws.
        _visible.Clear();
        _blended.Clear();
    }

    private void DrawRenderer(Renderer renderer, Camera camera)
    {
        var material = renderer.SharedMaterial;
        // The camera's unlit setting overrides the renderer's own, and a renderer without a
        // material counts as single-sided.
        var surface = new Surface(
            renderer.ResolveBaseColor(),
            renderer.ResolveBaseMap(),
            renderer.ResolveBaseMapST(),
            renderer.ResolveBlend(),
            material?.DoubleSided ?? false,
            !_cameraUnlit && !renderer.ResolveUnlit());
        switch (renderer)
        {
            case MeshRenderer meshRenderer when meshRenderer.Mesh is { } mesh:
                // Skips all vertex work for a mesh whose box is out of view. The skinned case
                // below makes no such test, as deformed vertices need not stay inside the shared
                // mesh's bounds.
                if (InView(mesh.Bounds, meshRenderer.LocalToWorldMatrix * _viewProjection))
                {
                    DrawMesh(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, meshRenderer.LocalToWorldMatrix, surface);
                }

                break;
            case SkinnedMeshRenderer skinned when skinned.SharedMesh is { } mesh:
                DrawMesh(skinned.GetDeformedPositions(), skinned.GetDeformedNormals(), mesh.Uvs, mesh.Indices, skinned.LocalToWorldMatrix, surface);
                break;
            case SpriteRenderer sprite:
                var quad = SpriteRenderer.QuadMesh;
                // A sprite brings its own colour and map and shows from both sides, but keeps the
                // blend mode and the map scale and offset resolved above.
                var spriteSurface = surface with { Tint = sprite.ResolveSpriteColor(), Map = sprite.ResolveSpriteMap(), DoubleSided = true, Lit = false };
                DrawMesh(quad.Positions, quad.Normals, quad.Uvs, quad.Indices, sprite.SpriteMatrix, spriteSurface);
                break;
            case ParticleSystemRenderer particles when particles.ParticleSystem is { } system:
                // Opaque becomes alpha so that a particle's fading alpha has an effect and its
                // quad writes no depth that would hide the particles behind it.
                DrawParticles(system, camera, surface with { DoubleSided = true, Lit = false, Blend = surface.Blend == BlendMode.Opaque ? BlendMode.Alpha : surface.Blend });
                break;
        }
    }

    private void DrawMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Matrix4x4 localToWorld, in Surface surface)
    {
        var mvp = localToWorld * _viewProjection;

        // A mirroring scale turns the winding inside out.
        _mirrored = localToWorld.GetDeterminant() < 0f;
        // The length of one array stands for all four, so they must be replaced together.
        if (_clip.Length < positions.Length)
        {
            _clip = new Vector4[positions.Length];
            _screen = new ScreenVertex[positions.Length];
            _shadeMultiply = new Vector3[positions.Length];
            _shadeAdd = new Vector3[positions.Length];
        }

        // Shading needs one normal per vertex. Without them the factors below are one and zero,
        // and the lit path in FillFacing then leaves the colour unchanged.
        var lit = surface.Lit && normals.Length == positions.Length;
        for (var i = 0; i < positions.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(positions[i], 1f), mvp);
            _clip[i] = clip;

            // Worked out once for the vertex rather than once for each triangle that shares it.
            _screen[i] = ToScreen(clip);

            if (lit)
            {
                var world = Vector3.Transform(positions[i], localToWorld);
                var normal = Vector3.TransformNormal(normals[i], localToWorld);
                Lighting.Shade(_mirrored ? -normal : normal, Vector3.Normalize(_eye - world), out _shadeMultiply[i], out _shadeAdd[i]);
            }
            else
            {
                _shadeMultiply[i] = Vector3.One;
                _shadeAdd[i] = Vector3.Zero;
            }
        }

        // Stops before an incomplete last triple, so one or two leftover indices are ignored.
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            Vector4 ca = _clip[a], cb = _clip[b], cc = _clip[c];
            // One vertex short of the near plane is enough to send the triangle to the clipper.
            // Clipping makes new vertices, so the screen places stored per vertex cannot serve
            // there.
            if (!(ca.Z >= -ca.W && cb.Z >= -cb.W && cc.Z >= -cc.W))
            {
                DrawTriangle(Vertex(a, uvs), Vertex(b, uvs), Vertex(c, uvs), surface);
                continue;
            }

            // Wholly on the near side of the camera plane: the vertices' screen places are already known,
            // and a triangle facing away is dropped before its vertices are gathered.
            if (ca.W <= 0f || cb.W <= 0f || cc.W <= 0f)
            {
                continue;
            }

            ref readonly var sa = ref _screen[a];
            ref readonly var sb = ref _screen[b];
            ref readonly var sc = ref _screen[c];
            // The sign gives the winding on screen, and FillFacing uses the same value to scale
            // its weights.
            var area = Edge(sa.Pixel, sb.Pixel, sc.Pixel);
            if (Faces(area, surface))
            {
                FillFacing(Vertex(a, uvs), Vertex(b, uvs), Vertex(c, uvs), sa, sb, sc, area, surface);
            }
        }
    }

    /// <summary>
    /// Valid only after DrawMesh has filled the arrays for this mesh, and it needs a texture
    /// coordinate for each vertex an index names.
    /// </summary>
    private ClipVertex Vertex(int index, Vector2[] uvs) => new(_clip[index], uvs[index], _shadeMultiply[index], _shadeAdd[index]);

    /// <summary>False when the box lies wholly outside one side of the view.</summary>
    private static bool InView(Bounds local, Matrix4x4 mvp)
    {
        var min = local.Min;
        var max = local.Max;
        var outside = 0;
        for (var plane = 0; plane < 6; plane++)
        {
            // A plane rejects the box only if all eight corners lie beyond it; the corner loop
            // stops at the first one that does not. A box past a corner of the view may still
            // pass, which costs time but loses no picture.
            var allOut = true;
            for (var corner = 0; corner < 8 && allOut; corner++)
            {
                // The three bits of the corner number choose min or max per axis: corner 5, binary
                // 101, takes max X, min Y and max Z.
                var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                var c = Vector4.Transform(new Vector4(p, 1f), mvp);
                // Compares with w instead of dividing by it, so corners behind the camera, where w
                // is negative, are not flipped into view.
                allOut = plane switch
                {
                    0 => c.X < -c.W,
                    1 => c.X > c.W,
                    2 => c.Y < -c.W,
                    3 => c.Y > c.W,
                    4 => c.Z < -c.W,
                    _ => c.Z > c.W,
                };
            }

            if (allOut)
            {
                outside++;
            }
        }

        return outside == 0;
    }

    private void DrawParticles(ParticleSystem system, Camera camera, Surface surface)
    {
        // The camera's picture runs to the right along its -X. Building quads from this and the
        // camera's up turns them flat towards the view.
        var right = -camera.Transform.Right;
        var up = camera.Transform.Up;
        var tint = surface.Tint;
        _mirrored = false;
        foreach (var p in system.Particles)
        {
            var half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            var color = p.Color * tint;
            if (system.FadeOut)
            {
                // Alpha falls in a straight line with progress: 0.8 at progress 0.25 becomes 0.6,
                // and at progress 1 nothing is left.
                color = color with { A = color.A * (1f - p.Progress) };
            }

            var particleSurface = surface with { Tint = color };
            // The corners are already in world space, so only the view and projection apply.
            // Multiply one and add zero mean no lighting.
            var v0 = new ClipVertex(Vector4.Transform(new Vector4(p.Position - r - u, 1f), _viewProjection), new Vector2(0f, 0f), Vector3.One, Vector3.Zero);
            var v1 = new ClipVertex(Vector4.Transform(new Vector4(p.Position + r - u, 1f), _viewProjection), new Vector2(1f, 0f), Vector3.One, Vector3.Zero);
            var v2 = new ClipVertex(Vector4.Transform(new Vector4(p.Position + r + u, 1f), _viewProjection), new Vector2(1f, 1f), Vector3.One, Vector3.Zero);
            var v3 = new ClipVertex(Vector4.Transform(new Vector4(p.Position - r + u, 1f), _viewProjection), new Vector2(0f, 1f), Vector3.One, Vector3.Zero);
            // The two triangles share the diagonal from v0 to v2 and wind the same way.
            DrawTriangle(v0, v1, v2, particleSurface);
            DrawTriangle(v0, v2, v3, particleSurface);
        }
    }

    /// <summary>Clips against the near plane (z ≥ -w in clip space), then fills the one or two triangles left.</summary>
    private void DrawTriangle(ClipVertex a, ClipVertex b, ClipVertex c, in Surface surface)
    {
        var inA = a.Position.Z >= -a.Position.W;
        var inB = b.Position.Z >= -b.Position.W;
        var inC = c.Position.Z >= -c.Position.W;
        if (inA && inB && inC)
        {
            Fill(a, b, c, surface);
            return;
        }

        if (!inA && !inB && !inC)
        {
            return;
        }

        // Walks the edges in order so the kept corners form a ring. One vertex inside leaves three
        // corners; two inside, say a and b, leave four: a, b, the cut on bc and the cut on ca.
        var count = 0;
        ClipEdge(a, b, inA, inB, ref count);
        ClipEdge(b, c, inB, inC, ref count);
        ClipEdge(c, a, inC, inA, ref count);
        // Splits the ring into a fan from its first corner: three corners give one triangle, four
        // give two.
        for (var i = 1; i + 1 < count; i++)
        {
            Fill(_polygon[0], _polygon[i], _polygon[i + 1], surface);
        }
    }

    private void ClipEdge(ClipVertex from, ClipVertex to, bool fromIn, bool toIn, ref int count)
    {
        // Each edge adds only its starting vertex, since the next edge adds the other end;
        // otherwise corners would appear twice.
        if (fromIn)
        {
            _polygon[count++] = from;
        }

        if (fromIn != toIn && count < _polygon.Length)
        {
            // The two distances to the near plane lie on opposite sides of it, so their difference
            // is not zero and t stays within 0 to 1. With 3 and -1, t is 3 / 4. Blending before
            // the divide by w keeps texture coordinates right in perspective.
            var df = from.Position.Z + from.Position.W;
            var dt = to.Position.Z + to.Position.W;
            var t = df / (df - dt);
            _polygon[count++] = new ClipVertex(
                Vector4.Lerp(from.Position, to.Position, t),
                Vector2.Lerp(from.Uv, to.Uv, t),
                Vector3.Lerp(from.Multiply, to.Multiply, t),
                Vector3.Lerp(from.Add, to.Add, t));
        }
    }

    private void Fill(in ClipVertex a, in ClipVertex b, in ClipVertex c, in Surface surface)
    {
        // Must come before ToScreen, which divides by w.
        if (a.Position.W <= 0f || b.Position.W <= 0f || c.Position.W <= 0f)
        {
            return;
        }

        var sa = ToScreen(a.Position);
        var sb = ToScreen(b.Position);
        var sc = ToScreen(c.Position);
        var area = Edge(sa.Pixel, sb.Pixel, sc.Pixel);
        if (Faces(area, surface))
        {
            FillFacing(a, b, c, sa, sb, sc, area, surface);
        }
    }

    /// <summary>
    /// A front face has positive area, or negative area under a mirroring matrix. Zero area is
    /// refused even for double-sided surfaces, because FillFacing divides by it.
    /// </summary>
    private bool Faces(float area, in Surface surface) => area != 0f && ((area < 0f) == _mirrored || surface.DoubleSided);

    /// <summary>
    /// Expects an area that Faces has accepted and w above zero at all three vertices. The screen
    /// vertices must belong to the clip vertices in the same order.
    /// </summary>
    private void FillFacing(in ClipVertex a, in ClipVertex b, in ClipVertex c, in ScreenVertex sa, in ScreenVertex sb, in ScreenVertex sc, float area, in Surface surface)
    {
        var (pa, ia, za) = (sa.Pixel, sa.InverseW, sa.Z);
        var (pb, ib, zb) = (sb.Pixel, sb.InverseW, sb.Z);
        var (pc, ic, zc) = (sc.Pixel, sc.InverseW, sc.Z);
        // The pixel box is cut to the picture, which keeps the buffer indices in range. A triangle
        // wholly off one side ends with a minimum above its maximum and is dropped.
        var minX = Math.Max((int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))), 0);
        var maxX = Math.Min((int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))), _width - 1);
        var minY = Math.Max((int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))), 0);
        var maxY = Math.Min((int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))), _height - 1);
        if (minX > maxX || minY > maxY)
        {
            return;
        }

        // Keeps the sign of the area, so the weights inside come out positive for either winding
        // and add up to about one.
        var inverseArea = 1f / area;

        // A plain opaque colour is the same four bytes at every pixel: made once, not per pixel.
        var flat = surface.Map is null && !surface.Lit && surface.Blend == BlendMode.Opaque;
        var (flatR, flatG, flatB, flatA) = flat
            ? (ToByte(surface.Tint.R), ToByte(surface.Tint.G), ToByte(surface.Tint.B), ToByte(surface.Tint.A))
            : default;
        // Outside these sizes the weights could overflow or lose their sign, and a box a few pixels wide is
        // walked faster than narrowed: such a triangle walks its box.
        var narrow = NarrowsRows && maxX - minX >= MinimumNarrowedWidth && MathF.Abs(area) is > 1e-20f and < 1e20f;
        // Inside the triangle the edge functions carry the sign of the area.
        var inside = area > 0f ? 1.0 : -1.0;
        // Edge A runs from b to c, opposite a, so its value is the weight of a; B and C follow the
        // same pattern.
        var riseA = pc.Y - pb.Y;
        var riseB = pa.Y - pc.Y;
        var riseC = pb.Y - pa.Y;
        var edgeA = new RowSpan(pb, pc, inside);
        var edgeB = new RowSpan(pc, pa, inside);
        var edgeC = new RowSpan(pa, pb, inside);
        for (var y = minY; y <= maxY; y++)
        {
            var rowY = y + 0.5f;
            var from = minX;
            var to = maxX;
            // An empty span skips the row. The weight test below still decides on each remaining
            // pixel, so narrowing may only leave out pixels which that test would refuse.
            if (narrow && (!edgeA.Narrow(rowY, ref from, ref to) || !edgeB.Narrow(rowY, ref from, ref to) || !edgeC.Narrow(rowY, ref from, ref to)))
            {
                continue;
            }

            // Each edge function as Edge(from, to, p) computes it, its row's half worked out once per row:
            // the same float operations in the same order, so the same weights to the bit.
            var rowA = (pc.X - pb.X) * (rowY - pb.Y);
            var rowB = (pa.X - pc.X) * (rowY - pc.Y);
            var rowC = (pb.X - pa.X) * (rowY - pa.Y);
            // The buffer starts with the top row while y counts from the bottom: at height 100, y
            // 0 lands in row 99.
            var rowStart = (_height - 1 - y) * _width;
            for (var x = from; x <= to; x++)
            {
                var px = x + 0.5f;
                var wa = (rowA - (riseA * (px - pb.X))) * inverseArea;
                var wb = (rowB - (riseB * (px - pc.X))) * inverseArea;
                var wc = (rowC - (riseC * (px - pa.X))) * inverseArea;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }

                // Depth after the divide by w changes evenly across the screen, so the plain
                // weights are right for it.
                var z = (wa * za) + (wb * zb) + (wc * zc);
                // Cuts what lies beyond the far plane, which the clipper does not handle.
                if (z < -1f || z > 1f)
                {
                    continue;
                }

                var index = rowStart + x;
                // At equal depth the earlier pixel stays. Blended surfaces are tested here too, so
                // opaque ones in front hide them.
                if (z >= _depth[index])
                {
                    continue;
                }

                if (flat)
                {
                    // Does what Write does for an opaque colour, with the bytes made beforehand.
                    _depth[index] = z;
                    var o = index * 4;
                    _pixels[o] = flatR;
                    _pixels[o + 1] = flatG;
                    _pixels[o + 2] = flatB;
                    _pixels[o + 3] = flatA;
                    continue;
                }

                var color = surface.Tint;
                if (surface.Map is { } map)
                {
                    // Texture coordinates do not change evenly on screen, so they are weighted by
                    // 1 / w and divided by the sum. Halfway between u 0 at w 1 and u 1 at w 3,
                    // this gives (1/6) / (2/3) = 0.25, not 0.5.
                    var w = (wa * ia) + (wb * ib) + (wc * ic);
                    var uv = ((a.Uv * (wa * ia)) + (b.Uv * (wb * ib)) + (c.Uv * (wc * ic))) / w;
                    var st = surface.ST;
                    // X and Y of ST scale the coordinate, Z and W shift it: 0.5 with scale 2 and
                    // shift 0.25 samples at 1.25.
                    color *= map.Sample(new Vector2((uv.X * st.X) + st.Z, (uv.Y * st.Y) + st.W));
                }

                if (surface.Lit)
                {
                    var multiply = (a.Multiply * wa) + (b.Multiply * wb) + (c.Multiply * wc);
                    var add = (a.Add * wa) + (b.Add * wb) + (c.Add * wc);
                    // The added light comes after tint and map, so they do not colour it; alpha is
                    // left alone.
                    color = new Color((color.R * multiply.X) + add.X, (color.G * multiply.Y) + add.Y, (color.B * multiply.Z) + add.Z, color.A);
                }

                Write(index, color, surface.Blend, z);
            }
        }
    }

    private void Write(int index, Color color, BlendMode blend, float z)
    {
        var o = index * 4;
        switch (blend)
        {
            case BlendMode.Opaque:
                // Only opaque pixels record their depth, so blended surfaces do not hide one
                // another.
                _depth[index] = z;
                Store(o, color.R, color.G, color.B, color.A);
                break;
            case BlendMode.Alpha:
                {
                    // The new colour covers k of the old one: 1 at alpha 0.25 over a stored 51
                    // (0.2) gives 0.25 + 0.15 = 0.4, stored as 102.
                    var k = Math.Clamp(color.A, 0f, 1f);
                    Store(
                        o,
                        (color.R * k) + (_pixels[o] / 255f * (1f - k)),
                        (color.G * k) + (_pixels[o + 1] / 255f * (1f - k)),
                        (color.B * k) + (_pixels[o + 2] / 255f * (1f - k)),
                        k + (_pixels[o + 3] / 255f * (1f - k)));
                    break;
                }

            case BlendMode.Additive:
                {
                    // Light adds to what is there and the picture's alpha stays. A sum above one,
                    // such as 0.8 + 0.5, is cut to 255 when stored.
                    var k = Math.Clamp(color.A, 0f, 1f);
                    Store(
                        o,
                        (_pixels[o] / 255f) + (color.R * k),
                        (_pixels[o + 1] / 255f) + (color.G * k),
                        (_pixels[o + 2] / 255f) + (color.B * k),
                        _pixels[o + 3] / 255f);
                    break;
                }
        }
    }

    private void Store(int offset, float r, float g, float b, float a)
    {
        _pixels[offset] = ToByte(r);
        _pixels[offset + 1] = ToByte(g);
        _pixels[offset + 2] = ToByte(b);
        _pixels[offset + 3] = ToByte(a);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    /// <summary>Pixel coordinates with y up, as the screen counts them (rows are flipped only when written), and depth.</summary>
    private ScreenVertex ToScreen(Vector4 clip)
    {
        // DrawMesh converts every vertex, even with w zero or below. Float division does not
        // throw, and such results go unread because their triangles are clipped or dropped first.
        var inverseW = 1f / clip.W;
        return new ScreenVertex(ToPixel(clip, inverseW), inverseW, clip.Z * inverseW);
    }

    /// <summary>
    /// Maps -1..1 to 0..size: at width 200, x 0.5 lands on pixel 150.
    /// </summary>
    private Vector2 ToPixel(Vector4 clip, float inverseW) =>
        new(((clip.X * inverseW) + 1f) * 0.5f * _width, ((clip.Y * inverseW) + 1f) * 0.5f * _height);

    /// <summary>
    /// Twice the signed area of the triangle a, b, p, positive when it runs counter-clockwise with
    /// y up: (0,0), (4,0), (0,3) gives 12.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private void ClearColor(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        ReadOnlySpan<byte> one = [r, g, b, a];
        // Fills a whole pixel at a time. Reading the four bytes as one number and writing it back
        // on the same machine keeps their order.
        MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan()).Fill(MemoryMarshal.Read<uint>(one));
    }

    /// <summary>A vertex in clip space with its texture coordinate and its lit colour as base × multiply + add.</summary>
    private readonly record struct ClipVertex(Vector4 Position, Vector2 Uv, Vector3 Multiply, Vector3 Add);

    /// <summary>A vertex in front of the camera as the screen sees it: its pixel, 1 / w, and its depth z / w.</summary>
    private readonly record struct ScreenVertex(Vector2 Pixel, float InverseW, float Z);

    /// <summary>
    /// What a triangle is drawn with, resolved once per renderer; sprites and particles change
    /// their own copy of it.
    /// </summary>
    private readonly record struct Surface(Color Tint, TextureSource? Map, Vector4 ST, BlendMode Blend, bool DoubleSided, bool Lit);
}
