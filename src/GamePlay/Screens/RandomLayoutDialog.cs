using Engine.Core;
using Engine.UI;
using Framework.Async;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// 随机一局: the player picks one of the offered bands (<see cref="DifficultyBand.Offered"/>), a worker makes a fresh
/// layout whose minimum lies in it (<see cref="LayoutMaker.Start"/>) while "生成中…" shows, and the layout plays on the
/// stage screen. The frame only looks each frame whether the worker is done. Another band picked meanwhile replaces
/// the request; 取消 and Esc close the dialog and drop the answer.
/// </summary>
public sealed class RandomLayoutDialog : Behaviour
{
    private readonly Random _random = new();
    private AsyncTask<(Board Layout, int Minimum)>? _making;

    [NonSerialized] public SceneObject panel = null!;
    [NonSerialized] public RectTransform card = null!;
    [NonSerialized] public Button[] bands = [];
    [NonSerialized] public Label status = null!;

    /// <summary>Plays the layout once it is made; the stage scene by default.</summary>
    [NonSerialized]
    public Action<OutsideLayout> playLayout = layout =>
    {
        layout.MakeCurrent();
        SceneManager.LoadScene(Scenes.GameScenes.Stage);
    };

    public bool IsOpen => panel.ActiveSelf;

    /// <summary>True while a layout is being made.</summary>
    public bool Making => _making != null;

    /// <summary>The caption of a band's button: its name and its range of minima.</summary>
    public static string BandText(int index)
    {
        var band = DifficultyBand.Offered[index];
        var name = Texts.Get($"random.band.{index}");
        return band.Max == int.MaxValue ? Texts.Format("random.bandOpen", name, band.Min) : Texts.Format("random.band", name, band.Min, band.Max);
    }

    public void Open()
    {
        status.Text = Texts.Get("random.pick");
        panel.SetActive(true);
        EventSystem.Current.SetFocusedControl(bands.Length > 0 ? bands[0] : null);
    }

    public void Close()
    {
        Drop();
        panel.SetActive(false);
    }

    /// <summary>Starts making a layout of the offered band at the position; a request still running is dropped.</summary>
    public void Pick(int index)
    {
        Drop();
        status.Text = Texts.Get("random.making");
        _making = LayoutMaker.Start(DifficultyBand.Offered[index], _random);
    }

    protected override void Update()
    {
        if (_making is not { IsDone: true } made) return;
        _making = null;
        if (made.IsCancelled || made.Exception != null)
        {
            status.Text = Texts.Get("random.notFound");
            return;
        }
        var (layout, minimum) = made.Result;
        panel.SetActive(false);
        playLayout(new OutsideLayout(layout, minimum, LayoutCode.Write(layout)));
    }

    protected override void OnDestroy() => Drop();

    private void Drop()
    {
        _making?.Cancel();
        _making = null;
    }
}
