/*
 * Checks the real dialogue view with its panels, buttons and response menu, driven by a runner and
 * by simulated taps. Build lays out four subtitle panels and a menu on a canvas and returns them
 * in a ChatView; the tests then start cafe.1 and look at which panel is open and what its label
 * shows. Taps go through the UI to the runner, which calls the view back with the next line. Timed
 * behaviour, such as typing and closing, is checked by stepping game time.
 */
using Quorvanta.UI.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Tests.UI;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Dialogue;

public class DialogueViewTests
{
    private sealed class ChatView
    {
        public required DialogueViewBase View;
        public required SubtitlePanelBase Npc, Pc, Context, Last;
        public required ResponseMenuPanel Menu;
    }

    /// <summary>
    /// Panels are 260 high and Build places them 300 apart, which leaves a gap of 40. A tap on one
    /// panel's button therefore cannot land on another panel.
    /// </summary>
    private static SubtitlePanelBase Panel(SceneObject parent, string name, float y)
    {
        var rect = UiFixture.Box(parent, name, new Vector2(900, 260), new Vector2(0, y));
        var text = Ui.Label(rect.SceneObject, "Text", "", new Vector2(880, 120));
        var next = Ui.Button(rect.SceneObject, "Continue", "Next", size: new Vector2(240, 100));
        next.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(300, -80);
        return rect.SceneObject.AddComponent<SubtitlePanelBase>(p =>
        {
            p.SubtitleText = text;
            p.ContinueButton = next;
        });
    }

    // Panels numbered 0 (the non-player default), 1 (context) and 2 (the last line); the player's on its own.
    private static ChatView Build()
    {
        var canvas = UiFixture.OverlayCanvas();
        var root = UIRect.Create("View", canvas.SceneObject).Stretch().SceneObject;
        var view = root.AddComponent<DialogueViewBase>();
        var npc = Panel(root, "Npc", 700);
        var pc = Panel(root, "Pc", 400);
        var context = Panel(root, "Context", 100);
        var last = Panel(root, "Last", -200);
        var menu = UiFixture.Box(root, "Menu", new Vector2(900, 300), new Vector2(0, -600)).SceneObject.AddComponent<ResponseMenuPanel>();
        menu.SceneObject.AddComponent<VerticalLayout>(l => l.Spacing = 20);
        // The position in this list is the panel number an entry or actor asks for. The player's
        // panel is left out, so no number leads to it and it is reached only as the default for
        // player lines.
        view.SubtitlePanels.AddRange([npc, context, last]);
        view.DefaultNpcPanel = npc;
        view.DefaultPcPanel = pc;
        view.ResponseMenu = menu;
        return new ChatView { View = view, Npc = npc, Pc = pc, Context = context, Last = last, Menu = menu };
    }

    [Fact]
    public void Lines_show_in_the_panel_they_ask_for_else_the_speakers_side_and_buttons_drive_the_conversation()
    {
        using var game = new HeadlessGame();
        var chat = Build();
        // At 200 characters per second the 33 characters of the first line take 0.165 s, so the
        // 0.2 s stepped below are enough to finish typing.
        chat.Npc.Typewriter = chat.Npc.SubtitleText!.SceneObject.AddComponent<TypewriterEffect>(t => t.CharactersPerSecond = 200);
        var runner = DialogueFixture.Runner(view: chat.View);
        game.Step();

        runner.StartConversation("cafe.1");
        Assert.Equal(0, chat.Npc.SubtitleText.MaxVisibleGlyphs); // each line is typed out
        game.StepSeconds(0.2);
        Assert.False(chat.Npc.Typewriter.IsPlaying);
        Assert.Equal(PanelState.Open, chat.Npc.State);
        Assert.All([chat.Pc, chat.Context, chat.Last], p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal("Welcome back! The cafe needs you.", chat.Npc.SubtitleText!.ShownText);
        Assert.True(chat.Npc.ContinueButton!.SceneObject.ActiveSelf);

        game.Tap(chat.Npc.ContinueButton.SceneObject);
        Assert.Equal("Coffee or cake first?", chat.Npc.SubtitleText.ShownText);
        // A line with choices offers no continue button; the menu is the only way on. The panel
        // itself is the same one, reused for Mira's second line.
        Assert.False(chat.Npc.ContinueButton.SceneObject.ActiveSelf);
        Assert.Equal(["Coffee", "Cake"], chat.Menu.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Label>()!.Text));

        // Button order follows response order, so index 1 is Cake and the player's line appears in
        // the player's own panel.
        game.Tap(chat.Menu.Buttons[1].SceneObject);
        game.Step();
        Assert.False(chat.Menu.SceneObject.ActiveSelf);
        Assert.False(chat.Npc.SceneObject.ActiveSelf);
        Assert.Equal("Cake first!", chat.Pc.SubtitleText!.ShownText);

        game.Tap(chat.Pc.ContinueButton!.SceneObject);
        // Entry 5 is spoken by the context and goes to panel 1, and entry 6 names panel 2 itself.
        // Neither falls to the default panel.
        Assert.Equal("Mira smiles.", chat.Context.SubtitleText!.ShownText);
        game.Tap(chat.Context.ContinueButton!.SceneObject);
        Assert.Equal("See you tomorrow.", chat.Last.SubtitleText!.ShownText);
        Assert.Same(runner.CurrentState!.Subtitle, chat.Last.CurrentSubtitle);

        game.Tap(chat.Last.ContinueButton!.SceneObject);
        Assert.False(runner.IsConversationActive);
        Assert.False(chat.View.IsOpen);
        Assert.All([chat.Npc, chat.Pc, chat.Context, chat.Last], p => Assert.Equal(PanelState.Closed, p.State));
    }

    [Fact]
    public void An_actor_in_the_scene_picks_its_panel_and_colour_and_a_panel_can_add_the_speakers_name()
    {
        using var game = new HeadlessGame();
        var chat = Build();
        chat.Context.AddSpeakerName = true;
        new SceneObject("Mira").AddComponent<DialogueActor>(a =>
        {
            a.ActorName = "Mira";
            // Entry 1 names no panel, so the actor's choice applies and the line goes to Context
            // instead of the default.
            a.PanelNumber = 1;
            a.UseSubtitleColor = true;
            a.SubtitleColor = Color.FromHex("#4FA98A");
        });
        var runner = DialogueFixture.Runner(view: chat.View);

        runner.StartConversation("cafe.1");

        // Text keeps the markup, with full opacity added to the colour as FF and the name inside
        // the coloured part. ShownText is what remains once the tags are taken out.
        Assert.Equal("<color=#4FA98AFF>Mira: Welcome back! The cafe needs you.</color>", chat.Context.SubtitleText!.Text);
        Assert.Equal("Mira: Welcome back! The cafe needs you.", chat.Context.SubtitleText.ShownText);
        Assert.False(chat.Npc.SceneObject.ActiveSelf);
        Assert.Equal("Mira", chat.Context.PortraitActorName);
    }

    [Fact]
    public void A_lines_duration_counts_its_own_text_not_the_name_a_panel_puts_before_it()
    {
        using var game = new HeadlessGame();
        var chat = Build();
        chat.Npc.AddSpeakerName = true;
        var runner = DialogueFixture.Runner(view: chat.View);
        runner.Settings.ContinueButton = ContinueMode.Never;
        runner.Settings.MinSubtitleSeconds = 0;
        runner.Settings.SubtitleCharsPerSecond = 10;

        runner.StartConversation("cafe.1", initialEntryId: 1); // 33 characters: 3.3 s; with "Mira: " it would be 3.9 s
        Assert.Equal("Mira: Welcome back! The cafe needs you.", chat.Npc.SubtitleText!.ShownText);
        game.StepSeconds(3.2);
        Assert.Equal(1, runner.CurrentState!.Subtitle.Entry.Id);
        // 3.4 s have now passed: more than the 3.3 s of the bare line, but less than the 3.9 s it
        // would take with the name counted, so the two ways of counting are told apart.
        game.StepSeconds(0.2);
        Assert.Equal(2, runner.CurrentState!.Subtitle.Entry.Id);
    }

    [Fact]
    public void A_panel_number_the_view_lacks_falls_back_to_the_default_panel_with_a_warning()
    {
        using var game = new HeadlessGame();
        var chat = Build();
        // Leaves panels 0 and 1, so the number 2 that entry 6 asks for is out of range. The line
        // must still be shown, and Mira's default panel takes it.
        chat.View.SubtitlePanels.RemoveAt(2);
        var runner = DialogueFixture.Runner(view: chat.View);

        runner.StartConversation("cafe.1", initialEntryId: 6);

        Assert.Equal("See you tomorrow.", chat.Npc.SubtitleText!.ShownText);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, "asks for subtitle panel 2"));
    }

    [Fact]
    public void A_closing_panel_stays_in_its_closing_state_for_its_closing_time()
    {
        using var game = new HeadlessGame();
        var chat = Build();
        chat.Npc.CloseSeconds = 0.5f;
        var runner = DialogueFixture.Runner(view: chat.View);
        runner.StartConversation("cafe.1");
        game.Step();

        // Closed directly on the panel, not through the runner. After 0.4 s of the 0.5 s it must
        // still be active so that a closing animation could be seen; after 0.55 s it is closed and
        // inactive.
        chat.Npc.Close();
        game.StepSeconds(0.4);
        Assert.Equal(PanelState.Closing, chat.Npc.State);
        Assert.True(chat.Npc.SceneObject.ActiveSelf);
        game.StepSeconds(0.15);
        Assert.Equal(PanelState.Closed, chat.Npc.State);
        Assert.False(chat.Npc.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_continue_button_taken_off_a_panel_no_longer_continues()
    {
        using var game = new HeadlessGame();
        var chat = Build();
        var runner = DialogueFixture.Runner(view: chat.View);
        runner.StartConversation("cafe.1");
        game.Step();
        // Kept in a local because the panel's property is null by the time of the tap.
        var button = chat.Npc.ContinueButton!;

        // Clearing the property has to detach the panel's click handler from the old button. If it
        // stayed attached, the tap would move the runner on to entry 2.
        chat.Npc.ContinueButton = null;
        game.Tap(button.SceneObject);

        Assert.Equal(1, runner.CurrentState!.Subtitle.Entry.Id);
    }
}
