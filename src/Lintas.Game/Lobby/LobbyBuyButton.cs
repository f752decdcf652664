using System.Globalization;
using Lintas.Platform.UI;

namespace Lintas.Game.Lobby;

/// <summary>A price label: takes its price from the garage price table unless the scene set one.</summary>
public sealed class LobbyBuyButton : MonoBehaviour
{
    /// <summary>An <see cref="eBuyType"/> value.</summary>
    public int type;
    public int price;
    /// <summary>Where the price is written ("N0", grouped thousands); optional.</summary>
    public Text? priceLabel;

    protected override void OnEnable()
    {
        if (price == 0) price = LobbyManager.PriceOf((eBuyType)type);
        if (priceLabel) priceLabel!.text = price.ToString("N0", CultureInfo.InvariantCulture);
    }
}
