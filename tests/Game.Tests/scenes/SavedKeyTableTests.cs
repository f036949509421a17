/*
 * Holds the SavedKeys table against what it describes: the public instance fields of GameState,
 * the keys written in the background, and the record keys reported by the feature controllers of a
 * started game. A new state field, batched key or feature therefore needs its matching entry in
 * the table before these tests pass.
 */
using System.Reflection;
using Brewnix;
using Brewnix.State;
using Quorvanta.Features.Runtime;
using TestSupport;

namespace Game.Tests.Scenes;

public sealed class SavedKeyTableTests
{
    [Fact]
    public void Every_game_state_field_has_a_saved_key_row_of_its_type()
    {
        // The tutorial row is set aside because its record lies beside GameState, not in one of
        // its fields. ToDictionary throws on a repeated Slot, so this line also requires the slots
        // to be unique.
        var rows = SavedKeys.All.Where(k => k != SavedKeys.Tutorial).ToDictionary(k => k.Slot);
        var missing = new List<string>();
        foreach (var field in typeof(GameState).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (SavedKeys.UnsavedGameStateFields.Contains(field.Name)) continue;
            if (!rows.TryGetValue(field.Name, out var row)) missing.Add(field.Name);
            else Assert.Equal(field.FieldType, row.RecordType);
        }
        Assert.True(missing.Count == 0, "GameState fields without a row in SavedKeys: " + string.Join(", ", missing));
        Assert.Equal(SavedKeys.All.Count - 1, rows.Count);
    }

    [Fact]
    public void Rows_are_unique_and_the_tutorial_record_beside_the_game_state_is_one_of_them()
    {
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(k => k.Key).Distinct().Count());
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(k => k.SaveAllPosition).Distinct().Count());
        Assert.Equal(typeof(TutorialStateDto), SavedKeys.Of("tutorialState").RecordType);
        Assert.Throws<ArgumentException>(() => SavedKeys.Of("noSuchState"));
    }

    [Fact]
    public void The_keys_that_take_the_save_lock_are_the_ones_the_background_batch_writes()
    {
        string[] batch = ["userState", "gameboardState", "tasksState", "dailyDishesState", "veradezOdozState"];
        // Both sides are sorted, so the order of rows in the table does not matter, but a missing
        // or extra key does.
        Assert.Equal(batch.Order(), SavedKeys.All.Where(k => k.InBackgroundBatch).Select(k => k.Key).Order());
        Assert.Equal(batch.Order(), SavedKeys.All.Where(k => k.TakesSaveLock).Select(k => k.Key).Order());
    }

    [Fact]
    public void The_features_of_a_run_keep_their_records_under_listed_keys_that_no_row_uses()
    {
        using var game = new HeadlessGame();
        BrewnixGame.CreatePersistentServices();
        game.StepFrames(2);

        // The property is read by reflection on each controller's runtime type. The controllers
        // must exist first, hence the persistent services and frames above.
        var keys = FeatureControllerBase.GetAllFeatureControllers()
            .Select(f => (string)f.GetType().GetProperty("FeaturePersistentStateKey")!.GetValue(f)!)
            .ToList();

        Assert.Equal(SavedKeys.FeatureRecordKeys.Order(), keys.Order());
        Assert.Empty(SavedKeys.FeatureRecordKeys.Intersect(SavedKeys.All.Select(k => k.Key)));
    }
}
