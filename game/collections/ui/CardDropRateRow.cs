using Quorvanta.Collections.Runtime;
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Brewnix.Collections;

/// <summary>One row of a drop-rate table: as many star icons as the row's star count, and its chance.</summary>
public sealed class CardDropRateRow : SceneBehaviour
{
    public SceneObject?[] _stars = [];
    public Label? _dropRateText;

    public void Configure(int starCount, float dropRate)
    {
        for (var i = 0; i < _stars.Length; i++) _stars[i]?.SetActive(i < starCount);
        if (_dropRateText != null) _dropRateText.Text = FormatDropRate(dropRate);
    }

    /// <summary>The weight as a percentage with at most four decimals and a point: 0.25 → "25%", 0.000123 → "0.0123%".</summary>
    public static string FormatDropRate(double dropRate) => string.Format(CultureInfo.InvariantCulture, "{0:0.####%}", dropRate);
}
