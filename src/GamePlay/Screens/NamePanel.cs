using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>The editor's question for a custom stage's name: a text field filled with the default name, 保存 and 取消.</summary>
public sealed class NamePanel : Behaviour
{
    public InputField field = null!;
    public Label notice = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open(string defaultName)
    {
        notice.Text = "";
        field.Text = defaultName;
        SceneObject.SetActive(true);
        field.ActivateInputField();
    }

    public void Close()
    {
        field.DeactivateInputField();
        SceneObject.SetActive(false);
    }
}
