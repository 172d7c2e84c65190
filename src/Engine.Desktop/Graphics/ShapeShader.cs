using System.Text;

namespace Engine.Desktop.Graphics;

/// <summary>
/// The one shader every draw goes through. Textured quads (text, sprites, plain rectangles) take the texture's
/// colour times the vertex colour. Rounded rectangles and ellipses are quads one pixel larger than the shape on
/// every side, whose fragments measure their distance to the shape's edge and cover the pixel by it, so edges are
/// smooth without multisampling, rotated or not. A shape quad says what it is in its vertices' z (which the 2D
/// projection ignores): 1 for an ellipse, 2 + the corner radius in pixels for a rounded rectangle; textured quads sit
/// at z 0. Its texture coordinates are the position in half-sizes from the centre, and the shader recovers the
/// half-size in pixels from their screen derivatives, so no per-shape uniform breaks the batch.
/// </summary>
internal sealed unsafe class ShapeShader : IDisposable
{
    public const float EllipseCode = 1f;
    public const float RoundedCode = 2f;

    public const uint PositionAttribute = 0;
    public const uint TexCoordAttribute = 1;
    public const uint ColorAttribute = 2;

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexPosition.z;
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragShape;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 extent = 1.0 / max(vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y)))), vec2(1e-6));
            if (fragShape < 0.5)
            {
                finalColor = texture(texture0, uv) * fragColor;
                return;
            }
            float d;
            if (fragShape < 1.5)
            {
                float f = length(uv);
                d = (f - 1.0) * f / max(length(uv / extent), 1e-6);
            }
            else
            {
                float r = min(fragShape - 2.0, min(extent.x, extent.y));
                vec2 q = abs(uv * extent) - extent + r;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private uint _program;
    private readonly int _mvp;

    private ShapeShader(uint program)
    {
        _program = program;
        _mvp = Uniform("mvp");
        Gl.UseProgram(program);
        Gl.Uniform1i(Uniform("texture0"), 0);
        Gl.UseProgram(0);
    }

    /// <summary>Compiles and links the shader for the context's language: GLSL 3.30, or GLSL ES 3.00 on OpenGL ES.</summary>
    public static ShapeShader Load(bool embedded)
    {
        var header = embedded ? "#version 300 es\nprecision highp float;\n" : "#version 330\n";
        var vertex = Compile(Gl.VertexShader, header + Vertex);
        var fragment = Compile(Gl.FragmentShader, header + Fragment);
        var program = Gl.CreateProgram();
        Gl.AttachShader(program, vertex);
        Gl.AttachShader(program, fragment);
        Bind(program, PositionAttribute, "vertexPosition");
        Bind(program, TexCoordAttribute, "vertexTexCoord");
        Bind(program, ColorAttribute, "vertexColor");
        Gl.LinkProgram(program);
        Gl.DeleteShader(vertex);
        Gl.DeleteShader(fragment);
        int linked;
        Gl.GetProgramiv(program, Gl.LinkStatus, &linked);
        if (linked == 0)
        {
            var log = Log(program, Gl.GetProgramInfoLog);
            Gl.DeleteProgram(program);
            throw new InvalidOperationException($"The shape shader does not link: {log}");
        }
        return new ShapeShader(program);
    }

    /// <summary>Draws with the shader from now on, projecting pixels of a framebuffer of that size, origin at the top left.</summary>
    public void Use(int width, int height)
    {
        // Column-major orthographic projection of (0, 0)–(width, height) with y down onto clip space.
        var m = stackalloc float[16]
        {
            2f / width, 0, 0, 0,
            0, -2f / height, 0, 0,
            0, 0, -2f, 0,
            -1, 1, -1, 1,
        };
        Gl.UseProgram(_program);
        Gl.UniformMatrix4fv(_mvp, 1, 0, m);
    }

    private int Uniform(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Gl.GetUniformLocation(_program, p);
    }

    private static void Bind(uint program, uint location, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) Gl.BindAttribLocation(program, location, p);
    }

    private static uint Compile(uint kind, string source)
    {
        var shader = Gl.CreateShader(kind);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            var length = bytes.Length;
            var text = p;
            Gl.ShaderSource(shader, 1, &text, &length);
        }
        Gl.CompileShader(shader);
        int compiled;
        Gl.GetShaderiv(shader, Gl.CompileStatus, &compiled);
        if (compiled != 0) return shader;
        var log = Log(shader, Gl.GetShaderInfoLog);
        Gl.DeleteShader(shader);
        throw new InvalidOperationException($"The shape shader does not compile: {log}");
    }

    private static string Log(uint id, delegate* unmanaged<uint, int, int*, byte*, void> read)
    {
        var buffer = stackalloc byte[1024];
        int length;
        read(id, 1024, &length, buffer);
        return Encoding.UTF8.GetString(buffer, Math.Clamp(length, 0, 1024)).Trim();
    }

    public void Dispose()
    {
        if (_program == 0) return;
        Gl.DeleteProgram(_program);
        _program = 0;
    }
}
