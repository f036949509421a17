/*
 * Plays the generator level-up popup in an opened board scene, where game time moves only as the
 * tests step it. Each showing is queued by handing the id pair to the one shared popup and then
 * asking the popup manager to show it, so several pairs can wait on the same instance. The tests
 * then read the popup's own fields and the manager's current popup to see which pair is on screen
 * and whether it has ended.
 */
using Brewnix.GeneratorsUp;
using Engine.Core;

namespace Game.Tests.Events.GeneratorsUp;

public class GeneratorsUpCompletedPopupTests
{
    /// <summary>
    /// Only used to time the early tap: 0.05 + 0.2 + RevealSeconds − 0.15 leaves the clock 0.1 s
    /// short of the end of fade plus reveal.
    /// </summary>
    private const double FadeSeconds = 0.2;

    private static GeneratorsUpCompletedPopup Popup => GeneratorsUpScene.Popup;

    private static void Queue(string oldId, string newId)
    {
        // The pair has to be set before ShowPopup, because the manager is given only the popup and
        // no ids.
        Popup.PreSetupPopup(oldId, newId);
        GeneratorsUpScene.Popups.ShowPopup(Popup, true);
    }

    [Fact]
    public void A_level_up_shows_the_new_generator_its_products_marked_new_and_takes_taps_only_once_the_reveal_is_over()
    {
        using var scene = GeneratorsUpScene.Open();
        Queue("cm_mk_1", "cm_mk_3");
        scene.Board.Game.StepSeconds(0.05);

        Assert.Equal("Coffee Maker", Popup._title2!.Text);
        Assert.True(Popup._eventIconOld!.SceneObject.ActiveSelf);
        Assert.False(Popup._eventIconNew!.SceneObject.ActiveSelf);
        var shown = Popup.producesItemControllers.Where(v => v.SceneObject.ActiveSelf).ToList();
        Assert.Equal(["Lv. 1", "Lv. 1", "Lv. 2", "Lv. 2"], shown.Select(v => v.levelTxt!.Text));
        Assert.Equal([false, false, true, true], shown.Select(v => v.newBanner!.ActiveSelf));

        scene.Board.Game.StepSeconds(FadeSeconds + GeneratorsUpCompletedPopup.RevealSeconds - 0.15);
        Assert.False(Popup.IsRevealFinished);
        scene.Board.Game.Tap(Popup._tapToContinue!.SceneObject);
        // These 0.3 s both prove the early tap was ignored, as the same span is enough to close
        // the popup below, and carry the clock 0.2 s past the reveal.
        scene.Board.Game.StepSeconds(0.3);
        Assert.Same(Popup, GeneratorsUpScene.Popups.CurrentlyShownPopup);

        Assert.True(Popup.IsRevealFinished);
        Assert.False(Popup._eventIconOld.SceneObject.ActiveSelf);
        Assert.True(Popup._eventIconNew.SceneObject.ActiveSelf);
        Assert.Equal(1f, Popup._progressSlider!.Value);
        scene.Board.Game.Tap(Popup._tapToContinue.SceneObject);
        scene.Board.Game.StepSeconds(0.3);
        Assert.False(Popup._content!.ActiveSelf);
        Assert.Null(GeneratorsUpScene.Popups.CurrentlyShownPopup);
    }

    [Fact]
    public void Two_level_ups_are_shown_one_after_the_other_in_their_order()
    {
        using var scene = GeneratorsUpScene.Open();
        Queue("cm_mk_1", "cm_mk_2");
        Queue("tp_pt_2", "tp_pt_4");

        // Three seconds without a tap must leave the first pair on screen; only closing it brings
        // up the second.
        scene.Board.Game.StepSeconds(3);
        Assert.Equal(("cm_mk_1", "cm_mk_2"), Popup.ShownLevelUp);
        Popup.CloseBtnClicked();
        scene.Board.Game.StepSeconds(0.5);

        Assert.Equal(("tp_pt_2", "tp_pt_4"), Popup.ShownLevelUp);
        Assert.Equal("Teapot", Popup._title2!.Text);
        Assert.Same(Popup, GeneratorsUpScene.Popups.CurrentlyShownPopup);
    }

    /// <summary>
    /// The first row leaves the old id empty, the second names level 9 of a line that ends at level
    /// 5.
    /// </summary>
    [Theory]
    [InlineData("", "cm_mk_2", "Generator level up popup has empty item id. oldSpawnItemId: newSpawnItemId:cm_mk_2.")]
    [InlineData("cm_mk_1", "cm_mk_9", "Generator level up popup has an item id the catalogue does not know. oldSpawnItemId:cm_mk_1 newSpawnItemId:cm_mk_9.")]
    public void A_showing_that_cannot_be_set_up_ends_at_once_and_the_next_one_goes_on(string oldId, string newId, string logged)
    {
        using var scene = GeneratorsUpScene.Open();
        Queue(oldId, newId);
        Queue("mb_ov_1", "mb_ov_2");

        scene.Board.Game.StepSeconds(0.5);

        // The failure is logged and the showing gives up its place; otherwise the valid pair
        // behind it would never appear.
        Assert.Contains(scene.Log.Exceptions, e => e.Message == logged);
        Assert.Equal(("mb_ov_1", "mb_ov_2"), Popup.ShownLevelUp);
        Assert.True(Popup._content!.ActiveSelf);
    }
}
