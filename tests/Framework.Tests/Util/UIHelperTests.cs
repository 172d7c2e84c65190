/*
 * Checks the typewriter effect on labels, the cutting of sprites from textures, and the test for a
 * pointer over UI. Each test runs on its own EngineHarness; the typewriter advances only as frames
 * are stepped, so its pace can be measured in frames. Slicing is checked through both the returned
 * rectangle and the warnings collected by the harness, because a region that is too large is cut
 * and reported, not refused.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Async;
using Framework.Util;

namespace Framework.Tests.Util;

[Collection("Engine")]
public sealed class UIHelperTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    private static Label NewLabel(string text)
    {
        var label = new SceneObject("text", rectTransform: true).AddComponent<Label>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void Typewriter_shows_one_more_character_per_run_and_completes_with_the_full_text()
    {
        var label = NewLabel("old");
        var shown = new List<string>();
        var completedAt = new List<string>();
        UIHelper.TextTyperEffect(label, "华容道", 50, () => completedAt.Add(label.Text));
        // The old text is cleared within the call itself, before any frame has run.
        Assert.Equal("", label.Text);

        for (var frame = 0; frame < 60; frame++)
        {
            _engine.Host.Step();
            // Only changes are recorded, since the label keeps the same text for several frames
            // between two characters.
            if (shown.Count == 0 || shown[^1] != label.Text) shown.Add(label.Text);
        }

        Assert.Equal(["华", "华容", "华容道"], shown);
        // The label is read inside the callback, so this shows both that it runs once and that the
        // full text is already in place by then.
        Assert.Equal(["华容道"], completedAt);
    }

    [Fact]
    public void Typewriter_paces_runs_by_the_period()
    {
        var label = NewLabel("");
        var frames = new List<int>();
        UIHelper.TextTyperEffect(label, "abcd", 250);
        var last = "";
        for (var frame = 0; frame < 90; frame++)
        {
            _engine.Host.Step();
            if (label.Text == last) continue;
            last = label.Text;
            frames.Add(frame);
        }
        Assert.Equal(4, frames.Count);
        // A period of 250 ms lasts 15 frames at 60 frames a second; one frame of slack on either
        // side absorbs rounding.
        for (var i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 14, 16);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Typewriter_with_nothing_to_type_leaves_the_label_alone(string? content)
    {
        var label = NewLabel("keep");
        var completed = 0;
        // With no content or no label, the effect does not start and the completion callback is
        // not run either, so callers cannot rely on it in these cases.
        UIHelper.TextTyperEffect(label, content, 10, () => completed++);
        UIHelper.TextTyperEffect(null, "abc", 10, () => completed++);
        // Ten frames give a wrongly started effect the time to show itself.
        _engine.Host.Step(10);
        Assert.Equal("keep", label.Text);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Slicing_inside_the_texture_gives_the_region_counted_from_the_bottom()
    {
        var texture = new Texture2D(100, 80);
        var sprite = UIHelper.SliceTextureToSprite(texture, 10, 0, 30, 20)!;
        Assert.Same(texture, sprite.Texture);
        // The y argument counts from the top and the sprite rectangle from the bottom: 80 - 0 - 20
        // = 60.
        Assert.Equal(new Rect(10, 60, 30, 20), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Empty(_engine.Warnings);
    }

    [Fact]
    public void Slicing_past_the_edges_cuts_the_region_with_one_warning_per_side()
    {
        var texture = new Texture2D(100, 100);
        // 80 + 50 passes the width of 100, so 20 columns remain. The height of 100 fits exactly
        // and must not warn.
        var wide = UIHelper.SliceTextureToSprite(texture, 80, 0, 50, 100)!;
        Assert.Equal(20, wide.Rect.Width);
        Assert.Single(_engine.Warnings, w => w.Contains("the width is larger then texture2D width!"));
        Assert.DoesNotContain(_engine.Warnings, w => w.Contains("height"));

        var both = UIHelper.SliceTextureToSprite(texture, 90, 70, 20, 50)!;
        // The width is cut to 100 - 90 = 10 and the height to 100 - 70 = 30. The bottom edge is
        // computed from the cut height, 100 - 70 - 30 = 0; the uncut 50 would give -20.
        Assert.Equal(new Rect(90, 0, 10, 30), both.Rect);
        Assert.Single(_engine.Warnings, w => w.Contains("the height is larger then texture2D height!"));
        // One warning came from the first slice and two from the second.
        Assert.Equal(3, _engine.Warnings.Count);
    }

    [Fact]
    public void Slicing_no_texture_warns_and_gives_null()
    {
        Assert.Null(UIHelper.SliceTextureToSprite(null, 0, 0, 1, 1));
        Assert.Single(_engine.Warnings, w => w.Contains("Texture2D 不能为空！"));
    }

    [Fact]
    public void TouchInUI_follows_the_pointer_over_UI_elements()
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("panel", canvas.Transform, rectTransform: true);
        // The panel is a centred square of 200 units, so the first pointer position falls on it
        // and the corner position does not.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        panel.AddComponent<Image>();

        _engine.Host.PointerMove(new Vector2(540, 960));
        // The pointer move is queried only after a frame has been stepped, as the result is taken
        // from the engine's current pointer state.
        _engine.Host.Step();
        Assert.True(UIHelper.TouchInUI());
        _engine.Host.PointerMove(new Vector2(10, 10));
        _engine.Host.Step();
        Assert.False(UIHelper.TouchInUI());
    }
}
