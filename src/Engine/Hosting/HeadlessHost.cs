using System.Diagnostics.CodeAnalysis;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Runs the real frame loop without a window: frames are stepped with a chosen delta and input is scripted
/// (pointer down, move and up at screen or world points, key presses), so a test can play real scenes.
/// Dispose it to end the engine.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, int width = 1080, int height = 1920)
    {
        Backend = new HeadlessBackend(width, height);
        Loop = new EngineLoop(Backend, options ?? new EngineOptions());
    }

    public HeadlessBackend Backend { get; }
    public EngineLoop Loop { get; }

    /// <summary>The frame delta used by <see cref="Step(int)"/>, 1/60 s by default.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOnce();
    }

    private void StepOnce()
    {
        Loop.Resources.AwaitReads();
        Loop.Step(FrameDelta);
    }

    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        var limit = (int)(maxSeconds / FrameDelta);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            StepOnce();
        }
        if (!condition()) throw new TimeoutException($"Condition {what ?? ""} did not hold within {maxSeconds} s of frames.");
    }

    public void PointerDown(Vector2 screen) => Backend.Enqueue(s => s.SetPointerDown(screen));

    public void PointerMove(Vector2 screen) => Backend.Enqueue(s => s.PointerPosition = screen);

    public void PointerUp(Vector2 screen) => Backend.Enqueue(s => s.SetPointerUp(screen));

    public void Scroll(float delta) => Backend.Enqueue(s => s.ScrollDelta = delta);

    public void KeyDown(KeyCode key) => Backend.Enqueue(s => s.SetKey(key, true));

    public void KeyUp(KeyCode key) => Backend.Enqueue(s => s.SetKey(key, false));

    /// <summary>A press and release of a key that both arrive before the next frame, as a quick tap does.</summary>
    public void TapKey(KeyCode key) => Backend.Enqueue(s =>
    {
        s.PressKey(key);
        s.SetKey(key, false);
    });

    /// <summary>The system's auto-repeat of a held key, arriving with the next frame.</summary>
    public void RepeatKey(KeyCode key) => Backend.Enqueue(s => s.RepeatKey(key));

    /// <summary>A press and release at one screen point that both arrive before the next frame, as a quick tap does.</summary>
    public void QuickClick(Vector2 screen) => Backend.Enqueue(s =>
    {
        s.SetPointerDown(screen);
        s.SetPointerUp(screen);
    });

    /// <summary>Types text: its characters arrive as the next frame's <see cref="Engine.Input.Input.InputString"/>.</summary>
    public void TypeText(string text) => Backend.Enqueue(s => s.AddTypedText(text));

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>The screen point of a world point under the main camera.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the host's scripted-input surface, beside the pointer and key members that tests call on the host they drive.")]
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A press at one screen point, a drag to another and a release, over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 3)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            PointerMove(p);
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>A press and release at one screen point.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    public void DragWorld(Vector3 from, Vector3 to, int moveFrames = 3) => Drag(WorldToScreen(from), WorldToScreen(to), moveFrames);

    public void Dispose() => Loop.Dispose();
}
