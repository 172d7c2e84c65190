using System.Collections;
using Engine.Core;
using Engine.UI;
using Framework.Async;
using Framework.Execution;
using Framework.UI.Core;

namespace Framework.UI.Components;

/// <summary>
/// A short text in the shared toast area that stays for a while, then vanishes or flies up while fading out.
/// Main thread only; the dismissal runs as a frame-loop coroutine.
/// </summary>
public class Toast
{
#pragma warning disable IDE1006 // names the design documents give these members
    public const float flyTime = 1.0f;
    public const float flyDis = 500.0f;
#pragma warning restore IDE1006

    // The area outlives its toasts; a destroyed one is replaced by the next toast.
#pragma warning disable IDE1006 // names the design documents give these members
    private static ToastContent? toastContent;
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // names the design documents give these members
    private readonly float duration;
    private readonly string text;
    private readonly Action? callback;
    private readonly bool autoHide;
    private readonly int fontSize;
    private readonly bool fly;
    private ToastView? view;
    private CanvasGroup? canvasGroup;
#pragma warning restore IDE1006

    public Toast(ToastView view, string text, int fontSize, float duration, bool fly, Action? callback, bool autoHide = true)
    {
        this.view = view ?? throw new ArgumentNullException(nameof(view));
        this.text = text;
        this.fontSize = fontSize;
        this.duration = duration;
        this.fly = fly;
        this.callback = callback;
        this.autoHide = autoHide;
    }

    /// <summary>The toast's view until the toast is gone.</summary>
    public ToastView? View => view;

    /// <summary>Shows a toast; the task completes with the toast view's creation, which may still be running.</summary>
    public static async Task<IAsyncResult<View>> Show(string text, int fontSize, float duration, bool fly, Action? callback)
    {
        if (toastContent == null || toastContent.Go.IsDestroyed)
            toastContent = (ToastContent)await UIManager.Ins.OpenAsync<ToastContent>(null);
        var creation = toastContent.AddSubView<ToastView>(null);
        creation.Callbackable().OnCallback(r =>
        {
            if (r.Result is not ToastView toastView) throw new FileNotFoundException("Not found the \"ToastView\".");
            new Toast(toastView, text, fontSize, duration, fly, callback).Show();
        });
        return creation;
    }

    /// <summary>Forgets the shared toast area, for a fresh engine.</summary>
    internal static void Reset() => toastContent = null;

    public void Show()
    {
        var shown = view ?? throw new InvalidOperationException("This toast is already gone.");
        canvasGroup = shown.Go.GetComponent<CanvasGroup>();
        shown.Visible(true);
        shown.OnShow();
        if (shown.Text != null)
        {
            shown.Text.Text = text;
            shown.Text.FontSize = fontSize;
        }
        if (autoHide) Executors.RunOnCoroutineNoReturn(DelayDismiss(duration));
    }

    public void Cancel()
    {
        if (view == null) return;
        SceneObject.Destroy(view.Go);
        view = null;
        DoCallback();
    }

    public void DoCallback()
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception)
        {
            // The toast is gone either way; a failing listener must not break the frame that removed it.
        }
    }

    private IEnumerator DelayDismiss(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (view == null) yield break;
        var transform = view.Go.Transform;
        var startY = transform.Position.Y;
        if (view.LayoutElement != null) view.LayoutElement.IgnoreLayout = true;
        if (!fly)
        {
            Cancel();
            yield break;
        }
        var t = 0f;
        while (t < flyTime)
        {
            t += Time.DeltaTime;
            if (canvasGroup != null) canvasGroup.Alpha = 1f - t;
            var position = transform.Position;
            transform.Position = position with { Y = startY + t * flyDis };
            yield return null;
        }
        Cancel();
    }
}
