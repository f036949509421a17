using Engine.Rendering;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws a <see cref="QuadBatch"/> run with one rlgl draw: the quads' vertices go to one dynamic vertex
/// buffer in one upload and are drawn as indexed triangles with raylib's default shader, under raylib's
/// current matrices, blending and scissor.
/// </summary>
internal sealed unsafe class RaylibBatchSink : IQuadBatchSink, IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ibo;
    private readonly int _capacityQuads;

    public RaylibBatchSink(int capacityQuads)
    {
        _capacityQuads = capacityQuads;
        var indices = new ushort[capacityQuads * 6];
        for (var q = 0; q < capacityQuads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        var stride = sizeof(BatchVertex);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacityQuads * 4 * stride, true);
        // Attribute locations of raylib's default shader: position 0, texture coordinate 1, colour 3.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices) _ibo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Set when something was drawn through raylib's own batch since the last run: it is sent first, so the order holds.</summary>
    public bool RaylibBatchPending { get; set; }

    public void Submit(uint texture, ReadOnlySpan<BatchVertex> vertices)
    {
        if (RaylibBatchPending)
        {
            Rlgl.DrawRenderBatchActive();
            RaylibBatchPending = false;
        }
        var quads = Math.Min(_capacityQuads, vertices.Length / 4);
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        fixed (BatchVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, quads * 4 * sizeof(BatchVertex), 0);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ibo);
    }
}
