/*
 * Describes card albums as a tree of whole rows: an album holds its packs and sets, a set its
 * cards, and a pack its drop rates. Code can walk from an album down to a card without looking up
 * identifiers.
 */
namespace ReriDiraDovo.Runtime.Collections;

public class Albums : AirtableDataAsset
{
    public string EngineId = "";
    public CardPacks[] CardPacks = [];
    public CardSets[] CardSets = [];
    public bool IsOnboardingAlbum;
    /// <summary>
    /// Null until a row is assigned, unlike the arrays, which start empty, so test it before
    /// reading.
    /// </summary>
    public Rewards? Reward;
    public int ScheduledYear;
    public string Title = "";
    public int YearSlot;
}

public class CardPacks : AirtableDataAsset
{
    public string EngineId = "";
    public string CardPackId = "";
    public int Count;
    public DropRates? DropRates;
    public bool[] GtdGolds = [];
    public bool[] GtdNews = [];
    public int[] GtdRarities = [];
}

public class Cards : AirtableDataAsset
{
    public string EngineId = "";
    public string ImgUrl = "";
    public bool IsGolden;
    public int Rarity;
    public string Title = "";
}

public class CardSets : AirtableDataAsset
{
    public string EngineId = "";
    public Cards[] Cards = [];
    public string Color = "";
    public string LogoUrl = "";
    public Rewards? Reward;
    public string Title = "";
}

public class DropRates : AirtableDataAsset
{
    public string EngineId = "";
    public float[] Golden = [];
    public float[] Normal = [];
}

/// <summary>
/// TopUIEvents has a Rewards class too; the namespace keeps their default paths apart,
/// "config/Collections/Rewards" against "config/TopUIEvents/Rewards".
/// </summary>
public class Rewards : AirtableDataAsset
{
    public string EngineId = "";
    public string[] ItemIds = [];
    public int[] ItemQuantities = [];
}
