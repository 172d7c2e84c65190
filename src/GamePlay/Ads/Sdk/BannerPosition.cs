namespace GamePlay.Ads.Sdk;

/// <summary>Where a banner sits on the screen: centred horizontally at the top or the bottom edge.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
