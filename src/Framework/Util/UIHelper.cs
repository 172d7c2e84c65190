using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Execution;

namespace Framework.Util;

using IAsyncResult = Framework.Async.IAsyncResult;
using Log = Framework.Log.Log;

/// <summary>Text and sprite effects for UI code. Main thread only.</summary>
public static class UIHelper
{
    /// <summary>
    /// Types <paramref name="content"/> into the label one more character every <paramref name="delta"/> milliseconds on
    /// a frame-loop executor of its own; the run that shows the whole text also calls <paramref name="onComplete"/>.
    /// An absent label or empty content does nothing. The executor is left running: only its task ends.
    /// </summary>
    public static void TextTyperEffect(Label? textComponent, string? content, long delta, Action? onComplete = null)
    {
        if (textComponent == null || string.IsNullOrEmpty(content)) return;
        textComponent.Text = "";
        var length = 1;
        var executor = new CoroutineTimerExecutor();
        executor.Start();
        IAsyncResult? task = null;
        task = executor.FixedRateAtDuration(_ =>
        {
            textComponent.Text = content[..length];
            length++;
            if (length <= content.Length) return;
            onComplete?.Invoke();
            task?.Cancel();
        }, null, null, delta, null);
    }

    /// <summary>
    /// A sprite over a rectangle of the texture, in texture pixels from the lower left, centred pivot. A rectangle
    /// running past the texture is cut at its edge with a warning; an absent texture warns and gives null.
    /// </summary>
    public static Sprite? SliceTextureToSprite(Texture2D? texture2D, float x, float y, float width, float height)
    {
        if (texture2D == null)
        {
            Log.Warning("Texture2D 不能为空！");
            return null;
        }
        if (x + width > texture2D.Width)
        {
            Log.Warning("the width is larger then texture2D width!");
            width = texture2D.Width - x;
        }
        if (y + height > texture2D.Height)
        {
            Log.Warning("the height is larger then texture2D height!");
            height = texture2D.Height - y;
        }
        // Sprite regions count rows from the top of the texture.
        var region = new Rect(x, texture2D.Height - y - height, width, height);
        return Sprite.FromTexture(texture2D, region, new System.Numerics.Vector2(0.5f, 0.5f));
    }

    public static bool TouchInUI() => EventSystem.Current.IsPointerOverUI();
}
