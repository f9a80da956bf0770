namespace Glimmerdale.Engine.Raylib;

/// <summary>
/// Timings of one window frame, in milliseconds: the world's step (input, tweens, updates), building and
/// submitting the draw, presenting it (waiting for the display and the GPU), and the whole frame; then the objects
/// with something drawn, the quads handed to the GPU, and the quads left out (hidden under opaque panels, or a
/// dimmer folded into a tint), and the share of the canvas drawn again (1 when drawn whole). A frame that would draw what the window already shows is not drawn: its draw time
/// is the walk that found so, and it has no graphics, quads or presenting.
/// </summary>
public readonly record struct FrameStats(double UpdateMs, double DrawMs, double PresentMs, double FrameMs, int Graphics,
    int Quads = 0, int QuadsSkipped = 0, bool Drawn = true, float Repainted = 1);
