/*
 * Fills a table with one CardDropRateRow per star count for a card pack of the current album.
 * Configure looks the pack up and picks its rates by _dropRatesType, then ConfigureDropRates
 * rebuilds the rows under _dropRatesRoot.
 */
using Quorvanta.Collections.Runtime;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>A table of chances by star count, for the normal or the golden cards of a pack.</summary>
public sealed class CardDropRatePanel : SceneBehaviour
{
    public enum DropRatesType
    {
        Normal = 0,
        Gold = 1,
    }

    public SceneObject? _dropRatesRoot;
    public DropRatesType _dropRatesType;
    public Prefab? _cardDropRateRowPrefab;

    public void Configure(string cardPackId)
    {
        var pack = CollectionsScreens.Controller?.CurrentAlbumConfiguration?.GetCardPackConfiguration(cardPackId);
        if (pack == null)
        {
            // Also reached when there is no controller or no current album; rows from an earlier
            // pack stay, because clearing happens in ConfigureDropRates.
            Logger.Log("CardDropRatePanel.Configure: Card pack with id " + cardPackId + " not found.", LogLevel.Error);
            return;
        }
        switch (_dropRatesType)
        {
            case DropRatesType.Normal:
                ConfigureDropRates(pack.NormalDropRates ?? []);
                break;
            case DropRatesType.Gold:
                ConfigureDropRates(pack.GoldenDropRates ?? []);
                break;
            default:
                Logger.Log(string.Format("CardDropRatePanel.Configure: Unhandled drop rates type {0}.", (int)_dropRatesType), LogLevel.Error);
                break;
        }
    }

    public void ConfigureDropRates(IReadOnlyList<float> dropRates)
    {
        if (_dropRatesRoot == null || _cardDropRateRowPrefab == null) return;
        SceneObjectUtils.RemoveAllChildren(_dropRatesRoot.Transform);
        // The star count is the index plus one: rates of 0.6 and 0.4 give a one-star row at 60%
        // and a two-star row at 40%.
        for (var i = 0; i < dropRates.Count; i++)
            SceneObject.Instantiate<CardDropRateRow>(_cardDropRateRowPrefab, _dropRatesRoot).Configure(i + 1, dropRates[i]);
    }
}
