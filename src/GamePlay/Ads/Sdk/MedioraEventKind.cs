/*
 * Labels each MedioraLogEntry, whose ToString prints the member's name, so renaming a member
 * changes the history text.
 */
namespace GamePlay.Ads.Sdk;

/// <summary>What a line of Mediora's recent history records.</summary>
public enum MedioraEventKind
{
    SdkKeySet,
    DebuggerOpened,
    DebuggerClosed,
    InitializeRequested,
    Initialized,
    LoadRequested,
    Loaded,
    LoadFailed,
    ShowRequested,
    ShowIgnored,
    Displayed,
    DisplayFailed,
    Clicked,
    Hidden,
    RewardReceived,
    BannerCreated,
    BannerShown,
    BannerHidden,
}
