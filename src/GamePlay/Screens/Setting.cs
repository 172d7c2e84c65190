using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>The stage screen's settings panel: shows the version and closes itself.</summary>
public sealed class Setting : Behaviour
{
    public Button btnClose = null!;
    public Label txtVersion = null!;

    protected override void Start()
    {
        txtVersion.Text = Texts.Format("settings.version", Application.Version);
        btnClose.OnClick.AddListener(() => SceneObject.SetActive(false));
    }
}
