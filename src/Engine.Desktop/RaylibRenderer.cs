/*
 * Replays a frame's command list, in list order, through rlgl's batch. Draw sets a projection of
 * one unit per framebuffer pixel, has the fonts rasterise missing glyphs, clears, then walks the
 * commands: clip commands change the clip stack and the scissor box, and the rest go to DrawOne,
 * which passes text on to DrawText. The clip stack and framebuffer height are set up afresh by
 * each Draw, while the textures collected in _uploaded live on until Dispose.
 */
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using EngineRect = Engine.Mathematics.Rect;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame's draw list on the GPU in framebuffer pixels, origin at the top left: filled, rounded and
/// elliptic shapes, texture regions, text glyph by glyph from the font atlases, and nested clip rectangles
/// as scissor boxes. A rotation turns a command about its destination's centre.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly TextLayout _layout;
    /// <summary>
    /// Handed to GpuTexture.Prepare with each texture drawn; Dispose releases every texture found
    /// in it.
    /// </summary>
    private readonly List<EngineTexture> _uploaded = new();
    /// <summary>
    /// Each entry is already cut down to the entries beneath it, so the top alone gives the scissor
    /// box in force.
    /// </summary>
    private readonly Stack<EngineRect> _clips = new();
    private readonly ShapeShader _shapes = ShapeShader.Load();
    /// <summary>
    /// Kept from Draw for Scissor, which needs it to turn top-based rows into GL's bottom-based
    /// ones.
    /// </summary>
    private int _framebufferHeight;

    public RaylibRenderer(FontCache fonts)
    {
        _fonts = fonts;
        _layout = new TextLayout(fonts);
    }

    /// <summary>Draws the list into the back buffer; the caller begins and ends the frame.</summary>
    public void Draw(DrawList list, int framebufferWidth, int framebufferHeight)
    {
        _framebufferHeight = framebufferHeight;
        // Our own pixel projection, so drawing does not depend on how raylib scales for high-DPI screens.
        Rlgl.DrawRenderBatchActive();
        // The batch is flushed before this because quads still waiting in it would otherwise be
        // drawn with the new viewport and projection.
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Passing the height as bottom and 0 as top makes y grow downwards.
        Rlgl.Ortho(0, framebufferWidth, framebufferHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        PrepareGlyphs(list);
        Raylib.ClearBackground(ToRaylib(list.ClearColor));
        // One shader serves the whole list, plain quads and glyphs included, since changing
        // shaders between commands would flush the batch each time.
        Raylib.BeginShaderMode(_shapes.Shader);
        _clips.Clear();
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    PushClip(c.Destination);
                    continue;
                case DrawKind.PopClip:
                    PopClip();
                    continue;
            }
            // Tested after the clip cases, so that a clip command takes effect whatever its colour
            // and pushes stay paired with pops.
            if (c.Color.A <= 0) continue;
            var rotated = c.Rotation != 0;
            if (rotated)
            {
                // The last transform is applied to a point first: move the centre to the origin,
                // turn, move back. With centre (50, 50) and 90 degrees, corner (0, 0) lands on
                // (100, 0). The scissor box ignores this matrix, so clips never turn.
                var centre = c.Destination.Center;
                Rlgl.PushMatrix();
                Rlgl.Translatef(centre.X, centre.Y, 0);
                Rlgl.Rotatef(c.Rotation, 0, 0, 1);
                Rlgl.Translatef(-centre.X, -centre.Y, 0);
            }
            DrawOne(c);
            if (rotated) Rlgl.PopMatrix();
        }
        // Pushes left without a pop would keep the scissor test on, and it would also limit the
        // next frame's clear.
        if (_clips.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _clips.Clear();
        }
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Rasterises the characters of the frame's texts that the atlases lack before anything is drawn, so that each
    /// atlas that grew is uploaded once, not once for every text that adds to it.
    /// </summary>
    private void PrepareGlyphs(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) _fonts.Prepare(c.Font, c.Text);
        }
    }

    private void DrawOne(in DrawCommand c)
    {
        var d = c.Destination;
        var color = ToRaylib(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Rectangle:
                Raylib.DrawRectangleRec(ToRaylib(d), color);
                break;
            case DrawKind.RoundedRectangle:
                if (d.Width <= 0 || d.Height <= 0) break;
                // The shape code and corner radius travel as one number, their sum.
                ShapeShader.Quad(d.X, d.Y, d.Width, d.Height, ShapeShader.RoundedCode + c.CornerRadius, color);
                break;
            case DrawKind.Ellipse:
                if (d.Width <= 0 || d.Height <= 0) break;
                ShapeShader.Quad(d.X, d.Y, d.Width, d.Height, ShapeShader.EllipseCode, color);
                break;
            case DrawKind.Texture:
                if (c.Texture == null) break;
                var texture = GpuTexture.Prepare(c.Texture, _uploaded);
                var s = c.Source;
                Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), ToRaylib(d), Vector2.Zero, 0, color);
                break;
            case DrawKind.Text:
                DrawText(c, color);
                break;
        }
    }

    private void DrawText(in DrawCommand c, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var d = c.Destination;
        var size = c.FontSize;
        // An infinite width leaves only the text's own line breaks.
        _layout.Build(c.Font, c.Text, size, c.Wrap ? d.Width : float.PositiveInfinity);
        var primary = _fonts.Get(c.Font);
        var natural = size * primary.LineHeightEm;
        var lineHeight = natural * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
        var lines = _layout.Lines;
        // Line spacing counts between lines, not after the last. At size 20, LineHeightEm 1.2,
        // spacing 1.5 and three lines: natural is 24, lineHeight 36 and block 24 + 72 = 96.
        var block = natural + lineHeight * (lines.Count - 1);
        var top = c.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => d.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => d.YMax - block,
            _ => d.Y + (d.Height - block) / 2,
        };
        var text = c.Text.AsSpan();
        for (var n = 0; n < lines.Count; n++)
        {
            var line = lines[n];
            var x = c.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => d.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => d.XMax - line.Width,
                _ => d.X + (d.Width - line.Width) / 2,
            };
            x = MathF.Round(x);
            // The primary font sets the baseline even for glyphs from other fonts, so mixed text
            // sits on one line. Rounding starts each line on whole pixels.
            var baseline = MathF.Round(top + n * lineHeight + primary.AscentEm * size);
            for (var i = line.Start; i < line.End;)
            {
                var cp = TextLayout.ReadCodepoint(text, i, out var units);
                // Advances before the skips below, which would otherwise loop forever on the same
                // character.
                i += units;
                if (cp == '\r') continue;
                var font = _fonts.Get(c.Font?.FontFor(cp));
                // A character without a glyph takes up no width.
                if (!font.TryGetGlyph(cp, out var g)) continue;
                // Glyph measures are in atlas pixels; k scales them to the requested size, per
                // font because EmPixels may differ.
                var k = size / font.EmPixels;
                if (cp != ' ')
                {
                    var dest = new Rectangle(x + g.OffsetX * k, baseline + g.TopFromBaseline * k, g.Source.Width * k, g.Source.Height * k);
                    Raylib.DrawTexturePro(font.Atlas, g.Source, dest, Vector2.Zero, 0, color);
                }
                x += g.Advance * k;
            }
        }
    }

    private void PushClip(EngineRect r)
    {
        if (_clips.TryPeek(out var outer))
        {
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.XMax, outer.XMax);
            var y1 = MathF.Min(r.YMax, outer.YMax);
            // Clips that don't overlap become empty rather than negative: spans 0 to 100 and 120
            // to 150 give x0 = 120, x1 = 100, width 0.
            r = new EngineRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.TryPeek(out var outer)) Scissor(outer);
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private void Scissor(EngineRect r)
    {
        // Scissoring applies when the batch is drawn, not when quads are queued, so earlier quads
        // must go out under the old box.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // Rounds outwards so partly covered pixels are kept: 10.2 to 20.5 becomes 10 to 21.
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        // GL counts rows from the bottom: in a height of 600, rows 100 to 150 start at 450.
        Rlgl.Scissor(x0, _framebufferHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rectangle ToRaylib(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // The font cache came in through the constructor and is not disposed here.
        _shapes.Dispose();
        foreach (var t in _uploaded) GpuTexture.Release(t);
        _uploaded.Clear();
    }
}
