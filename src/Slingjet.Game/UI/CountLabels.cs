using System.Globalization;

namespace Slingjet.Game.UI;

/// <summary>
/// The texts "0/total" .. "total/total" of a counter, made once when a level starts, so a pickup sets a label
/// without building a string.
/// </summary>
public sealed class CountLabels
{
    private string[] texts = { "0" };
    private int total;

    public int Total => total;

    /// <summary>Makes the texts for a new total; with none (a room built without coins) the count shows alone.</summary>
    public void Reset(int newTotal)
    {
        total = newTotal;
        int count = Math.Max(newTotal, 0) + 1;
        texts = new string[count];
        for (int i = 0; i < count; i++)
            texts[i] = newTotal <= 0 ? i.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{i}/{newTotal}");
    }

    /// <summary>The text for a count; a count past the total (a map edited while playing) still reads right.</summary>
    public string For(int count) =>
        count >= 0 && count < texts.Length ? texts[count]
        : total <= 0 ? count.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{count}/{total}");
}
