using System.Globalization;

namespace Hangline.Game.Level;

/// <summary>
/// The gold counters' text, with the text of an amount expected later made ahead of time: the credit after a win
/// lands in a frame that should allocate nothing, so its number is formatted when the scene is built.
/// </summary>
public sealed class GoldTexts
{
    private int aheadValue = int.MinValue;
    private string? aheadText;

    /// <summary>Formats <paramref name="value"/> now, for a later <see cref="Of"/>.</summary>
    public void Ahead(int value)
    {
        if (value == aheadValue && aheadText is not null) return;
        aheadValue = value;
        aheadText = Format(value);
    }

    /// <summary>The text of <paramref name="value"/>: the one made ahead when it matches, else a new one.</summary>
    public string Of(int value) => value == aheadValue && aheadText is not null ? aheadText : Format(value);

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
