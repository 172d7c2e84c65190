using Engine.Core;
using Engine.Rendering;
using GamePlay.Ads.Sdk;

namespace GamePlay.Screens;

/// <summary>
/// The room the ad layer's banner takes at the window's bottom or top edge, read from the banner as it is drawn,
/// so a screen gives the room back while no banner is shown (or ads are off) and follows the banner's own size.
/// </summary>
public static class BannerSpace
{
    /// <summary>The banner's height in pixels at the bottom and at the top edge of the screen; zero where it is not.</summary>
    public static (float Bottom, float Top) Pixels()
    {
        if (SceneObject.Find(MedioraOverlay.ObjectName)?.GetComponent<MedioraOverlay>() is not { } overlay) return (0, 0);
        var banner = overlay.Banner;
        if (banner == null || !banner.SceneObject.ActiveInHierarchy) return (0, 0);
        var r = banner.RectTransform.GetScreenRect();
        var height = Screen.Height;
        if (r.Height <= 0) return (0, 0);
        if (r.Y <= 1) return (MathF.Min(r.YMax, height), 0);
        if (r.YMax >= height - 1) return (0, MathF.Min(height - r.Y, height));
        return (0, 0);
    }
}
