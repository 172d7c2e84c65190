using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// What a host's platform provides to the frame loop: the screen, input, drawing and sound output. The
/// headless backend does all of this in memory; the desktop backend talks to the window.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Width of the drawable area in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Fills the input of the frame that starts now.</summary>
    void PollInput(InputState input);

    /// <summary>Measures text for layout; may be approximate where no fonts are loaded.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Draws the frame's draw list and presents it.</summary>
    void Present(DrawList drawList);

    /// <summary>The sound output, or null where there is none (the mixer then advances silently).</summary>
    IAudioOutput? AudioOutput { get; }

    /// <summary>
    /// Where the caret of the text field being edited is, in screen pixels from the top left as drawn, so that the
    /// system's input method opens its candidate window beside it; a platform without one has nothing to do.
    /// </summary>
    void SetTextInputArea(Rect caret)
    {
    }

    /// <summary>Ends a host's wait for the player's next event early, for work posted to the next frame; any thread.</summary>
    void Wake()
    {
    }
}
