namespace Engine.Input;

/// <summary>One finger on the screen; on the desktop the mouse is the only touch while its button is held.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
