/*
 * Turns a frame's draw list into textured quads collected in one shared batch. Draw sets the GL
 * state, has missing glyphs rasterised, clears, then walks the commands in order: clip commands
 * change the scissor box, and DrawOne turns the others into quads. Because quads wait in the
 * batch, it is flushed before a scissor change and at the end of the frame. Gl.Load must have
 * succeeded before an instance is constructed.
 */
using Engine.Desktop.Fonts;
using Engine.Rendering;
using EngineColor = Engine.Mathematics.Color;
using EngineRect = Engine.Mathematics.Rect;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Desktop.Graphics;

/// <summary>
/// Draws a frame's draw list on the GPU in framebuffer pixels, origin at the top left: filled, rounded and
/// elliptic shapes, texture regions, text glyph by glyph from the font atlases, and nested clip rectangles
/// as scissor boxes. A rotation turns a command about its destination's centre.
/// </summary>
internal sealed unsafe class GlRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly TextLayout _layout;
    /// <summary>
    /// Handed to GpuTexture.Prepare while drawing; Dispose releases the textures found in it.
    /// </summary>
    private readonly List<EngineTexture> _uploaded = new();
    /// <summary>
    /// Each entry is already intersected with those beneath it, so the top one alone is the clip in
    /// force.
    /// </summary>
    private readonly Stack<EngineRect> _clips = new();
    private readonly ShapeShader _shapes;
    private readonly QuadBatch _batch = new();
    /// <summary>
    /// Bound for untextured shapes, so that their vertex colour comes through unchanged.
    /// </summary>
    private readonly uint _white;
    /// <summary>
    /// Set at the start of each Draw, for Scissor to flip y with.
    /// </summary>
    private int _framebufferHeight;

    /// <summary>
    /// Creates GL objects, so the context must be current. The font cache stays the caller's:
    /// Dispose leaves it alone.
    /// </summary>
    public GlRenderer(FontCache fonts, bool embedded)
    {
        _fonts = fonts;
        _layout = new TextLayout(fonts);
        _shapes = ShapeShader.Load(embedded);
        _white = GpuTexture.White();
    }

    /// <summary>Draws the list into the back buffer; the caller swaps it.</summary>
    public void Draw(DrawList list, int framebufferWidth, int framebufferHeight)
    {
        _framebufferHeight = framebufferHeight;
        Gl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Gl.Disable(Gl.DepthTest);
        Gl.Disable(Gl.CullFace);
        // Must precede the clear, which a scissor box would otherwise confine.
        Gl.Disable(Gl.ScissorTest);
        Gl.Enable(Gl.Blend);
        // Colours are not premultiplied: a source with alpha 0.25 contributes a quarter of itself
        // and keeps three quarters of what is beneath.
        Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.BlendEquation(Gl.FuncAdd);

        PrepareGlyphs(list);
        var clear = list.ClearColor;
        // Rounding through bytes makes the background match a quad of the same colour: 0.5 becomes
        // 128 in both.
        Gl.ClearColor(Channel(clear.R) / 255f, Channel(clear.G) / 255f, Channel(clear.B) / 255f, Channel(clear.A) / 255f);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        _shapes.Use(framebufferWidth, framebufferHeight);
        _clips.Clear();
        foreach (ref readonly var c in list.Commands)
        {
            // Clips are handled before the alpha test, so a clip command takes effect whatever its
            // colour.
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    PushClip(c.Destination);
                    continue;
                case DrawKind.PopClip:
                    PopClip();
                    continue;
            }
            if (c.Color.A <= 0) continue;
            if (c.Rotation != 0) _batch.Rotate(c.Rotation, c.Destination.Center);
            DrawOne(c);
            _batch.ResetRotation();
        }
        // Comes before the scissor test is switched off, so the last quads still get their clip
        // when pushes outnumber pops.
        _batch.Flush();
        if (_clips.Count > 0)
        {
            Gl.Disable(Gl.ScissorTest);
            _clips.Clear();
        }
        Gl.UseProgram(0);
    }

    /// <summary>
    /// Rasterises the characters of the frame's texts that the atlases lack before anything is drawn, all of a font's
    /// in one pass, so that each atlas that grew is uploaded once, not once for every text that adds to it.
    /// </summary>
    private void PrepareGlyphs(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) _fonts.Queue(c.Font, c.Text);
        }
        _fonts.RasteriseQueued();
    }

    private void DrawOne(in DrawCommand c)
    {
        var d = c.Destination;
        var color = Pack(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Rectangle:
                // Shape code 0 marks a plain quad; texture and glyph quads use it too.
                _batch.Add(_white, d.X, d.Y, d.XMax, d.YMax, 0, 0, 1, 1, 0, color);
                break;
            case DrawKind.RoundedRectangle:
                if (d.Width <= 0 || d.Height <= 0) break;
                // One vertex value carries both the kind of shape and its corner radius. The size
                // check above keeps Shape from dividing by zero.
                Shape(d, ShapeShader.RoundedCode + c.CornerRadius, color);
                break;
            case DrawKind.Ellipse:
                if (d.Width <= 0 || d.Height <= 0) break;
                Shape(d, ShapeShader.EllipseCode, color);
                break;
            case DrawKind.Texture:
                if (c.Texture == null) break;
                var texture = GpuTexture.Prepare(c.Texture, _uploaded, _batch);
                var s = c.Source;
                float tw = c.Texture.Width, th = c.Texture.Height;
                // Source is in texels and is scaled to 0..1: x = 32 in a texture 128 wide gives
                // 0.25.
                _batch.Add(texture.Id, d.X, d.Y, d.XMax, d.YMax, s.X / tw, s.Y / th, s.XMax / tw, s.YMax / th, 0, color);
                break;
            case DrawKind.Text:
                DrawText(c, color);
                break;
        }
    }

    /// <summary>
    /// A rounded rectangle or an ellipse filling <paramref name="d"/>: a quad one pixel beyond the edge on each side,
    /// so the edge's partly covered pixels are drawn, whose texture coordinates are the position in half-sizes.
    /// </summary>
    private void Shape(EngineRect d, float code, uint color)
    {
        // For a width of 20, hx is 10, ex is 11 and u is 1.1, so the true edge lies where the
        // coordinate is 1 and the extra pixel lies beyond it.
        var hx = d.Width / 2;
        var hy = d.Height / 2;
        var cx = d.X + hx;
        var cy = d.Y + hy;
        var ex = hx + 1;
        var ey = hy + 1;
        var u = ex / hx;
        var v = ey / hy;
        _batch.Add(_white, cx - ex, cy - ey, cx + ex, cy + ey, -u, -v, u, v, code, color);
    }

    private void DrawText(in DrawCommand c, uint color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var d = c.Destination;
        var size = c.FontSize;
        // The one layout is refilled for each text, so its lines must be used before the next
        // Build.
        _layout.Build(c.Font, c.Text, size, c.Wrap ? d.Width : float.PositiveInfinity);
        var primary = _fonts.Get(c.Font);
        var natural = size * primary.LineHeightEm;
        var lineHeight = natural * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
        var lines = _layout.Lines;
        // Spacing applies between lines only: a natural height of 20 at spacing 1.5 with three
        // lines gives 20 + 30 × 2 = 80.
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
            // The line's start and baseline snap to whole pixels; the advances after that stay
            // fractional.
            x = MathF.Round(x);
            var baseline = MathF.Round(top + n * lineHeight + primary.AscentEm * size);
            for (var i = line.Start; i < line.End;)
            {
                var cp = TextLayout.ReadCodepoint(text, i, out var units);
                i += units;
                if (cp == '\r') continue;
                // A character may come from a fallback font with its own em size, but the baseline
                // is the primary font's, so mixed fonts line up.
                var font = _fonts.Get(c.Font?.FontFor(cp));
                if (!font.TryGetGlyph(cp, out var g)) continue;
                // Converts atlas pixels to drawn ones: size 24 from a 48-pixel em gives 0.5.
                var k = size / font.EmPixels;
                // A space adds no quad but still advances x.
                if (cp != ' ')
                {
                    var atlas = font.Atlas(_batch);
                    var aw = (float)AtlasFont.AtlasWidthPixels;
                    var ah = (float)font.AtlasHeightPixels;
                    var s = g.Source;
                    var x0 = x + g.OffsetX * k;
                    var y0 = baseline + g.TopFromBaseline * k;
                    _batch.Add(atlas, x0, y0, x0 + s.Width * k, y0 + s.Height * k, s.X / aw, s.Y / ah, s.XMax / aw, s.YMax / ah, 0, color);
                }
                x += g.Advance * k;
            }
        }
    }

    private void PushClip(EngineRect r)
    {
        // An outer clip spanning 0 to 100 and an inner one spanning 80 to 150 leave 80 to 100.
        // Clips that do not meet give a zero size, which hides everything.
        if (_clips.TryPeek(out var outer))
        {
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.XMax, outer.XMax);
            var y1 = MathF.Min(r.YMax, outer.YMax);
            r = new EngineRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.TryPeek(out var outer)) Scissor(outer);
        else
        {
            _batch.Flush();
            Gl.Disable(Gl.ScissorTest);
        }
    }

    private void Scissor(EngineRect r)
    {
        // Quads already waiting belong to the previous clip and must be drawn under it.
        _batch.Flush();
        Gl.Enable(Gl.ScissorTest);
        // Rounds outwards, so partly covered edge pixels stay visible.
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        // OpenGL measures from the bottom: in a framebuffer 600 high, a clip from y = 100 to 150
        // starts at 450.
        Gl.Scissor(x0, _framebufferHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A colour as four bytes in red, green, blue, alpha order, as the vertices carry it.</summary>
    private static uint Pack(EngineColor c) => Channel(c.R) | (uint)Channel(c.G) << 8 | (uint)Channel(c.B) << 16 | (uint)Channel(c.A) << 24;

    /// <summary>
    /// Adding 0.5 rounds to nearest, since the cast truncates; the clamp keeps out-of-range
    /// channels from wrapping.
    /// </summary>
    private static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Deletes GL objects, so the context must still be current.
    /// </summary>
    public void Dispose()
    {
        _batch.Dispose();
        _shapes.Dispose();
        Gl.DeleteTexture(_white);
        foreach (var t in _uploaded) GpuTexture.Release(t);
        _uploaded.Clear();
    }
}
