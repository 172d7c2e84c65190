using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Framework.Core;

/// <summary>
/// A debugging overlay: the frame rate, coloured by how healthy it is, the memory figures in megabytes and a "GC"
/// button that runs <see cref="CommonHelper.ClearMemory"/>. Rectangles are screen pixels with the origin at the top left.
/// The texts are composed once per measuring interval, so that drawing them allocates nothing.
/// </summary>
public sealed class FPSHelper : Behaviour, IScreenLayer
{
    private const float LabelFontSize = 20f;

    public float updateInterval = 0.5f;
    public float lastInterval;
    public int frames;
    public float fps;
    public Color ColorGreen = new(0, 1, 0, 1);
    public Color ColorBlack = new(1, 1, 0, 1);
    public Color ColorRed = new(1, 0, 0, 1);
    public Rect MemoryPosition = new(ScreenWidthAtConstruction() - 330, 0, 330, 300);
    public Rect GCBtnPosition = new(ScreenWidthAtConstruction() / 2 - 30, 0, 100, 50);
    public Rect FpsPosition = new(100, 150, 300, 300);
    public StringBuilder stringBuilder = new();
    public float MBSize = 1048576f;

    private string _memoryText = "";
    private string _fpsText = "FPS:0.00";

    /// <summary>Drawn above every canvas.</summary>
    public int SortingOrder => int.MaxValue;

    /// <summary>The memory block as last composed.</summary>
    public string MemoryText => _memoryText;

    /// <summary>The frame-rate label as last composed.</summary>
    public string FpsText => _fpsText;

    /// <summary>Green above 50 frames a second, yellow above 25, red at 25 and below.</summary>
    public Color FpsColor => fps > 50 ? ColorGreen : fps > 25 ? ColorBlack : ColorRed;

    protected override void Start()
    {
        lastInterval = Time.RealtimeSinceStartup;
        frames = 0;
        stringBuilder = new StringBuilder();
        ComposeTexts();
    }

    protected override void OnEnable() => EngineLoop.Current.Render.AddLayer(this);

    protected override void OnDisable() => EngineLoop.Current.Render.RemoveLayer(this);

    protected override void Update()
    {
        frames++;
        var now = Time.RealtimeSinceStartup;
        if (now > lastInterval + updateInterval)
        {
            fps = frames / (now - lastInterval);
            frames = 0;
            lastInterval = now;
            ComposeTexts();
        }
        if (Engine.Input.Input.GetMouseButtonDown(0))
        {
            // Pointer points have the origin at the bottom left; the overlay's rectangles at the top left.
            var p = Engine.Input.Input.MousePosition;
            if (GCBtnPosition.Contains(new Vector2(p.X, Screen.Height - p.Y))) CommonHelper.ClearMemory();
        }
    }

    void IScreenLayer.Draw(DrawList list, int screenWidth, int screenHeight)
    {
        list.AddText(MemoryPosition, _memoryText, Label.DefaultFont, LabelFontSize, ColorGreen, TextAnchor.UpperLeft, true);
        list.AddRect(GCBtnPosition, new Color(0.2f, 0.2f, 0.2f, 0.8f), 4f);
        list.AddText(GCBtnPosition, "GC", Label.DefaultFont, LabelFontSize, ColorGreen, TextAnchor.MiddleCenter, false);
        list.AddText(FpsPosition, _fpsText, Label.DefaultFont, LabelFontSize, FpsColor, TextAnchor.UpperLeft, false);
    }

    private void ComposeTexts()
    {
        var info = GC.GetGCMemoryInfo();
        var allocated = GC.GetTotalMemory(false);
        var reserved = info.TotalCommittedBytes;
        stringBuilder.Clear();
        stringBuilder.AppendFormat("MemoryAllocated:{0}\r\n", Megabytes(allocated));
        stringBuilder.AppendFormat("MemoryReserved:{0}\r\n", Megabytes(reserved));
        stringBuilder.AppendFormat("MemoryUnusedReserved:{0}\r\n", Megabytes(Math.Max(0, reserved - info.HeapSizeBytes)));
        stringBuilder.AppendFormat("VonxHeapSize:{0}\r\n", Megabytes(info.HeapSizeBytes));
        stringBuilder.AppendFormat("VonxUsedSize:{0}", Megabytes(info.HeapSizeBytes - info.FragmentedBytes));
        _memoryText = stringBuilder.ToString();
        _fpsText = "FPS:" + fps.ToString("F2", CultureInfo.InvariantCulture);
    }

    private string Megabytes(long bytes) => (bytes / MBSize).ToString("F2", CultureInfo.InvariantCulture) + "MB";

    private static int ScreenWidthAtConstruction() => EngineLoop.HasCurrent ? Screen.Width : 0;
}
