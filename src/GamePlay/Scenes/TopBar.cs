using Engine.UI;

namespace GamePlay.Scenes;

/// <summary>A screen's top bar: the back button at its left, a heading in its middle and room for a button at its right.</summary>
public sealed record TopBar(RectTransform Root, Button Back, Label Heading);
