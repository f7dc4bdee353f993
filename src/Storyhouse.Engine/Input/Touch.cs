using System.Numerics;

namespace Storyhouse.Engine.Input;

/// <summary>One finger (or the mouse, which is touch 0) in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
