using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.UI;
using Lintas.Platform.Physics;

namespace Lintas.Game.Ads;

/// <summary>
/// A roadside zone where the bus can get stuck (before a railway crossing): while the bus waits slowly inside,
/// the zone keeps reporting it stopped and its scene wiring offers a video that clears the traffic
/// (<see cref="OfferVideoAd"/>); leaving the zone always withdraws the offer.
/// </summary>
public sealed class AdOffer : TriggerCheckSpeed
{
    /// <summary>True while the bus is inside and the offer has not been used up (a skipped train clears it).</summary>
    public bool canOffer = true;
    public bool showBanner = true;
    /// <summary>The offer's message, one per language index.</summary>
    public string[] text = [Captions.Get(Caption.TrafficOffer, 0), Captions.Get(Caption.TrafficOffer, 1)];

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!other.CompareTag(PlayerTag)) return;
        canOffer = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (!other.CompareTag(PlayerTag)) return;
        canOffer = false;
        HideVideoAd();
    }

    /// <summary>The bus is slow inside: report it, then check again so the zone keeps reporting while it waits.</summary>
    public override void SpeedBelowThreshold()
    {
        base.SpeedBelowThreshold();
        if (isInside) Invoke(nameof(CheckBusSpeed), MathF.Max(0.05f, checkIteration));
    }

    public void OfferVideoAd()
    {
        if (canOffer) GameManager.StartTrafficStuck(Text);
    }

    public void HideVideoAd() => GameManager.EndTrafficStuck(Text);

    private string Text
    {
        get
        {
            int i = Captions.Language;
            return text.Length == 0 ? "" : text[(uint)i < (uint)text.Length ? i : 0];
        }
    }
}
