using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Shows an offer inside a dialog only while it can be taken (a coin clip that has loaded and is still allowed),
/// checked every frame the dialog is shown; <see cref="Changed"/> lets the dialog lay its buttons out for it.
/// </summary>
public sealed class OfferWhile : Component
{
    public Func<bool> Available = () => false;
    public GameObject Offer = null!;
    public Action<bool>? Changed;

    protected override void OnEnable() => Apply(force: true);

    protected override void Update() => Apply(force: false);

    private void Apply(bool force)
    {
        if (Offer is null) return;
        var available = Available();
        if (!force && Offer.ActiveSelf == available) return;
        Offer.SetActive(available);
        Changed?.Invoke(available);
    }
}
