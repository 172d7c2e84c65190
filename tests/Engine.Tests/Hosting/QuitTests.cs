/*
 * Steps a test engine through a quit, asked for by code or by the window, and checks through
 * journal lines, each prefixed with its frame number, which behaviours were told and when.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Hosting;

public sealed class QuitTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class QuitListener : Behaviour
    {
        protected internal override void OnApplicationQuit() => Journal.Current.Add(Name + " quit");
    }

    [Fact]
    public void Quitting_tells_every_behaviour_once_after_the_frame()
    {
        new SceneObject("A").AddComponent<QuitListener>();
        new SceneObject("B").AddComponent<QuitListener>();
        var raised = 0;
        Application.Quitting += () => raised++;
        _engine.Step();

        Application.Quit();
        Assert.Empty(_engine.Journal.Lines);
        // The first frame here, frame 2, delivers the quit messages; the two after it prove that
        // nothing is sent or raised again.
        _engine.Step(3);

        Assert.True(_engine.Loop.QuitRequested);
        Assert.Equal(["2:A quit", "2:B quit"], _engine.Journal.Lines);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Closing_the_window_quits()
    {
        new SceneObject("A").AddComponent<QuitListener>();
        _engine.Host.Backend.CloseRequested = true;
        _engine.Step();

        Assert.Equal(["1:A quit"], _engine.Journal.Lines);
    }
}
