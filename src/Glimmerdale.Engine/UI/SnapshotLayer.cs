using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.UI;

/// <summary>
/// While <see cref="Held"/>, a window draws this object and everything under it from one picture of them taken
/// when the hold began, carried along with this object's own transform since. A zoom or pan of thousands of
/// pictures then costs one picture a frame instead of all of them; releasing the hold draws them sharp again.
/// Whoever holds it keeps what lies under it still meanwhile (the picture does not follow changes inside), and
/// only what was on the canvas when the hold began is in the picture. Hosts without a window ignore it.
/// </summary>
public sealed class SnapshotLayer : Component
{
    public bool Held { get; set; }
}
