using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// Decides the slots of one pack opening: the guaranteed slots first, then weighted draws with replacement from
/// the pack's normal and golden rates. The count is "nC" times the multiplier, rounded with halves away from
/// zero, and never below one.
/// </summary>
public sealed class CardPackOpener
{
    private readonly FirestoreCardPackData _cardPack;
    private readonly float _cardsInPackMultiplier;
    private readonly int _cardsInPack;
    private readonly List<CardDropConfig> _cardDropConfigs = new();

    public CardPackOpener(FirestoreCardPackData cardPack, float cardsInPackMultiplier)
    {
        ArgumentNullException.ThrowIfNull(cardPack);
        _cardPack = cardPack;
        _cardsInPackMultiplier = cardsInPackMultiplier;
        _cardsInPack = CardsInPack(cardPack.NumberOfCards, cardsInPackMultiplier);
        CacheDropConfigs();
    }

    public int CardsInPackCount => _cardsInPack;

    public float CardsInPackMultiplier => _cardsInPackMultiplier;

    /// <summary>round(nC × multiplier) in single precision, halves away from zero; at least 1.</summary>
    public static int CardsInPack(int numberOfCards, float multiplier)
    {
        var x = numberOfCards * multiplier;
        var n = (int)MathF.Round(x, MidpointRounding.AwayFromZero);
        return n >= 2 ? n : 1;
    }

    /// <summary>One slot per card, guarantees first.</summary>
    public List<CardDropConfig> OpenPack()
    {
        var slots = new List<CardDropConfig>(_cardsInPack);
        AddGuarantees(slots);
        while (slots.Count < _cardsInPack) slots.Add(Draw());
        return slots;
    }

    /// <summary>The weighted table: every normal rate, then every golden rate, rarity i + 1 at index i.</summary>
    public IReadOnlyList<CardDropConfig> DropConfigs => _cardDropConfigs;

    private void CacheDropConfigs()
    {
        var normal = _cardPack.NormalDropRates ?? [];
        for (var i = 0; i < normal.Count; i++) _cardDropConfigs.Add(new CardDropConfig(normal[i], i + 1, false, false));
        var golden = _cardPack.GoldenDropRates ?? [];
        for (var i = 0; i < golden.Count; i++) _cardDropConfigs.Add(new CardDropConfig(golden[i], i + 1, true, false));
    }

    private void AddGuarantees(List<CardDropConfig> slots)
    {
        var rarities = _cardPack.GuaranteedRarities ?? [];
        var golden = _cardPack.GuaranteedGolden ?? [];
        var isNew = _cardPack.GuaranteedNew ?? [];
        var count = Math.Min(rarities.Count, _cardsInPack);
        for (var i = 0; i < count; i++)
            slots.Add(new CardDropConfig(1f, rarities[i], i < golden.Count && golden[i], i < isNew.Count && isNew[i]));
    }

    // A uniform draw in [0, total], both ends included; the first entry after which nothing is left is taken.
    private CardDropConfig Draw()
    {
        var total = 0f;
        foreach (var config in _cardDropConfigs) total += config.Weight;
        var r = EngineRandomSource.Range(0f, total);
        foreach (var config in _cardDropConfigs)
        {
            r -= config.Weight;
            if (r <= 0f) return config;
        }
        return CardDropConfig.Empty;
    }
}
