namespace Glimmerdale.Engine.Raylib;

/// <summary>
/// Timings of one window frame, in milliseconds: the world's step (input, tweens, updates), building and
/// submitting the draw, presenting it (waiting for the display and the GPU), and the whole frame.
/// </summary>
public readonly record struct FrameStats(double UpdateMs, double DrawMs, double PresentMs, double FrameMs, int Graphics);
