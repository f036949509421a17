using Quorvanta.Collections.Runtime;
namespace Brewnix.Collections;

/// <summary>Which body and which set of top parts each of the eleven card pack ids uses.</summary>
public static class CardPackArt
{
    public const int GuaranteedNewBodyIndex = 5;

    /// <summary>Body index (0-4 for one to five stars, 5 for the guaranteed-new pack) and whether the gold top parts apply.</summary>
    public static (int BodyIndex, bool Gold) For(string? cardPackId) => cardPackId switch
    {
        "card_pack_1" => (0, false),
        "card_pack_2" => (1, false),
        "card_pack_3" => (2, false),
        "card_pack_4" => (3, false),
        "card_pack_5" => (4, false),
        "card_pack_1g" => (0, true),
        "card_pack_2g" => (1, true),
        "card_pack_3g" => (2, true),
        "card_pack_4g" => (3, true),
        "card_pack_5g" => (4, true),
        "card_pack_new" => (GuaranteedNewBodyIndex, false),
        _ => throw new ArgumentOutOfRangeException(nameof(cardPackId), "Invalid card pack ID: " + cardPackId),
    };
}
