/*
 * Builds the popup gallery on a bare canvas, taps its trigger and checks which popups the manager
 * holds and which texts are on screen. Closing the top popup must then bring back the one beneath
 * it. Input and time both go through the headless game, which is created with the test class and
 * disposed with it.
 */
using Brewnix.App.Gallery;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Gallery;

public sealed class PopupGalleryDemoTests : IDisposable
{
    private HeadlessGame Game { get; } = new();

    public void Dispose() => Game.Dispose();

    [Fact]
    public void The_gallery_button_stacks_popups_and_the_unavailable_one_gives_way_to_the_error_popup()
    {
        var gallery = new SceneObject("Gallery");
        gallery.AddComponent<Canvas>();
        gallery.AddComponent<CanvasScaler>();
        var demo = PopupGalleryDemo.Build(gallery);
        Game.Step();
        Assert.Equal("Show popups", demo.Trigger.SceneObject.Find("Label")!.GetComponent<Label>()!.ShownText);

        Game.Tap(demo.Trigger.SceneObject);
        Game.StepSeconds(0.3);

        var manager = PopupManagerController.Instance!;
        // The queue runs from the top popup down: the error popup first, then Popups[1], then
        // Popups[0], the reverse of the order in which they were stacked.
        Assert.Equal(3, manager.PopupShowingQueue.Count);
        Assert.IsType<GenericErrorPopupController>(manager.CurrentlyShownPopup);
        Assert.Equal([demo.Popups[1], demo.Popups[0]], manager.PopupShowingQueue.Skip(1));
        var shown = Game.ShownTexts();
        Assert.Contains("Fresh pastries", shown);
        Assert.Contains("A regular drops by", shown);
        Assert.Contains("Feature Unavailable", shown);
        Assert.DoesNotContain("Garden", shown);

        Game.Tap(((GenericErrorPopupController)manager.CurrentlyShownPopup!)._content!.FindDeep("Button")!);
        Game.StepSeconds(0.3);
        Assert.Same(demo.Popups[1], manager.CurrentlyShownPopup);
    }
}
