using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.ui;
using Quorvanta.Gifts.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Framework.Tests.topuievents;

/// <summary>
/// The top-bar events' views over the feature: an atlas with the pictures "bean", "pattern" and "trophy", instruction
/// panels for "merge" (and a layout for two panels), "spawn" and an unused "dance", item pictures for the rewards, the
/// popup manager, the floating panel on a screen canvas and the popups on a canvas of their own.
/// </summary>
public abstract class TopUIEventsViewTest : TopUIEventsTest
{
    public const float MergePanelHeight = 240f;
    public const float MergeForTwoPanelsHeight = 300f;

    protected TopUIEventsViewTest()
    {
        var atlas = Path.Combine(AssetsFolder, "Atlases", "TopUIEvents");
        Directory.CreateDirectory(atlas);
        foreach (var name in new[] { "bean", "pattern", "trophy" }) TestPng.Write(Path.Combine(atlas, name + ".png"), 8, 8);
        var panels = Path.Combine(AssetsFolder, "DynamicUI", "TopUIEvents", "InstructionPanels");
        Directory.CreateDirectory(panels);
        WritePanel(panels, "merge", MergePanelHeight);
        WritePanel(panels, "merge.2", MergeForTwoPanelsHeight);
        WritePanel(panels, "spawn", 200);
        WritePanel(panels, "dance", 200);
        PictureProcessor.Register();
        Popups = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
    }

    private static void WritePanel(string folder, string name, float height) =>
        File.WriteAllText(Path.Combine(folder, name + ".json"), $$"""{"titleTerm": "", "picture": "bean", "rowFormatTerm": "", "height": {{height}}}""");

    protected PopupManagerController Popups { get; }

    protected TopUIEventsFloatingPanel Panel { get; private set; } = null!;

    protected TestableTopUIEventsPopup Popup { get; private set; } = null!;

    protected TopUIEventsLevelUpGiftPopup Gift { get; private set; } = null!;

    /// <summary>The panel, the popup and the gift, as a board scene has them.</summary>
    protected void BuildViews()
    {
        var screen = Ui.Canvas("MainCanvas").SceneObject;
        Panel = TopUIEventsPanelLook.Build(screen, new Vector2(436, -218));
        var popups = Ui.Canvas("Popups", 400).SceneObject;
        Popup = TopUIEventsPopupLook.Build<TestableTopUIEventsPopup>(popups);
        Gift = OpenGiftPopupLook.Build<TopUIEventsLevelUpGiftPopup>(popups, "LevelUpGift");
        Game.Step();
    }

    protected TopUIEventsProgressBar Bar => Panel._progressBar!;

    protected (int Level, int Points, int Need) Shown => (Bar.CurrentProgressBarState.Level, Bar.CurrentProgressBarState.EndExperience, Bar.CurrentProgressBarState.MaxExperience);

    protected string? BarText => Bar._eventProgressText!.Text;

    /// <summary>Steps until the panel has animated every gain it was given.</summary>
    protected void StepUntilPanelSettles() =>
        Game.StepUntil(() => !Panel.IsAnimating && Panel.QueuedProgresses.Count == 0, 1200, because: "the panel animates its gains");
}

/// <summary>The event popup with its initialisation open to the test.</summary>
public sealed class TestableTopUIEventsPopup : TopUIEventsPopup
{
    public PopupInitializationError Initialize() => TryInitializePopup();
}
