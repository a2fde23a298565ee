using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>
/// Vertex and index buffers refilled for every draw, one set per size class. Software GL draws a long run of
/// small buffers faster than one huge buffer, so a large batch is cut into chunks of at most
/// <see cref="ChunkIndices"/> indices, each drawn from the smallest class that holds it.
/// </summary>
internal sealed unsafe class GlStreamBuffers : IDisposable
{
    /// <summary>2048 quads.</summary>
    public const int ChunkIndices = 2048 * 6;

    private static readonly int[] classVertices = [256, 1024, 8192];

    private sealed class SizeClass
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int VertexCapacity;
        public int IndexCapacity;
    }

    private readonly GL gl;
    private readonly SizeClass[] classes;
    private SizeClass? oversize;
    private readonly uint[] rebased = new uint[ChunkIndices];

    public GlStreamBuffers(GL gl)
    {
        this.gl = gl;
        classes = new SizeClass[classVertices.Length];
        for (var i = 0; i < classes.Length; i++)
            classes[i] = Create(classVertices[i], Math.Min(ChunkIndices, classVertices[i] * 3));
    }

    public long DrawCalls { get; private set; }

    /// <summary>Draws indices [start, start + count) of the list, chunk by chunk.</summary>
    public void Draw(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, int start, int count)
    {
        var end = start + count;
        for (var at = start; at < end; at += ChunkIndices)
        {
            var n = Math.Min(ChunkIndices, end - at);
            // Keep whole triangles in a chunk.
            n -= n % 3;
            if (n == 0)
                break;
            DrawChunk(vertices, indices.Slice(at, n));
        }
    }

    private void DrawChunk(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> chunk)
    {
        int min = int.MaxValue, max = -1;
        foreach (var i in chunk)
        {
            if (i < min)
                min = i;
            if (i > max)
                max = i;
        }
        if (min < 0 || max >= vertices.Length)
            throw new InvalidOperationException($"draw list: index {(min < 0 ? min : max)} is outside its {vertices.Length} vertices");
        var vertexCount = max - min + 1;
        var target = Pick(vertexCount, chunk.Length);
        for (var k = 0; k < chunk.Length; k++)
            rebased[k] = (uint)(chunk[k] - min);

        gl.BindVertexArray(target.Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, target.Vbo);
        // Orphan the old storage so the driver need not wait for the previous draw from it.
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(target.VertexCapacity * sizeof(DrawVertex)), null, BufferUsageARB.StreamDraw);
        fixed (DrawVertex* v = &vertices[min])
            gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(vertexCount * sizeof(DrawVertex)), v);
        gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(target.IndexCapacity * sizeof(uint)), null, BufferUsageARB.StreamDraw);
        fixed (uint* ix = rebased)
            gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(chunk.Length * sizeof(uint)), ix);
        gl.DrawElements(PrimitiveType.Triangles, (uint)chunk.Length, DrawElementsType.UnsignedInt, null);
        DrawCalls++;
    }

    private SizeClass Pick(int vertexCount, int indexCount)
    {
        foreach (var c in classes)
        {
            if (c.VertexCapacity >= vertexCount && c.IndexCapacity >= indexCount)
                return c;
        }
        // A mesh whose indices reach far apart needs more vertices than any class; grow one for it.
        if (oversize == null || oversize.VertexCapacity < vertexCount)
        {
            if (oversize != null)
                Delete(oversize);
            oversize = Create(Math.Max(vertexCount, classVertices[^1] * 2), ChunkIndices);
        }
        return oversize;
    }

    private SizeClass Create(int vertexCapacity, int indexCapacity)
    {
        var c = new SizeClass
        {
            Vao = gl.GenVertexArray(),
            Vbo = gl.GenBuffer(),
            Ebo = gl.GenBuffer(),
            VertexCapacity = vertexCapacity,
            IndexCapacity = indexCapacity,
        };
        gl.BindVertexArray(c.Vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, c.Vbo);
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertexCapacity * sizeof(DrawVertex)), null, BufferUsageARB.StreamDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, c.Ebo);
        gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indexCapacity * sizeof(uint)), null, BufferUsageARB.StreamDraw);
        var stride = (uint)sizeof(DrawVertex);
        gl.EnableVertexAttribArray(GlProgram.PositionAttribute);
        gl.VertexAttribPointer(GlProgram.PositionAttribute, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        gl.EnableVertexAttribArray(GlProgram.TexcoordAttribute);
        gl.VertexAttribPointer(GlProgram.TexcoordAttribute, 2, VertexAttribPointerType.Float, false, stride, (void*)8);
        gl.EnableVertexAttribArray(GlProgram.ColorAttribute);
        gl.VertexAttribPointer(GlProgram.ColorAttribute, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)16);
        gl.BindVertexArray(0);
        return c;
    }

    private void Delete(SizeClass c)
    {
        gl.DeleteVertexArray(c.Vao);
        gl.DeleteBuffer(c.Vbo);
        gl.DeleteBuffer(c.Ebo);
    }

    public void Dispose()
    {
        foreach (var c in classes)
            Delete(c);
        if (oversize != null)
            Delete(oversize);
    }
}
