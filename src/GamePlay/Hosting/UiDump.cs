using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Hosting;

/// <summary>
/// Writes where things are on the window, for a window test to click them by name: the rectangle of every
/// active object with a rect transform under an active canvas and of every active 2D collider, in window
/// pixels with the origin at the top left, keyed by the object's path (names from the root joined by '/',
/// "#2", "#3" added for a path seen before), with the scene's build index. Elements that take the pointer (a
/// pressable UI element, a collider that is no trigger) are marked interactive, and each active world object at the
/// root with pictures under it (the board, the preview) gets the rectangle its pictures cover. The file is
/// replaced whole (see <see cref="OutputFile.Write"/>), so a reader never sees half of it.
/// </summary>
internal sealed class UiDump(string path)
{
    private readonly string _path = Path.GetFullPath(path);
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

    /// <summary>Writes the dump; <paramref name="pixelScale"/> is screen pixels per window pixel.</summary>
    public void Write(EngineLoop loop, float pixelScale)
    {
        _seen.Clear();
        var screenHeight = loop.Backend.ScreenHeight;
        var scene = SceneManager.GetActiveScene();
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        OutputFile.Write(_path, temp =>
        {
            using var stream = File.Create(temp);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteNumber("scene", scene.BuildIndex);
            json.WriteString("sceneName", scene.Name);
            json.WriteNumber("frame", Time.FrameCount);
            json.WriteNumber("time", Math.Round(Time.RealtimeSinceStartup, 3));
            json.WriteStartObject("window");
            json.WriteNumber("width", MathF.Round(loop.Backend.ScreenWidth / pixelScale));
            json.WriteNumber("height", MathF.Round(screenHeight / pixelScale));
            json.WriteEndObject();
            json.WriteStartObject("elements");
            foreach (var canvas in loop.FindObjectsOfType<Canvas>())
                if (canvas.IsActiveAndEnabled) WriteUi(json, canvas.SceneObject.RectTransform, screenHeight, pixelScale);
            var camera = Camera.Main;
            if (camera != null)
            {
                foreach (var collider in loop.FindObjectsOfType<Collider2D>())
                    if (collider.IsActiveAndEnabled) WriteCollider(json, collider, camera, screenHeight, pixelScale);
                foreach (var obj in loop.Objects)
                    if (obj.Transform is { Parent: null } and not RectTransform && obj.ActiveInHierarchy && !obj.IsDestroyed)
                        WriteWorld(json, obj, camera, screenHeight, pixelScale);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });
    }

    private void WriteUi(Utf8JsonWriter json, RectTransform rect, int screenHeight, float pixelScale)
    {
        var obj = rect.SceneObject;
        var interactive = obj.GetComponent<IPointerDownHandler>() is Behaviour { Enabled: true } || obj.GetComponent<IPointerClickHandler>() is Behaviour { Enabled: true };
        WriteElement(json, obj, "ui", rect.GetScreenRect(), screenHeight, pixelScale, interactive, obj.GetComponent<Label>() ?? (Component?)obj.GetComponent<RichLabel>());
        foreach (var child in rect.Children)
            if (child.SceneObject.ActiveSelf && child is RectTransform childRect) WriteUi(json, childRect, screenHeight, pixelScale);
    }

    private void WriteCollider(Utf8JsonWriter json, Collider2D collider, Camera camera, int screenHeight, float pixelScale)
    {
        var b = collider.WorldBounds;
        var min = camera.WorldToScreenPoint(new Vector3(b.XMin, b.YMin, 0));
        var max = camera.WorldToScreenPoint(new Vector3(b.XMax, b.YMax, 0));
        WriteElement(json, collider.SceneObject, "collider", Rect.MinMax(min.X, min.Y, max.X, max.Y), screenHeight, pixelScale, !collider.IsTrigger);
    }

    private readonly List<SpriteRenderer> _renderers = new();

    private void WriteWorld(Utf8JsonWriter json, SceneObject root, Camera camera, int screenHeight, float pixelScale)
    {
        _renderers.Clear();
        root.GetComponentsInChildren(_renderers);
        Rect? bounds = null;
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null) continue;
            var b = r.WorldBounds;
            bounds = bounds is { } u ? Rect.MinMax(MathF.Min(u.XMin, b.XMin), MathF.Min(u.YMin, b.YMin), MathF.Max(u.XMax, b.XMax), MathF.Max(u.YMax, b.YMax)) : b;
        }
        if (bounds is not { } w) return;
        var min = camera.WorldToScreenPoint(new Vector3(w.XMin, w.YMin, 0));
        var max = camera.WorldToScreenPoint(new Vector3(w.XMax, w.YMax, 0));
        WriteElement(json, root, "world", Rect.MinMax(min.X, min.Y, max.X, max.Y), screenHeight, pixelScale, false);
    }

    private void WriteElement(Utf8JsonWriter json, SceneObject obj, string kind, Rect screen, int screenHeight, float pixelScale, bool interactive, Component? text = null)
    {
        var key = PathOf(obj);
        var count = _seen.TryGetValue(key, out var n) ? n + 1 : 1;
        _seen[key] = count;
        if (count > 1) key += "#" + count;
        var x = screen.X / pixelScale;
        var y = (screenHeight - screen.YMax) / pixelScale;
        var w = screen.Width / pixelScale;
        var h = screen.Height / pixelScale;
        json.WriteStartObject(key);
        json.WriteString("name", obj.Name);
        json.WriteString("kind", kind);
        if (interactive) json.WriteBoolean("interactive", true);
        json.WriteNumber("x", MathF.Round(x, 1));
        json.WriteNumber("y", MathF.Round(y, 1));
        json.WriteNumber("width", MathF.Round(w, 1));
        json.WriteNumber("height", MathF.Round(h, 1));
        json.WriteNumber("centerX", MathF.Round(x + w / 2));
        json.WriteNumber("centerY", MathF.Round(y + h / 2));
        WriteText(json, text, pixelScale);
        json.WriteEndObject();
    }

    /// <summary>
    /// What a text element says and, for a plain label, the size of its text as last drawn and whether that stayed in
    /// its box, so a test can read the screen's words and find a text that leaves its box.
    /// </summary>
    private static void WriteText(Utf8JsonWriter json, Component? text, float pixelScale)
    {
        switch (text)
        {
            case Label label:
                json.WriteString("text", label.Text);
                if (label.Drawn.Size <= 0) break;
                json.WriteNumber("textWidth", MathF.Round(label.Drawn.Extent.X / pixelScale, 1));
                json.WriteNumber("textHeight", MathF.Round(label.Drawn.Extent.Y / pixelScale, 1));
                json.WriteBoolean("textFits", label.Drawn.Fits);
                break;
            case RichLabel rich:
                json.WriteString("text", rich.Text);
                break;
        }
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent) path = t.SceneObject.Name + "/" + path;
        return path;
    }
}
