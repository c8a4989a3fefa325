using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.Raylib;

/// <summary>A vertex of the 3D scene as the GPU reads it: place and colour, 16 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SceneVertex(Vector3 position, Rgba colour)
{
    public Vector3 Position = position;
    public byte R = colour.R, G = colour.G, B = colour.B, A = colour.A;
}

/// <summary>
/// The 3D scene's quads for one frame, written into arrays of our own and drawn through our own
/// vertex buffer and a quad index buffer made once: one upload a frame and one draw call for each
/// run of quads drawn with the same blending and depth writes. Handing every vertex to raylib's
/// batch instead costs two native calls a vertex and a second copy. Where the buffers cannot be
/// made (no vertex arrays, no plain colour shader), the same quads go through raylib's batch.
/// </summary>
internal sealed class SceneBatch : IDisposable
{
    private const int VertexSize = 16;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>Indices are 16-bit: one draw call reaches at most this many vertices.</summary>
    private const int MostQuadsADraw = 65536 / 4;

    private SceneVertex[] _vertices = new SceneVertex[4096];
    private int _count;
    private Run[] _runs = new Run[16];
    private int _runCount;
    private bool _blend = true, _depthWrite = true;

    private uint _shaderId, _vertexArray, _vertexBuffer, _indexBuffer;
    private int _mvpLocation, _positionLocation, _colourLocation;
    private int _bufferCapacity; // vertices the vertex buffer holds
    private int _indexQuads;     // quads the index buffer reaches: what one draw call can take
    private int _attributeBase;  // first vertex the attributes point at

    private record struct Run(int Start, int Count, bool Blend, bool DepthWrite);

    /// <summary>Vertices written this frame so far.</summary>
    public int Count => _count;

    /// <summary>Whether the quads are drawn through our own buffers (else through raylib's batch).</summary>
    public bool HasBuffers => _vertexArray != 0;

    /// <summary>Makes the buffers, once the window is open; without them the batch draws through raylib's.</summary>
    public unsafe void Open(PlainColourShader shader)
    {
        if (shader.Id == 0) return;
        int mvp = shader.UniformLocation("mvp");
        int position = shader.AttributeLocation("vertexPosition"), colour = shader.AttributeLocation("vertexColor");
        if (mvp < 0 || position < 0 || colour < 0) return;
        uint vertexArray = Rlgl.LoadVertexArray();
        if (vertexArray == 0) return; // no vertex arrays: raylib's batch it is
        (_shaderId, _mvpLocation, _positionLocation, _colourLocation) = (shader.Id, mvp, position, colour);

        Rlgl.EnableVertexArray(vertexArray);
        uint vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertices.Length * VertexSize, true);
        int indexQuads = IndexQuadsFor(_vertices.Length);
        uint indexBuffer = LoadQuadIndices(indexQuads);
        if (vertexBuffer == 0 || indexBuffer == 0)
        {
            Rlgl.DisableVertexArray();
            if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
            if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
            Rlgl.UnloadVertexArray(vertexArray);
            Rlgl.DisableVertexBuffer();
            return;
        }
        (_vertexArray, _vertexBuffer, _indexBuffer, _bufferCapacity, _indexQuads) = (vertexArray, vertexBuffer, indexBuffer, _vertices.Length, indexQuads);
        PointAttributes(0);
        Rlgl.EnableVertexAttribute((uint)_positionLocation);
        Rlgl.EnableVertexAttribute((uint)_colourLocation);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    // As many quads as the vertex buffer holds, up to what 16-bit indices reach: the driver keeps the
    // index buffer for good, and a scene's first frames need far fewer than the most.
    private static int IndexQuadsFor(int vertices) => Math.Min(MostQuadsADraw, vertices / 4);

    /// <summary>The index buffer of <paramref name="quads"/> quads, two triangles each, a-b-c and a-c-d,
    /// as raylib's batch draws its quads (bound to the vertex array that is bound). The indices are
    /// made outside the managed heap, which would keep their room after start-up.</summary>
    private static unsafe uint LoadQuadIndices(int quads)
    {
        int count = quads * 6;
        var indices = (ushort*)NativeMemory.Alloc((nuint)count, sizeof(ushort));
        try
        {
            for (int q = 0; q < quads; q++)
            {
                ushort first = (ushort)(q * 4);
                var quad = indices + q * 6;
                quad[0] = first; quad[1] = (ushort)(first + 1); quad[2] = (ushort)(first + 2);
                quad[3] = first; quad[4] = (ushort)(first + 2); quad[5] = (ushort)(first + 3);
            }
            return Rlgl.LoadVertexBufferElement(indices, count * sizeof(ushort), false);
        }
        finally
        {
            NativeMemory.Free(indices);
        }
    }

    /// <summary>Starts a frame's 3D scene: no quads yet, blending on and depth writes on.</summary>
    public void Begin()
    {
        _count = 0;
        _runCount = 0;
        _blend = _depthWrite = true;
    }

    /// <summary>Whether the quads that follow are blended over what is drawn (off for opaque ones:
    /// the colour is the same, but a software renderer reads and mixes every pixel for it).</summary>
    public void SetBlend(bool on)
    {
        if (on == _blend) return;
        EndRun();
        _blend = on;
    }

    /// <summary>Whether the quads that follow write their depth (off for particles, so they do not hide one another).</summary>
    public void SetDepthWrite(bool on)
    {
        if (on == _depthWrite) return;
        EndRun();
        _depthWrite = on;
    }

    /// <summary>A quad of one colour, drawn as the triangles a-b-c and a-c-d.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba colour)
    {
        var quad = Reserve();
        quad[0] = new SceneVertex(a, colour);
        quad[1] = new SceneVertex(b, colour);
        quad[2] = new SceneVertex(c, colour);
        quad[3] = new SceneVertex(d, colour);
    }

    /// <summary>A quad whose corners have colours of their own, drawn as the triangles a-b-c and a-c-d.</summary>
    public void Quad(in SceneVertex a, in SceneVertex b, in SceneVertex c, in SceneVertex d)
    {
        var quad = Reserve();
        quad[0] = a; quad[1] = b; quad[2] = c; quad[3] = d;
    }

    private Span<SceneVertex> Reserve()
    {
        if (_count + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2); // only when a frame needs more than ever before
        var quad = _vertices.AsSpan(_count, 4);
        _count += 4;
        return quad;
    }

    private void EndRun()
    {
        int start = _runCount == 0 ? 0 : _runs[_runCount - 1].Start + _runs[_runCount - 1].Count;
        if (_count == start) return;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run(start, _count - start, _blend, _depthWrite);
    }

    /// <summary>
    /// Draws the frame's quads with <paramref name="mvp"/> (raylib's model-view times projection),
    /// inside 3D mode, after raylib's own batch was drawn. Leaves blending and depth writes on, and
    /// raylib's vertex array, buffers and shader as they were, for what raylib draws next.
    /// </summary>
    public void Draw(Matrix4x4 mvp)
    {
        EndRun();
        if (_runCount == 0) return;
        if (HasBuffers) DrawThroughBuffers(mvp);
        else DrawThroughRaylib();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    private unsafe void DrawThroughBuffers(Matrix4x4 mvp)
    {
        Rlgl.EnableVertexArray(_vertexArray);
        if (_count > _bufferCapacity) Grow();
        fixed (SceneVertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vertexBuffer, data, _count * VertexSize, 0);
        Rlgl.EnableShader(_shaderId);
        Rlgl.SetUniformMatrix(_mvpLocation, mvp);
        for (int r = 0; r < _runCount; r++)
        {
            var run = _runs[r];
            SetState(run.Blend, run.DepthWrite);
            for (int first = run.Start, end = run.Start + run.Count; first < end; first += _indexQuads * 4)
            {
                int vertices = Math.Min(end - first, _indexQuads * 4);
                // The quad indices reach the first vertices the attributes point at (65536 at most).
                if (first < _attributeBase || first + vertices > _attributeBase + _indexQuads * 4) PointAttributes(first);
                Rlgl.DrawVertexArrayElements((first - _attributeBase) / 4 * 6, vertices / 4 * 6, null);
            }
        }
        if (_attributeBase != 0) PointAttributes(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader(); // raylib's batch sets its own shader again when it draws
    }

    /// <summary>A vertex buffer big enough for this frame, its attributes pointed at it (the vertex array is bound).</summary>
    private unsafe void Grow()
    {
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        _bufferCapacity = _vertices.Length;
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity * VertexSize, true);
        if (IndexQuadsFor(_bufferCapacity) > _indexQuads)
        {
            Rlgl.UnloadVertexBuffer(_indexBuffer);
            _indexQuads = IndexQuadsFor(_bufferCapacity);
            _indexBuffer = LoadQuadIndices(_indexQuads);
        }
        PointAttributes(0);
    }

    private void PointAttributes(int firstVertex)
    {
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        int offset = firstVertex * VertexSize;
        Rlgl.SetVertexAttribute((uint)_positionLocation, 3, GlFloat, false, VertexSize, offset);
        Rlgl.SetVertexAttribute((uint)_colourLocation, 4, GlUnsignedByte, true, VertexSize, offset + 12);
        _attributeBase = firstVertex;
    }

    private void DrawThroughRaylib()
    {
        for (int r = 0; r < _runCount; r++)
        {
            var run = _runs[r];
            Rlgl.DrawRenderBatchActive();
            SetState(run.Blend, run.DepthWrite);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = run.Start; i < run.Start + run.Count; i++)
            {
                ref readonly var v = ref _vertices[i];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void SetState(bool blend, bool depthWrite)
    {
        if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    /// <summary>Frees the buffers; call before the window closes.</summary>
    public void Dispose()
    {
        if (_vertexArray == 0) return;
        Rlgl.UnloadVertexBuffer(_vertexBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vertexArray);
        _vertexArray = _vertexBuffer = _indexBuffer = 0;
    }
}
