using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The stage list's row of tools under the list. With a custom stage selected it offers 重命名 (the naming panel),
/// 编辑 (the editor on its layout), 删除 (after a question) and 复制代码; a damaged stage offers only 删除. Otherwise it
/// offers the ways to new layouts: 随机一局, 输入代码 and 编辑. What a tool did, or why the save file took nothing, is
/// said for a moment on the list's note line.
/// </summary>
public sealed class CustomStageActions : Behaviour
{
    [NonSerialized] public StageScrollView list = null!;
    [NonSerialized] public ButtonRow row = null!;
    [NonSerialized] public Button[] general = [];
    [NonSerialized] public Button rename = null!;
    [NonSerialized] public Button edit = null!;
    [NonSerialized] public Button delete = null!;
    [NonSerialized] public Button copy = null!;
    [NonSerialized] public NamePanel namePanel = null!;
    [NonSerialized] public RandomLayoutDialog random = null!;
    [NonSerialized] public CodeEntry? codeEntry;

    /// <summary>Says a line for a moment on the list's note line.</summary>
    [NonSerialized] public Action<string> say = _ => { };

    private CustomStage? _shown;

    /// <summary>True while the naming panel or the random dialog covers the list.</summary>
    public bool Covers => namePanel.IsOpen || random.IsOpen;

    /// <summary>Shows the tools of a selected custom stage, or the general ones for none.</summary>
    public void Show(CustomStage? stage)
    {
        _shown = stage;
        foreach (var button in general) button.SceneObject.SetActive(stage == null);
        foreach (var button in (Button[])[rename, edit, delete, copy])
        {
            button.SceneObject.SetActive(stage != null);
            button.Interactable = stage != null && (button == delete || !stage.Damaged);
        }
        // The row stands as it will be drawn from this frame on, so a click that follows at once finds its tools.
        row.Arrange();
    }

    /// <summary>Why a name cannot be a custom stage's (empty or too long), or null when it can.</summary>
    public static string? Refusal(string name)
    {
        if (name.Length == 0) return Texts.Get("custom.name.empty");
        if (new StringInfo(name).LengthInTextElements > CustomStages.MaxNameLength) return Texts.Format("editor.name.tooLong", CustomStages.MaxNameLength);
        return null;
    }

    public void Rename()
    {
        if (_shown is not { Damaged: false } stage) return;
        namePanel.Open(stage.Name);
    }

    /// <summary>Renames the selected stage; false, with the reason in the panel, when the name is refused or the file took nothing.</summary>
    public bool ConfirmRename(string name)
    {
        if (_shown is not { Damaged: false } stage) return false;
        name = name.Trim();
        if (Refusal(name) is { } refusal)
        {
            namePanel.notice.Text = refusal;
            return false;
        }
        if (CustomStages.Open().Rename(stage.Id, name) is { } fault)
        {
            namePanel.notice.Text = SaveNotice.Text(fault);
            return false;
        }
        namePanel.Close();
        list.ShowCustom(Position(stage));
        say(Texts.Format("custom.renamed", name));
        return true;
    }

    /// <summary>Opens the editor on the selected stage's layout; its 保存 replaces that layout.</summary>
    public void Edit()
    {
        if (_shown is not { Damaged: false } stage) return;
        EditorScene.Edit(stage);
    }

    /// <summary>Asks, then deletes the selected stage and selects the one that took its place in the list.</summary>
    public void Delete()
    {
        if (_shown is not { } stage) return;
        var shownName = stage.Damaged ? Texts.Format("custom.damagedEntry", stage.Id) : stage.Name;
        Confirmation.Ask(Texts.Format("custom.deleteQuestion", shownName), () =>
        {
            var position = Position(stage);
            if (CustomStages.Open().Delete(stage.Id) is { } fault)
            {
                say(SaveNotice.Text(fault));
                return;
            }
            list.ShowCustom(position);
            say(Texts.Format("custom.deleted", shownName));
        });
    }

    /// <summary>Puts the selected stage's code on the system clipboard; without a clipboard the line shows the code.</summary>
    public void Copy()
    {
        if (_shown is not { Damaged: false } stage) return;
        if (EngineLoop.TryGetCurrent(out var loop) && loop.Input.Clipboard is { } clipboard)
        {
            clipboard.SetText(stage.Code);
            say(Texts.Format("code.copied", stage.Code));
        }
        else
        {
            say(Texts.Format("code.shown", stage.Code));
        }
    }

    /// <summary>Opens the code panel (输入代码).</summary>
    public void EnterCode() => codeEntry?.Open();

    /// <summary>Closes the naming panel or the random dialog, whichever is open; Esc does this.</summary>
    public void CloseCovering()
    {
        if (namePanel.IsOpen) namePanel.Close();
        if (random.IsOpen) random.Close();
    }

    protected override void Update()
    {
        // The code panel's Ctrl+V is the naming field's paste while a panel of these tools is open.
        if (codeEntry != null) codeEntry.Enabled = !Covers;
        if (!Covers || !Input.GetKeyDown(KeyCode.Escape)) return;
        Input.UseKey(KeyCode.Escape);
        CloseCovering();
    }

    private int Position(CustomStage stage)
    {
        for (var i = 0; i < list.mCustomStages.Count; i++)
            if (list.mCustomStages[i].Id == stage.Id) return i;
        return 0;
    }
}
