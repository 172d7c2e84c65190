using System.Runtime.InteropServices;

namespace Engine.Desktop.Graphics;

/// <summary>
/// Collects quads, each two triangles of four corners, and draws them in as few calls as the textures allow: the
/// batch is drawn when the texture changes, when it is full, and before anything that changes how the next quads are
/// drawn (a clip, the end of the frame). A rotation set with <see cref="Rotate"/> turns the corners on the CPU, so a
/// rotated quad shares the batch with the rest.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _quads;
    private uint _texture;
    private bool _rotated;
    private float _cos = 1;
    private float _sin;
    private Vector2 _centre;

    public QuadBatch()
    {
        uint id;
        Gl.GenVertexArrays(1, &id);
        _vao = id;
        Gl.BindVertexArray(_vao);
        Gl.GenBuffers(1, &id);
        _vbo = id;
        Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
        Gl.BufferData(Gl.ArrayBuffer, _vertices.Length * sizeof(Vertex), null, Gl.StreamDraw);
        var stride = sizeof(Vertex);
        Gl.EnableVertexAttribArray(ShapeShader.PositionAttribute);
        Gl.VertexAttribPointer(ShapeShader.PositionAttribute, 3, Gl.Float, 0, stride, 0);
        Gl.EnableVertexAttribArray(ShapeShader.TexCoordAttribute);
        Gl.VertexAttribPointer(ShapeShader.TexCoordAttribute, 2, Gl.Float, 0, stride, 12);
        Gl.EnableVertexAttribArray(ShapeShader.ColorAttribute);
        Gl.VertexAttribPointer(ShapeShader.ColorAttribute, 4, Gl.UnsignedByte, 1, stride, 20);
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        Gl.GenBuffers(1, &id);
        _ebo = id;
        Gl.BindBuffer(Gl.ElementArrayBuffer, _ebo);
        fixed (ushort* p = indices) Gl.BufferData(Gl.ElementArrayBuffer, indices.Length * sizeof(ushort), p, Gl.StaticDraw);
        Gl.BindVertexArray(0);
    }

    /// <summary>Turns the quads that follow by <paramref name="degrees"/> (clockwise on screen) about <paramref name="centre"/>.</summary>
    public void Rotate(float degrees, Vector2 centre)
    {
        var radians = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(radians);
        _sin = MathF.Sin(radians);
        _centre = centre;
        _rotated = true;
    }

    /// <summary>The quads that follow are not turned.</summary>
    public void ResetRotation() => _rotated = false;

    /// <summary>
    /// Adds the quad over the rectangle (x0, y0)–(x1, y1) in framebuffer pixels, its texture coordinates running from
    /// (u0, v0) at the top left to (u1, v1) at the bottom right, with the shape code <paramref name="z"/>.
    /// </summary>
    public void Add(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float z, uint rgba)
    {
        if (texture != _texture || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        var at = _quads * 4;
        Put(at, x0, y0, z, u0, v0, rgba);
        Put(at + 1, x0, y1, z, u0, v1, rgba);
        Put(at + 2, x1, y1, z, u1, v1, rgba);
        Put(at + 3, x1, y0, z, u1, v0, rgba);
        _quads++;
    }

    private void Put(int index, float x, float y, float z, float u, float v, uint rgba)
    {
        if (_rotated)
        {
            var dx = x - _centre.X;
            var dy = y - _centre.Y;
            x = _centre.X + dx * _cos - dy * _sin;
            y = _centre.Y + dx * _sin + dy * _cos;
        }
        ref var vertex = ref _vertices[index];
        vertex.X = x;
        vertex.Y = y;
        vertex.Z = z;
        vertex.U = u;
        vertex.V = v;
        vertex.Rgba = rgba;
    }

    /// <summary>Draws the quads collected so far.</summary>
    public void Flush()
    {
        if (_quads == 0) return;
        Gl.BindVertexArray(_vao);
        Gl.BindBuffer(Gl.ArrayBuffer, _vbo);
        fixed (Vertex* p = _vertices) Gl.BufferSubData(Gl.ArrayBuffer, 0, _quads * 4 * sizeof(Vertex), p);
        Gl.ActiveTexture(Gl.Texture0);
        Gl.BindTexture(Gl.Texture2D, _texture);
        Gl.DrawElements(Gl.Triangles, _quads * 6, Gl.UnsignedShort, 0);
        Gl.BindVertexArray(0);
        _quads = 0;
    }

    /// <summary>Forgets which texture the batch holds: the next quad starts a batch (the texture was replaced).</summary>
    public void Forget(uint texture)
    {
        if (_texture != texture) return;
        Flush();
        _texture = 0;
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        uint id = _vbo;
        Gl.DeleteBuffers(1, &id);
        id = _ebo;
        Gl.DeleteBuffers(1, &id);
        id = _vao;
        Gl.DeleteVertexArrays(1, &id);
        _vao = 0;
    }
}
