using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>The window system's clipboard through SDL, read only when a field pastes; used on the window's thread.</summary>
internal sealed class SdlClipboard : IClipboard
{
    public string GetText() => SDL3.SDL_GetClipboardText() ?? "";

    public void SetText(string text) => SDL3.SDL_SetClipboardText(text);
}
