using System.Globalization;
using Brewnix.State;
using Brewnix.VeradezOdoz;
using Game.Tests.Board;
using ReriDiraDovo.Runtime.Brewnix;

namespace Game.Tests.Events.Veradezodoz;

/// <summary>
/// The monthly pass in a small configuration of six rows (XPRequired 40 + 10·i; row 5's free reward is an id
/// the inventory does not know), on the main board of a level-8 player, or with only the run's services.
/// The test clock's zone is UTC, so local time is UTC.
/// </summary>
internal static class PassFixture
{
    public const string ProductId = "gpass_monthly";

    public static VeradezOdozConfig Config() => new()
    {
        configId = "test_pass",
        iapProductId = ProductId,
        maxEnergy = 20,
        generatorsCooldownReduction = 10,
        passLevels =
        [
            Row(0, "coins", 10, "gems", 5),
            Row(1, "energy", 5, "coins", 50),
            Row(2, "coins", 20, "sg_gift_1", 1),
            Row(3, "gems", 2, "gems", 8),
            Row(4, "coins", 30, "energy", 20),
            Row(5, "nope_item", 1, "coins", 100),
        ],
    };

    public static PassLevels Row(int level, string free, int freeCount, string paid, int paidCount) => new()
    {
        EngineId = "row_" + level,
        FreeReward = free,
        FreeCount = freeCount,
        PaidReward = paid,
        PaidCount = paidCount,
        PassLevel = level,
        XPRequired = 40 + 10 * level,
    };

    public static DateTimeOffset At(string localTime) => DateTimeOffset.Parse(localTime + "Z", CultureInfo.InvariantCulture);

    public static DateTime Day(string date) => DateTime.Parse(date, CultureInfo.InvariantCulture);

    /// <summary>A month record from the 1st of <paramref name="month"/> ("2026-03") to the next 1st.</summary>
    public static VeradezOdozStateDto Month(string month, int level = 0, int points = 0, bool paid = false, int[]? free = null, int[]? paidClaims = null)
    {
        var start = Day(month + "-01");
        return new VeradezOdozStateDto
        {
            configId = "test_pass",
            currentLevel = level,
            currentPoints = points,
            isPaid = paid,
            startDate = start,
            endDate = start.AddMonths(1),
            claimedFree = [.. free ?? []],
            claimedPaid = [.. paidClaims ?? []],
            hasShownInfo = true,
        };
    }

    /// <summary>The main board at level 8 on <paramref name="now"/> with the pass record, the small configuration and a fresh popup set-up.</summary>
    public static BoardScene Open(string now, VeradezOdozStateDto? pass = null, int level = 8)
    {
        var state = BoardScene.FreshState(level);
        state.veradezOdozStateDto = pass ?? VeradezOdozStateDto.Default;
        var scene = BoardScene.Open(state, level, start: At(now), withCompleteOrdersPopup: false);
        Controller._veradezOdozConfig = Config();
        Brewnix.Vip.PermanentBuffsController.Instance.RecalculateBuffs();
        return scene;
    }

    public static VeradezOdozController Controller => VeradezOdozController.Instance!;

    public static VeradezOdozStateDto Pass => VeradezOdozController.VeradezOdozStateDto!;

    public static VeradezOdozPopup Popup => VeradezOdozPopup.Instance!;
}
