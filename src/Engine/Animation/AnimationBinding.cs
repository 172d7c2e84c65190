using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>What one track of the playing state drives, found when the state starts.</summary>
internal readonly record struct AnimationBinding(Transform? Transform, IAlphaTarget? Alpha, SpriteRenderer? Sprite);
