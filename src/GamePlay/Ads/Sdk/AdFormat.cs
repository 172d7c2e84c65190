/*
 * Sets closing rules: MedioraFullscreenAd makes only Rewarded ads earn a reward first.
 */
namespace GamePlay.Ads.Sdk;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
