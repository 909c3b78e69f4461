using System.Numerics;

namespace Quillo.Engine.Input;

/// <summary>One touch as seen this frame: finger id, phase and screen position in window pixels (origin top left).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
