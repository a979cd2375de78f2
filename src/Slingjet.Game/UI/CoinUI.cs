using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>Keeps the coin counter of the in-game canvas up to date; its object's UI group is hidden at the finish.</summary>
public sealed class CoinUI : Component
{
    // Counts shown without building a string per pickup.
    private static readonly string[] smallNumbers = BuildNumbers(1000);

    public UiText? coinCounterText;

    protected override void OnStart()
    {
        Runtime.FindFirst<PlayerManager>()?.OnSideCollectableIncreased.Subscribe(IncreaseCoinText);
        if (coinCounterText != null) coinCounterText.Text = "0";
    }

    public void IncreaseCoinText(int coinsCollected)
    {
        if (coinCounterText == null) return;
        coinCounterText.Text = coinsCollected >= 0 && coinsCollected < smallNumbers.Length
            ? smallNumbers[coinsCollected]
            : coinsCollected.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] BuildNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
