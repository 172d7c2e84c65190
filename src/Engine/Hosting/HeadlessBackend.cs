using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// A backend without a display or sound card: a screen of a chosen size, input scripted by the host, and
/// a count of presented frames. The last frame's draw commands stay readable for tests.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly Queue<Action<InputState>> _script = new();

    public HeadlessBackend(int width = 1080, int height = 1920)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool CloseRequested { get; set; }
    /// <summary>Approximate metrics unless a test gives the real ones of the fonts it draws with.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>None unless a test sets one, to see what the mixer feeds it.</summary>
    public IAudioOutput? AudioOutput { get; set; }

    /// <summary>The caret's place last given to the input method, for tests.</summary>
    public Rect? TextInputArea { get; private set; }

    public void SetTextInputArea(Rect caret) => TextInputArea = caret;

    public int PresentedFrames { get; private set; }
    public DrawList? LastDrawList { get; private set; }

    /// <summary>Queues an input change for the next frame.</summary>
    public void Enqueue(Action<InputState> change) => _script.Enqueue(change);

    public void PollInput(InputState input)
    {
        while (_script.Count > 0) _script.Dequeue()(input);
    }

    public void Present(DrawList drawList)
    {
        PresentedFrames++;
        LastDrawList = drawList;
    }
}
