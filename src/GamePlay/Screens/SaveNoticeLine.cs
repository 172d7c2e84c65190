using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>A screen's line that says why saves wait in memory, for as long as they wait; empty while everything is saved.</summary>
public sealed class SaveNoticeLine : Behaviour
{
    public Label label = null!;

    protected override void Update()
    {
        var text = SaveNotice.Text(Store.Db.Unsaved);
        if (label.Text != text) label.Text = text;
    }
}
