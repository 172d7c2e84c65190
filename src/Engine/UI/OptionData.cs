using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One option of a drop-down: a text, a picture, or both. A copied drop-down gets options of its own.</summary>
public sealed class OptionData : IInstanceCopy
{
    public OptionData()
    {
    }

    public OptionData(string? text) => Text = text;

    public OptionData(Sprite? image) => Image = image;

    public OptionData(string? text, Sprite? image)
    {
        Text = text;
        Image = image;
    }

    public string? Text { get; set; }

    public Sprite? Image { get; set; }

    object IInstanceCopy.CopyForInstance(Func<object?, object?> remap) => new OptionData(Text, Image);
}
