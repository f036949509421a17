/*
 * Checks that a typewriter effect reveals a label at a set rate, halts with game time and shows
 * the whole text when stopped or done, comparing the label's glyph limit with what the renderer
 * really drew.
 */
using Quorvanta.UI.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Tests.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class TypewriterTests
{
    [Fact]
    public void A_typewriter_reveals_a_label_on_game_time_and_stopping_shows_it_whole()
    {
        using var game = new HeadlessGame();
        var recorder = new RecordingRenderer();
        game.Host.HeadlessRenderer = recorder;
        var canvas = UiFixture.OverlayCanvas();
        // Spaces are not glyphs: 5 + 5 + 6 = 16.
        var label = Ui.Label(canvas.SceneObject, "Line", "Hello there friend", new Vector2(900, 100)); // 16 glyphs
        var typer = label.SceneObject.AddComponent<TypewriterEffect>(t => t.CharactersPerSecond = 10);
        var finished = 0;
        typer.Finished += () => finished++;
        Assert.Equal(16, label.GlyphCount);

        typer.StartTyping();
        game.StepSeconds(0.5, 0.05);
        // Ten per second for 0.5 s is 5; 4 allows for the last one falling on a frame boundary.
        Assert.InRange(label.MaxVisibleGlyphs, 4, 5);
        Assert.Equal(label.MaxVisibleGlyphs, recorder.Glyphs);

        GameTime.TimeScale = 0;
        game.StepSeconds(2, 0.05);
        Assert.InRange(label.MaxVisibleGlyphs, 4, 5);
        GameTime.TimeScale = 1;

        typer.Stop();
        game.Step();
        Assert.Equal(16, recorder.Glyphs);
        Assert.False(typer.IsPlaying);
        // Stopping early also raises Finished, once.
        Assert.Equal(1, finished);

        typer.StartTyping();
        game.StepSeconds(1.7, 0.05);
        // -1 means no limit. Sixteen glyphs need 1.6 s, so 1.7 s reaches the end.
        Assert.Equal(-1, label.MaxVisibleGlyphs);
        Assert.Equal(2, finished);
    }
}
