using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions in pixels, origin bottom-left, y up.</summary>
/// <param name="DeltaPosition">Motion since the previous frame.</param>
/// <param name="DeltaTime">Seconds since this touch last changed (began or moved); the frame time on the frame it began.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase);
