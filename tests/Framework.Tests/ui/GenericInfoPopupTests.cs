/*
 * Checks an info popup that holds several pages and shows the one chosen by id, together with the
 * buttons that open it and the manager that queues it. The constructor creates the sounds, the
 * manager and then the popup with its pages "orders" and "energy". A button configures the page
 * and hands the popup to the manager, which shows it on a later step; closing fades it out before
 * the manager moves on. Tests read the manager's queues, the sounds played and the scales of the
 * page's parts.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class GenericInfoPopupTests : HeadlessFrameworkTest
{
    private readonly Canvas _canvas;
    private readonly PopupManagerController _manager;
    private readonly GenericInfoPopupController _info;

    public GenericInfoPopupTests()
    {
        _canvas = Ui.Canvas("Popups");
        SoundEffectsManager.CreateDefault();
        _manager = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m => m._initializer = new TestPopupManagerInitializer());
        _info = GenericInfoPopupController.Create(_canvas.SceneObject);
        _info.AddPage("orders", "Orders", new InfoPageRow("Regulars ask for dishes."), new InfoPageRow("Merge items to make them."));
        _info.AddPage("energy", "Energy", new InfoPageRow("Every tap on a generator costs energy."));
    }

    /// <summary>
    /// Single makes this throw when an id is missing or used twice, so a wrong page setup fails at
    /// once.
    /// </summary>
    private GenericInfoPopupController.InfoPopupConfiguration Page(string id) => _info._infoPopupConfigurations.Single(p => p.Id == id);

    /// <summary>
    /// Reads the scale of the objects that the page's tweens act on: zero before the opening
    /// animation, one after it.
    /// </summary>
    private static List<Vector2> Scales(GenericInfoPopupController.InfoPopupConfiguration page) =>
        page.InfoTweenSequencer!._infoTweens.Select(t => t.Target!.LocalScale).ToList();

    /// <summary>
    /// The cast holds only while the tests run on the silent audio backend, which keeps a list of
    /// the clips it was asked to play.
    /// </summary>
    private static List<string> OneShots() => ((SilentAudioBackend)AudioEngine.Backend).OneShots.Select(e => e.Clip).ToList();

    /// <summary>
    /// The page id is not checked here; an unknown one such as "garden" shows up only when the
    /// button is pressed.
    /// </summary>
    private GenericInfoPopupButton Button(string id)
    {
        var button = Ui.Button(_canvas.SceneObject, "Info_" + id, "i");
        return button.SceneObject.AddComponent<GenericInfoPopupButton>(b =>
        {
            b._button = button;
            b._infoPopupConfigurationId = id;
        });
    }

    [Fact]
    public void Configuring_chooses_the_page_shows_its_title_and_only_its_content_at_scale_zero()
    {
        // Without a chosen page the popup refuses to be shown, so Configure has to come first.
        Assert.False(_info.CanShowPopup());

        _info.Configure("energy");

        Assert.True(_info.CanShowPopup());
        Assert.Equal("Energy", _info._titleText!.Text);
        Assert.True(Page("energy").InfoRoot!.ActiveSelf);
        Assert.False(Page("orders").InfoRoot!.ActiveSelf);
        Assert.All(Scales(Page("energy")), s => Assert.Equal(Vector2.Zero, s));
        Assert.True(_info.CanBeShownOverPopup());
    }

    [Fact]
    public void An_unknown_id_is_logged_keeps_the_chosen_page_and_unconfigured_queues_nothing()
    {
        Game.Step();
        // The failed lookup leaves no page chosen, so neither of the manager's queues receives the
        // popup.
        Button("garden").OnClick();

        Assert.Equal(["Could not find info popup configuration with id garden"], Log.At(LogLevel.Error));
        Assert.Empty(_manager.PopupOverlapQueue);
        Assert.Empty(_manager.PopupQueue);

        _info.Configure("orders");
        // Ids are case-sensitive: "Orders" finds nothing, and the page chosen by "orders" stays.
        _info.Configure("Orders");
        Assert.Same(Page("orders"), _info.CurrentInfoPopupConfiguration);
    }

    [Fact]
    public void A_tap_shows_the_page_over_other_popups_and_closing_resets_and_reports_after_the_fade()
    {
        var under = TestPopup.Create("under");
        _manager.ShowPopup(under, false);
        var button = Button("orders");
        Game.Step();

        Game.Tap(button.SceneObject);
        Assert.Contains("ok", OneShots());
        Game.Step();
        Assert.Same(_info, _manager.CurrentlyShownPopup);
        // The popup on top comes first in the list, and the one underneath stays in it, ready to
        // return.
        Assert.Equal([_info, under], _manager.PopupShowingQueue);
        Assert.True(_info._content!.ActiveSelf);

        // 0.2 s fade, the sequencer's 0.35 s delay, then two parts of 0.2 s each.
        Game.StepSeconds(0.5);
        // After 0.5 s the parts are still at zero, because the first one starts at 0.2 + 0.35 =
        // 0.55 s.
        Assert.All(Scales(Page("orders")), s => Assert.Equal(Vector2.Zero, s));
        Game.StepSeconds(0.5);
        // About 1.0 s is past the end of the second part at 0.55 + 2 × 0.2 = 0.95 s.
        Assert.All(Scales(Page("orders")), s => Assert.Equal(Vector2.One, s));

        _info.ClosePopup();
        Assert.Equal("cancel", OneShots().Last());
        Game.StepSeconds(0.1);
        // At 0.1 s the 0.2 s fade is still running, so the popup remains the current one; 0.25 s
        // is past it, and the one below takes over.
        Assert.Same(_info, _manager.CurrentlyShownPopup);
        Game.StepSeconds(0.15);
        Assert.Same(under, _manager.CurrentlyShownPopup);
        Assert.False(_info._content.ActiveSelf);
        Assert.False(Page("orders").InfoRoot!.ActiveSelf);
        Assert.Null(_info.CurrentInfoPopupConfiguration);
        // The scales go back to zero on closing, so the next opening can animate from the start.
        Assert.All(Scales(Page("orders")), s => Assert.Equal(Vector2.Zero, s));
    }

    [Fact]
    public void A_close_tapped_twice_while_fading_is_one_close()
    {
        var under = TestPopup.Create("under");
        _manager.ShowPopup(under, false);
        Game.Step();
        Button("orders").OnClick();
        // Long enough for the opening animation, which ends at about 0.95 s, so the closes below
        // meet a popup at rest.
        Game.StepSeconds(1.2);
        var changes = 0;
        // Subscribed after the opening, so the count covers just the change caused by closing.
        _manager.ActivePopupChangedEvent += () => changes++;

        _info.ClosePopup();
        Game.Step();
        // Falls one frame into the 0.2 s fade; it must neither play the sound again nor report a
        // second change.
        _info.ClosePopup();
        Game.StepSeconds(0.3);

        Assert.Equal(1, changes);
        Assert.Single(OneShots(), c => c == "cancel");
        Assert.Same(under, _manager.CurrentlyShownPopup);
    }

    [Fact]
    public void Show_info_at_the_front_queues_the_page_right_after_the_current_popup()
    {
        var current = TestPopup.Create("current");
        var waiting = TestPopup.Create("waiting");
        _manager.ShowPopup(current, false);
        Game.Step();
        _manager.ShowPopup(waiting, false);

        Button("energy").ShowInfo(true);

        // The info popup goes ahead of "waiting", which was queued earlier. The current popup is
        // already showing and is not part of this queue.
        Assert.Equal([_info, waiting], _manager.PopupQueue);
        current.ClosePopup();
        Game.Step();
        Assert.Same(_info, _manager.CurrentlyShownPopup);
    }

    [Fact]
    public void Show_info_without_the_front_is_queued_over_popups_once()
    {
        var button = Button("energy");
        button.ShowInfo(false);
        // A second request while the popup is still queued adds no second entry.
        button.ShowInfo(false);

        Assert.Equal([_info], _manager.PopupOverlapQueue);
    }

    [Fact]
    public void A_second_info_popup_destroys_itself()
    {
        var second = GenericInfoPopupController.Create(_canvas.SceneObject, "Another");
        // The step gives the second popup the frame in which it finds an existing instance and
        // removes itself; the first one remains the shared Instance.
        Game.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(_info, GenericInfoPopupController.Instance);
    }
}
