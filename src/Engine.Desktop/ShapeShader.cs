using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The one shader every draw goes through. Textured quads (text, sprites, plain rectangles) draw as raylib's own
/// shader would. Rounded rectangles and ellipses are quads one pixel larger than the shape on every side, whose
/// fragments measure their distance to the shape's edge and cover the pixel by it, so edges are smooth without
/// multisampling, rotated or not. A shape quad says what it is in its vertices' z (which the 2D projection ignores):
/// 1 for an ellipse, 2 + the corner radius in pixels for a rounded rectangle; raylib's own quads sit at z ≤ 0. Its
/// texture coordinates are the position in half-sizes from the centre, and the shader recovers the half-size in
/// pixels from their screen derivatives, so no per-shape uniform breaks the batch.
/// </summary>
internal sealed class ShapeShader : IDisposable
{
    public const float EllipseCode = 1f;
    public const float RoundedCode = 2f;

    private const string Vertex = """
        #version 330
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
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 extent = 1.0 / max(vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y)))), vec2(1e-6));
            if (fragShape < 0.5)
            {
                finalColor = texture(texture0, uv) * colDiffuse * fragColor;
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
            finalColor = vec4(fragColor.rgb, fragColor.a * colDiffuse.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private Shader _shader;

    private ShapeShader(Shader shader) => _shader = shader;

    public Shader Shader => _shader;

    public static ShapeShader Load() => new(Raylib.LoadShaderFromMemory(Vertex, Fragment));

    /// <summary>
    /// Adds a rounded rectangle (<paramref name="code"/> <see cref="RoundedCode"/> + radius) or an ellipse
    /// (<see cref="EllipseCode"/>) to the batch, filling the rectangle at (x, y) of the given size.
    /// </summary>
    public static void Quad(float x, float y, float width, float height, float code, Color color)
    {
        var hx = width / 2;
        var hy = height / 2;
        var cx = x + hx;
        var cy = y + hy;
        // One pixel beyond the edge on each side, so the edge's partly covered pixels are drawn.
        var ex = hx + 1;
        var ey = hy + 1;
        var u = ex / hx;
        var v = ey / hy;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(-u, -v);
        Rlgl.Vertex3f(cx - ex, cy - ey, code);
        Rlgl.TexCoord2f(-u, v);
        Rlgl.Vertex3f(cx - ex, cy + ey, code);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(cx + ex, cy + ey, code);
        Rlgl.TexCoord2f(u, -v);
        Rlgl.Vertex3f(cx + ex, cy - ey, code);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_shader.Id == 0) return;
        Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
