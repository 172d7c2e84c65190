/*
 * Tests FPSHelper, a component that counts frames and draws the rate, a memory report and a GC
 * button. One test sets fps by hand and reads the colour; the other steps the harness with a fixed
 * frame time, then checks the computed rate, the texts and the text commands in the draw list.
 */
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Rendering;
using Framework.Core;
using Framework.Tests.Async;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class FPSHelperTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(60f, "green")]
    [InlineData(50.01f, "green")]
    [InlineData(50f, "yellow")]
    [InlineData(25.01f, "yellow")]
    [InlineData(25f, "red")]
    [InlineData(0f, "red")]
    public void The_frame_rate_colour_changes_above_50_and_above_25(float fps, string expected)
    {
        var helper = new SceneObject("Fps").AddComponent<FPSHelper>();
        helper.fps = fps;
        // The key yellow stands for the field named ColorBlack.
        var colours = new Dictionary<string, Color> { ["green"] = helper.ColorGreen, ["yellow"] = helper.ColorBlack, ["red"] = helper.ColorRed };
        Assert.Equal(colours[expected], helper.FpsColor);
    }

    [Fact]
    public void The_rate_is_measured_over_half_a_second_of_real_time_and_drawn_with_the_memory_block_and_button()
    {
        var helper = new SceneObject("Fps").AddComponent<FPSHelper>();
        // Both X values derive from a width of 1080: 750 for the memory block and 510 for the
        // button.
        Assert.Equal((1080 - 330, 1080 / 2 - 30), ((int)helper.MemoryPosition.X, (int)helper.GCBtnPosition.X));
        _engine.Host.FrameDelta = 0.1f;
        _engine.Host.Step(7);

        // The interval opens at the first frame's real time (0.1 s) and closes at 0.7 s, after seven counted frames.
        Assert.InRange(helper.fps, 7 / 0.6f - 0.01f, 7 / 0.6f + 0.01f);
        // The count returns to zero when the interval closes, so the next rate starts afresh.
        Assert.Equal(0, helper.frames);
        Assert.Equal("FPS:11.67", helper.FpsText);
        Assert.Matches(new Regex(@"^MemoryAllocated:\d+\.\d\dMB\r\nMemoryReserved:\d+\.\d\dMB\r\nMemoryUnusedReserved:\d+\.\d\dMB\r\nVonxHeapSize:\d+\.\d\dMB\r\nVonxUsedSize:\d+\.\d\dMB$"), helper.MemoryText);

        var texts = new List<(string, Color)>();
        foreach (var c in _engine.Host.Loop.Render.DrawList.Commands)
            if (c.Kind == DrawKind.Text) texts.Add((c.Text!, c.Color));
        Assert.Contains(("GC", helper.ColorGreen), texts);
        // 11.67 is not above 25, so the rate is drawn in red.
        Assert.Contains(("FPS:11.67", helper.ColorRed), texts);
        Assert.Contains((helper.MemoryText, helper.ColorGreen), texts);
    }
}
