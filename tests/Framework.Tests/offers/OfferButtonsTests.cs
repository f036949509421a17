/*
 * Checks the HUD row that gives each running offer a button with a countdown. The document is
 * seeded before the feature starts, and Row builds the view, whose Refresh matches buttons to the
 * running offers. Time comes from two clocks: trusted time decides what is left, and game time
 * drives the button's updates.
 */
using Engine.Core;
using Quorvanta.Offers.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.offers;

/// <summary>The HUD row of offer buttons and their countdowns.</summary>
public sealed class OfferButtonsTests : OffersTest
{
    private OfferButtonsView Row(int maxButtons)
    {
        var canvas = Ui.Canvas("Hud").SceneObject;
        return new SceneObject("Buttons", canvas).AddComponent<OfferButtonsView>(b =>
        {
            b._maxButtons = maxButtons;
            b._updateIntervalSeconds = 1000; // the test refreshes the row itself
            b._offerButtonPrefab = EndlessOfferPopupLook.OfferButtonTemplate(Views);
        });
    }

    [Fact]
    public void With_room_for_one_button_the_first_running_offer_gets_it_and_the_next_takes_over_once_it_ends()
    {
        SeedDocument();
        StartFeature();
        var row = Row(1);

        row.Refresh();
        Assert.Equal([SpringId], row.OfferButtons.Keys);
        // The item repeats the window's identifier and metadata, by which the controller finds the
        // entry to end.
        var item = new ScheduledItem("offers", SpringId, ScheduleState.Started, ScheduleTimeType.Server, Start, Start.AddDays(7),
            new Dictionary<string, string> { ["offerId"] = "spring", ["offerType"] = "Endless" });
        Game.Run(Controller.ProcessScheduleStateChange(new ScheduleStateChange(item, ScheduleState.Started, ScheduleState.Ended)));
        row.Refresh();
        // Gives the engine a frame before the live buttons are counted.
        Game.Step();

        Assert.Equal([SummerId], row.OfferButtons.Keys);
        Assert.Single(SceneObject.FindObjectsOfType<OfferButtonView>());
    }

    [Fact]
    public void The_countdown_shows_the_time_left_and_a_finished_offer_hides_its_button_for_good()
    {
        SeedDocument();
        StartFeature();
        var row = Row(-1);
        row.Refresh();
        var button = row.OfferButtons[SpringId];
        Game.StepSeconds(1.2);
        // Seven days are 168 hours and one has passed; hours are not rolled over into days.
        Assert.Equal("167:00:00", button._timeRemainingText!.Text); // trusted time stands still here

        // Moving trusted time past the end changes nothing on screen until the button updates
        // again, hence the further step.
        Time.Advance(TimeSpan.FromDays(7));
        Game.StepSeconds(1.2);

        Assert.True(button.Disabled);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal("00:00:00", button._timeRemainingText.Text);
    }
}
