/*
 * Checks the text typed between frames and the names of some editing keys. Characters queued
 * through the host or backend become readable as one string after the next step and are gone after
 * the step that follows.
 */
using Engine.Core;
using Engine.Input;
using Engine.Tests.Hosting;
using InputApi = Engine.Input.Input;

namespace Engine.Tests.Input;

public sealed class TypedTextTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Typed_text_arrives_in_order_for_one_frame_only()
    {
        _engine.Host.TypeText("ab");
        _engine.Host.TypeText("c");
        Assert.Equal("", InputApi.InputString);
        _engine.Step();
        Assert.Equal("abc", InputApi.InputString);
        // Repeated reads within a frame must return the same string instance, not build a new one.
        Assert.Same(InputApi.InputString, InputApi.InputString);
        _engine.Step();
        Assert.Same("", InputApi.InputString);
    }

    /// <summary>
    /// 0x1F600 needs a surrogate pair. A lone surrogate (0xD800), a negative value and 0x110000,
    /// one past the Unicode limit, are dropped without losing the valid character after them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0x61, 0x4E16 }, "a世")]
    [InlineData(new[] { 0x1F600, 0x62 }, "😀b")]
    [InlineData(new[] { 0xD800, -1, 0x110000, 0x63 }, "c")]
    public void Typed_code_points_become_utf16_and_invalid_ones_are_dropped(int[] codepoints, string expected)
    {
        _engine.Host.Backend.Enqueue(s =>
        {
            foreach (var cp in codepoints) s.AddTypedCharacter(cp);
        });
        _engine.Step();
        Assert.Equal(expected, InputApi.InputString);
    }

    [Theory]
    [InlineData("home", KeyCode.Home)]
    [InlineData("end", KeyCode.End)]
    [InlineData("[enter]", KeyCode.KeypadEnter)]
    public void The_editing_keys_have_names(string name, KeyCode key)
    {
        _engine.Host.KeyDown(key);
        _engine.Step();
        Assert.True(InputApi.GetKeyDown(name));
    }
}
