using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The first screen's settings: the colour theme that later screens use as background, and the music switch.</summary>
public sealed class MainMenu : Behaviour
{
    public const string SpeakerIcon = "\uF026";
    public const string MutedIcon = "\uF6A9";

    public RichLabel bgmButton = null!;

    /// <summary>Shows how many stages of the game are finished.</summary>
    internal Label? progressText;

    protected override void Start()
    {
        Store.CurrentColorIndex = Store.Db.GetConfig(Store.ConfigColor);
        ApplyColor();
        SetBackgroundMusic();
        ChangeBgmButton();
        if (progressText != null) progressText.Text = Progress.Total(Store.Db.GetFinishedStageIds());
    }

    /// <summary>Shows the current theme; an index outside the palette (a save file from elsewhere) shows the first theme.</summary>
    /// <summary>The menu has no back button: Esc only closes what covers it.</summary>
    protected override void Update() => ScreenKeys.BackPressed();

    public static void ApplyColor()
    {
        var themes = Store.Colors.GetLength(0);
        if ((uint)Store.CurrentColorIndex >= (uint)themes) Store.CurrentColorIndex = 0;
        var row = Store.CurrentColorIndex;
        Store.CurrentColor = new Color(Store.Colors[row, 0] / 255f, Store.Colors[row, 1] / 255f, Store.Colors[row, 2] / 255f, 1);
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The theme button calls it on the main menu component of its screen.")]
    public void ChangeColor()
    {
        Store.CurrentColorIndex += 1;
        if (Store.CurrentColorIndex >= Store.Colors.GetLength(0)) Store.CurrentColorIndex = 0;
        ApplyColor();
        Store.Db.SetConfig(Store.ConfigColor, Store.CurrentColorIndex);
    }

    public static void SetBackgroundMusic()
    {
        if (Store.Db.GetConfig(Store.ConfigBgm) == 0 && BackgroundMusic.TryGetInstance(out var music)) music.Source?.Pause();
    }

    public void ToggleBackgroundMusic()
    {
        SwitchMusic(!IsMusicPlaying);
        ChangeBgmButton();
    }

    /// <summary>Pauses or resumes the music and stores the choice.</summary>
    public static void SwitchMusic(bool on)
    {
        var source = BackgroundMusic.TryGetInstance(out var music) ? music.Source : null;
        if (on)
        {
            source?.UnPause();
            if (source is { IsPlaying: false }) source.Play();
            Store.Db.SetConfig(Store.ConfigBgm, 1);
        }
        else
        {
            source?.Pause();
            Store.Db.SetConfig(Store.ConfigBgm, 0);
        }
    }

    public static bool IsMusicPlaying => BackgroundMusic.TryGetInstance(out var music) && music.Source is { IsPlaying: true };

    public void ChangeBgmButton() => bgmButton.Text = IsMusicPlaying ? SpeakerIcon : MutedIcon;
}
