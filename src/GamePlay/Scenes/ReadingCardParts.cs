using Engine.UI;

namespace GamePlay.Scenes;

/// <summary>The pieces of a card made by <see cref="ReadingCard"/>: its canvas, heading, scrolled content and close button.</summary>
public sealed record ReadingCardParts(RectTransform Canvas, Label Title, RectTransform Content, ScrollRect Scroll, Button Close);
