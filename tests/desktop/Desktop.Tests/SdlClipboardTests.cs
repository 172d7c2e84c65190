using Engine.Desktop.Input;
using SDL;

namespace Desktop.Tests;

/// <summary>The window system's clipboard through SDL: what the game copies is what it pastes, Chinese included.</summary>
public sealed class SdlClipboardTests
{
    [NeedsDisplayFact]
    public void Text_set_on_the_clipboard_is_read_back_whole()
    {
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11");
        Assert.True(SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO), SDL3.SDL_GetError());
        try
        {
            var clipboard = new SdlClipboard();
            foreach (var text in new[] { "横刀立马 81 步", "a\nb", "" })
            {
                clipboard.SetText(text);
                Assert.Equal(text, clipboard.GetText());
            }
        }
        finally
        {
            SDL3.SDL_Quit();
        }
    }
}
