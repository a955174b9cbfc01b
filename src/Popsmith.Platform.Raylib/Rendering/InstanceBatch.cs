using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>What one copy of a mesh carries in an instanced draw: where it is, its tint and its base map's place.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Column-major, as GL reads a mat4 attribute: the engine's own row-vector layout is exactly that.</summary>
    public Matrix4x4 Transform;
    public Vector4 BaseColor;
    public Vector4 BaseMapScaleOffset;

    public static readonly int Size = Marshal.SizeOf<InstanceData>();
}

/// <summary>
/// Draws many copies of one mesh in one call, each with its own transform, tint and base-map offset. Raylib's
/// own instanced draw passes only transforms (so copies had to share a colour and an offset, and a hundred
/// domes, each at its own place in one picture, cost a hundred draws) and makes a vertex buffer per
/// call; this one keeps one buffer, grown as needed, and fills it with every instance's values.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int TransformLocation = 8;
    private const int BaseColorLocation = 12;
    private const int BaseMapLocation = 13;
    private const int GlFloat = 0x1406;

    private InstanceData[] _data = new InstanceData[256];
    private uint _buffer;
    private int _bufferCapacity;

    /// <summary>Room for this many instances in the staging array; the caller fills <see cref="Data"/>.</summary>
    public Span<InstanceData> Reserve(int count)
    {
        if (_data.Length < count)
        {
            _data = new InstanceData[Math.Max(count, _data.Length * 2)];
        }

        return _data.AsSpan(0, count);
    }

    /// <summary>Draws the first <paramref name="count"/> reserved instances of the mesh with the instanced shader.</summary>
    public void Draw(GpuMesh mesh, MeshShader shader, Texture2D texture, int count)
    {
        Upload(count);

        Rlgl.EnableShader(shader.Shader.Id);
        var locations = shader.Shader.Locs;
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        var mvpLocation = locations[(int)ShaderLocationIndex.MatrixMvp];
        if (mvpLocation >= 0)
        {
            Rlgl.SetUniformMatrix(mvpLocation, mvp);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        var samplerLocation = locations[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLocation >= 0)
        {
            var slot = 0;
            Rlgl.SetUniform(samplerLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        for (var column = 0; column < 4; column++)
        {
            BindAttribute(TransformLocation + column, column * 16);
        }

        BindAttribute(BaseColorLocation, 64);
        BindAttribute(BaseMapLocation, 80);
        Rlgl.DisableVertexBuffer();

        if (mesh.Indices is not null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _bufferCapacity = 0;
        }
    }

    private static void BindAttribute(int location, int offset)
    {
        var index = (uint)location;
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, GlFloat, false, InstanceData.Size, offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    private void Upload(int count)
    {
        fixed (InstanceData* data = _data)
        {
            if (_buffer == 0 || _bufferCapacity < count)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }

                _bufferCapacity = _data.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _bufferCapacity * InstanceData.Size, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, count * InstanceData.Size, 0);
            }
        }
    }
}
