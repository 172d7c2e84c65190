using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>
/// The stage screen's 保存 for a layout from outside the table (a layout made to order or a typed code): the naming
/// panel, filled with "自定义 N", puts it into the custom stages, after which this and every later finish of it keep
/// its best steps and time. A daily puzzle, a table stage and a layout already among the custom stages show no 保存.
/// </summary>
public sealed class LayoutSaving : Behaviour
{
    [NonSerialized] public Button save = null!;
    [NonSerialized] public NamePanel namePanel = null!;

    /// <summary>True while the naming panel is open.</summary>
    public bool IsOpen => namePanel.SceneObject.ActiveInHierarchy;

    /// <summary>Whether the current stage is a layout that 保存 can keep.</summary>
    public static bool Offered()
    {
        if (!Store.PlaysOutsideLayout || Store.DailyDate != null) return false;
        var code = StageCodeCopy.Code;
        return !CustomStages.Open().List(warn: false).Any(s => s.Code == code);
    }

    public void Ask() => namePanel.Open(Texts.Format("editor.defaultName", CustomStages.Open().NextNumber()));

    /// <summary>Saves the layout under the name (the default where it is left empty); false, with the reason shown, when the file took nothing.</summary>
    public bool Save(string name)
    {
        name = name.Trim();
        if (name.Length == 0) name = Texts.Format("editor.defaultName", CustomStages.Open().NextNumber());
        if (CustomStageActions.Refusal(name) is { } refusal)
        {
            namePanel.notice.Text = refusal;
            return false;
        }
        var stage = Store.CurStageConfig;
        if (CustomStages.Open().Add(Board.FromBlocks(stage.GetBlocks()), name, stage.GetMinSteps(), DateTimeOffset.UtcNow) is { } fault)
        {
            namePanel.notice.Text = SaveNotice.Text(fault);
            return false;
        }
        namePanel.Close();
        save.Interactable = false;
        if (save.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Label>() is { } caption) caption.Text = Texts.Get("random.saved");
        return true;
    }

    protected override void Start() => save.SceneObject.SetActive(Offered());

    // Esc closes the settings panel and the naming panel on it with it; the panel opens empty-handed next time.
    protected override void Update()
    {
        if (namePanel.SceneObject.ActiveSelf && !IsOpen) namePanel.Close();
    }
}
