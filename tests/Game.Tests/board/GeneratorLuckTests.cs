/*
 * Checks how rare an output must be to count as lucky, and when the lucky text appears. Weights
 * builds the generator config for both tests, and GeneratorLuckController turns an output's share
 * of the total weight into a level, or null for a common one.
 */
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;

namespace Game.Tests.Board;

public class GeneratorLuckTests
{
    private static SpawnItemConfig Weights(params (string Id, float Weight)[] outputs) => new()
    {
        randomConfigItemConfigId = outputs.Select(o => o.Id).ToArray(),
        randomConfigChance = outputs.Select(o => o.Weight).ToArray(),
    };

    [Theory]
    [InlineData("a", 5f, 0)] // 5 % of the weights: within the first threshold (10 %)
    [InlineData("a", 30f, null)] // common
    [InlineData("x", 5f, 0)] // not among the outputs (scripted or raised): level 0
    [InlineData("a", 0f, null)]
    public void The_luck_level_is_the_first_threshold_the_outputs_share_does_not_exceed(string output, float weight, int? level)
    {
        using var scene = BoardScene.Open();
        // The two weights add up to 100, so the weight reads as a percentage. A weight of 0 gives
        // null, not the rarest level.
        var config = Weights(("a", weight), ("b", 100f - weight));

        Assert.Equal(level, GeneratorLuckController.Instance!.GetLuckLevel(new GameboardItemDto(output), config));
    }

    [Theory]
    [InlineData("cm_mk_1", 2, true)]
    [InlineData("cm_mk_1", 1, false)] // below the unlock level
    [InlineData("sb_box_1", 2, false)] // boxes never cause it
    public void A_rare_output_floats_a_lucky_text_for_players_from_level_two_and_not_from_boxes(string generatorId, int level, bool shown)
    {
        using var scene = BoardScene.Open(level: level);
        var generator = scene.Put(10, generatorId).spawnItemController!;
        // Coffee has 1 % of the weight and is always rare here, so only the player level and the
        // generator decide.
        var config = Weights(("hc_coffee_1", 1f), ("ic_iced_1", 99f));

        GeneratorLuckController.Instance!.ShowLuckText(new GameboardItemDto("hc_coffee_1"), config, generator, scene.Cell(11));

        Assert.Equal(shown, scene.Tooltips().Contains("Lucky!"));
    }
}
