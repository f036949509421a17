/*
 * Checks on a headless game how the camera, the canvases, label fonts and sliced borders adapt to
 * the screen size, and how localized labels and canvas sorting orders settle. Small helpers build
 * the scene objects. The tests then either call a component directly, as with Calibrate, or change
 * the screen through Game.SetScreen and read the outcome back from the components. The screen
 * size, the current language and ScreenSizeManager.Instance are reached statically rather than
 * passed in, so each test sets what it depends on before it asks for a result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class ScreenAdaptationTests : HeadlessFrameworkTest
{
    /// <summary>
    /// A match value of 1 scales by height alone. ScreenSizeManager lowers that value on narrow
    /// screens, so tests compare it with 1 to see whether a canvas was adjusted.
    /// </summary>
    private static Canvas HeightMatchedCanvas(string name)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 1f);
        return canvas;
    }

    private static float Match(Canvas canvas) => canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight;

    private static ScreenSizeManager NewManager() => new SceneObject("ScreenSizeManager").AddComponent<ScreenSizeManager>();

    /// <summary>
    /// Calibration is not handed this camera and has to look it up as the main one, hence the tag.
    /// A test that needs the missing-camera case must calibrate before calling this.
    /// </summary>
    private static Camera2D MainCamera(float size)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// Sliced drawing lets Size set the world width, so the 100 × 100 texture rectangle has no
    /// bearing on the width to be fitted. The sprite is assigned in the callback that configures
    /// the component.
    /// </summary>
    private static CalibrateOrthoSizeComponent Calibration(float spriteWorldWidth)
    {
        var board = new SceneObject("Board");
        var sprite = board.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(Shapes.RoundedFill(8).Texture, new Engine.Rendering.Rect(0, 0, 100, 100));
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(spriteWorldWidth, 3);
        });
        return board.AddComponent<CalibrateOrthoSizeComponent>(c => c._orthographicSizeCalibrationSprite = sprite);
    }

    /// <summary>
    /// The needed size is half of width × 1.05 / aspect. At 1080 × 2400 the aspect is 0.45, so 5 ×
    /// 1.05 / 0.9 = 5.8333. A 6 unit sprite at 1080 × 1920 needs 6.3 / 1.125 = 5.6. In the two
    /// middle rows the need is 4.375 and 4.667, below the camera's own 5, which therefore stays as
    /// the minimum.
    /// </summary>
    [Theory]
    // screen, sprite width → size: the camera widens just enough for the sprite and 2.5 % each side
    [InlineData(1080, 2400, 5f, 5.8333f)]
    [InlineData(1200, 2000, 5f, 5f)]
    [InlineData(1080, 1920, 5f, 5f)]
    [InlineData(1080, 1920, 6f, 5.6f)]
    public void The_camera_widens_until_the_calibration_sprite_fits(int width, int height, float spriteWidth, float expected)
    {
        Screen.SetSize(width, height);
        var camera = MainCamera(5f);

        Calibration(spriteWidth).Calibrate();

        Assert.Equal(expected, camera.OrthographicSize, 3);
    }

    /// <summary>
    /// The tall screen raises the size to 5.8333 first. Back at 1080 × 1920 only 4.667 is needed,
    /// so the result must drop to the initial 5; taking the current size as the minimum would leave
    /// it at 5.8333.
    /// </summary>
    [Fact]
    public void The_camera_size_is_worked_out_from_its_first_size_every_time()
    {
        var camera = MainCamera(5f);
        var calibration = Calibration(5f);
        Screen.SetSize(1080, 2400);
        calibration.Calibrate();
        Screen.SetSize(1080, 1920);

        calibration.Calibrate();

        Assert.Equal(5f, camera.OrthographicSize, 3);
    }

    [Fact]
    public void Without_a_camera_or_a_sprite_calibration_warns_and_changes_nothing()
    {
        // No camera exists yet at this point, so this call produces the first of the two warnings.
        // Creating the camera earlier would remove that case.
        Calibration(5f).Calibrate();
        var camera = MainCamera(5f);
        var bare = new SceneObject("Bare").AddComponent<CalibrateOrthoSizeComponent>();
        Screen.SetSize(1080, 2400);
        // Here the camera exists but no sprite is assigned. The tall screen would make a working
        // calibration change the size, so an unchanged 5 shows that it stopped early.
        bare.Calibrate();

        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal(
        [
            "CalibrateOrthoSizeComponent.GetMainCamera: Main camera is null.",
            "CalibrateOrthoSizeComponent.Calibrate: Calibration sprite is null.",
        ], Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Below 277 canvas units of width the match value becomes width / 277, and from a resize to
    /// 300 it is back at 1. Returning to 250 must give 0.903 again, which holds only if each pass
    /// starts from the original height match and not from the value left by the last one.
    /// </summary>
    [Fact]
    public void Narrow_height_matched_canvases_blend_towards_width_and_every_resize_starts_over()
    {
        var narrow = HeightMatchedCanvas("Hud");
        var widthMatched = Ui.Canvas("Board", matchWidthOrHeight: 0f);
        narrow.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(250, 1920);
        var changes = 0;
        var manager = NewManager();
        manager.OnScreenSizeChanged += () => changes++;
        var camera = MainCamera(5f);
        // The returned component is not needed, because nothing in this test calls Calibrate: the
        // resize itself has to trigger it. At 250 × 1920 the sprite needs 5.25 × 1920 / 500 =
        // 20.16, well over the starting 5.
        Calibration(5f);

        // At 250 × 1920 the height-matched canvas is 250 units wide: 250 / 277 ≈ 0.903.
        Game.SetScreen(250, 1920);
        Assert.Equal(250f / 277f, Match(narrow), 3);
        Assert.Equal(0f, Match(widthMatched));
        Assert.Equal(1, changes);
        Assert.Equal(["Updating screen configuration: 250x1920."], Logged(LogLevel.Debug, "Updating screen"));
        Assert.True(camera.OrthographicSize > 5f);

        // 300 wide keeps height matching; the window may be resized at any time.
        Game.SetScreen(300, 1920);
        Assert.Equal(1f, Match(narrow));
        Assert.Equal(2, changes);
        // Frames without a new size must not raise the event again, so the count stays at 2.
        Game.StepFrames(3);
        Assert.Equal(2, changes);

        Game.SetScreen(250, 1920);
        Assert.Equal(250f / 277f, Match(narrow), 3);
        Assert.Equal(3, changes);
    }

    /// <summary>
    /// Both canvases sit under an inactive parent before the manager exists, so the resize reaches
    /// them while they are hidden. The adjustment has to wait for activation, and a canvas
    /// destroyed in the meantime must not turn up in the manager's list.
    /// </summary>
    [Fact]
    public void An_inactive_canvas_is_adjusted_once_it_shows_and_a_destroyed_one_is_dropped()
    {
        var hidden = HeightMatchedCanvas("Popup");
        hidden.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(250, 1920);
        var parent = new SceneObject("Popups");
        hidden.SceneObject.SetParent(parent);
        parent.SetActive(false);
        var gone = HeightMatchedCanvas("Gone");
        gone.SceneObject.SetParent(parent);
        NewManager();

        Game.SetScreen(250, 1920);
        Game.StepFrames(2);
        // Still 1 although the screen is already narrow, since the parent is inactive.
        Assert.Equal(1f, Match(hidden));

        SceneObject.Destroy(gone.SceneObject);
        // This frame lets the destruction take effect before the parent is activated; otherwise
        // the destroyed canvas could show together with the other one.
        Game.Step();
        parent.SetActive(true);
        Game.StepFrames(2);
        Assert.Equal(250f / 277f, Match(hidden), 3);
        Assert.Equal([hidden], ScreenSizeManager.Instance!.UpdatedHeightMatchedCanvases);
    }

    /// <summary>
    /// The first manager keeps the Instance slot. The newcomer's whole scene object goes, not just
    /// its component, and the check comes after one frame.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var first = NewManager();
        var second = NewManager();
        Game.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, ScreenSizeManager.Instance);
    }

    /// <summary>
    /// The scale is the smaller of width / 400 and height / 100, capped at 1. For 200 × 100 that is
    /// min(0.5, 1) × 40 = 20, for 400 × 25 it is 0.25 × 40 = 10, and 800 × 200 would give a factor
    /// of 2 but stays at 40.
    /// </summary>
    [Theory]
    // label rectangle → font size for the reference (400, 100) at 40
    [InlineData(200f, 100f, 20f)]
    [InlineData(800f, 200f, 40f)]
    [InlineData(400f, 25f, 10f)]
    public void Fonts_scale_with_the_tighter_side_and_never_above_their_reference_size(float w, float h, float expected)
    {
        var canvas = Ui.Canvas("Screen");
        var label = Ui.Label(canvas.SceneObject, "Title", "Fresh pastries", new Vector2(w, h), 40);
        label.AutoSize = true;
        canvas.SceneObject.AddComponent<RichTextLabelFontSizer>(s =>
        {
            // The three lists belong together by index: a label, the rectangle it was designed for
            // and its font size in that rectangle.
            s._textFieldsToManage = [label];
            s._referenceResolutions = [new Vector2(400, 100)];
            s._referenceFontSizes = [40];
        });
        Game.Step();

        Assert.Equal(expected, label.FontSize, 3);
        // Auto-size was switched on above and must end up off, as it would otherwise choose a size
        // of its own over the computed one.
        Assert.False(label.AutoSize);
    }

    /// <summary>
    /// Panel, label and image are stretched, so their sizes come from the canvas alone. The font
    /// follows the tighter side against 1080 × 1920, while the border multiplier is the 64 pixel
    /// sprite side divided by the image's shorter side.
    /// </summary>
    [Fact]
    public void Label_fonts_and_sliced_borders_follow_every_screen_size_change()
    {
        NewManager();
        var canvas = Ui.Canvas("Screen");
        // Matched by width alone, so a wider window makes the canvas, and the panel on it, smaller.
        canvas.GetComponent<CanvasScaler>()!.FitReferenceHeight = false;
        var panel = Ui.Rect(canvas.SceneObject, "Panel", Vector2.Zero).Stretch();
        var label = Ui.Label(panel.SceneObject, "Title", "Fresh pastries", Vector2.Zero, 40);
        label.Rect.Stretch();
        var image = Ui.Image(panel.SceneObject, "Frame", new Sprite(Shapes.RoundedFill(8).Texture, new Engine.Rendering.Rect(0, 0, 64, 64)), Vector2.Zero);
        image.Rect.Stretch();
        panel.SceneObject.AddComponent<RichTextLabelFontSizer>(s =>
        {
            s._textFieldsToManage = [label];
            s._referenceResolutions = [new Vector2(1080, 1920)];
            s._referenceFontSizes = [40];
        });
        panel.SceneObject.AddComponent<SlicedImageUpdater>(s => s._images = [image]);
        Game.Step();
        Assert.Equal(40f, label.FontSize, 3);
        Assert.Equal(64f / 1080f, image.PixelsPerUnitMultiplier, 4);

        // A window twice as tall at the same width: the canvas (matched by width) gets twice as tall.
        Game.SetScreen(1080, 3840);
        Assert.Equal(40f, label.FontSize, 3);
        // Twice the width gives a canvas scale of 2, so the canvas measures 1080 × 960 units.
        // Height is now the tighter side: 960 / 1920 × 40 = 20, and the image's shorter side
        // becomes 960.
        Game.SetScreen(2160, 1920);
        Assert.Equal(20f, label.FontSize, 3);
        Assert.Equal(64f / 960f, image.PixelsPerUnitMultiplier, 4);
    }

    /// <summary>
    /// Any code in the English family counts as English, as the en-GB row shows, and leaves
    /// auto-size off.
    /// </summary>
    [Theory]
    // language code, auto-size already on → auto-size after enable
    [InlineData("en", false, false)]
    [InlineData("en-GB", false, false)]
    [InlineData("de", false, true)]
    [InlineData("de", true, true)]
    public void Labels_shrink_to_fit_in_languages_other_than_english(string code, bool alreadyOn, bool expected)
    {
        // The second language takes en-US when the tested code is en, so that the source does not
        // hold the same code twice. The language is chosen before the component is added, because
        // the assertions follow with no frame in between.
        LocalizationManager.Source = new LanguageSource()
            .AddLanguage("English", "en", new Dictionary<string, string>())
            .AddLanguage("Other", code == "en" ? "en-US" : code, new Dictionary<string, string>());
        LocalizationManager.CurrentLanguage = code;
        var label = Ui.Label(Ui.Canvas("Screen").SceneObject, "Title", "", new Vector2(300, 80), 44);
        label.AutoSize = alreadyOn;
        label.FontSizeMax = 60;

        label.SceneObject.AddComponent<RichTextLabel_Localized>();

        Assert.Equal(expected, label.AutoSize);
        // When the component itself turns auto-size on, the label's font size of 44 becomes the
        // upper limit in place of the 60 set above, so text can shrink but not grow.
        if (expected && !alreadyOn) Assert.Equal((0f, 44f), (label.FontSizeMin, label.FontSizeMax));
    }

    /// <summary>
    /// A dynamic label builds its term as category, slash, text, and looks that up in the current
    /// language. The plain label is created with the same text but keeps it when the language
    /// changes.
    /// </summary>
    [Fact]
    public void A_dynamic_label_shows_the_translation_of_its_text_under_its_category_and_follows_the_language()
    {
        LocalizationManager.Source = new LanguageSource()
            .AddLanguage("English", "en", new Dictionary<string, string> { ["Cafe/Latte"] = "Latte" })
            .AddLanguage("German", "de", new Dictionary<string, string> { ["Cafe/Latte"] = "Milchkaffee" });
        var canvas = Ui.Canvas("Screen");
        var dynamicLabel = RichTextLabel_Localized.Create(canvas.SceneObject, "Drink", new Vector2(300, 80), "Latte", dynamic: true, dynamicCategory: "Cafe");
        var plain = RichTextLabel_Localized.Create(canvas.SceneObject, "Plain", new Vector2(300, 80), "Latte");

        Assert.Equal("Latte", dynamicLabel.text);
        Assert.Equal("Cafe/Latte", dynamicLabel._localizer!.Term);
        LocalizationManager.CurrentLanguage = "German";
        Assert.Equal("Milchkaffee", dynamicLabel.text);
        Assert.Equal("Latte", plain.text);

        // There is no translation for this text, so the label shows it as given, tags included.
        // The term is built from the text without its tags.
        dynamicLabel.text = "Mocha <b>hot</b>";
        Assert.Equal("Mocha <b>hot</b>", dynamicLabel.text);
        Assert.Equal("Cafe/Mocha hot", dynamicLabel._localizer.Term);
    }

    /// <summary>
    /// A nested canvas takes the root's current order plus its offset, 500 + 3 = 503. One with no
    /// canvas above adds the offset to the order it had at first, 10 + 5 = 15.
    /// </summary>
    [Fact]
    public void A_nested_canvas_sorts_above_its_root_and_a_lone_one_above_its_first_order_on_every_enable()
    {
        var root = Ui.Canvas("Popups", sortingOrder: 500);
        var glow = new SceneObject("Glow", root.SceneObject);
        var glowCanvas = glow.AddComponent<Canvas>();
        var nested = glow.AddComponent<AutoSortingOverrideCanvas>(a => a._sortingOrderOffset = 3);
        var lone = new SceneObject("Lone");
        lone.AddComponent<Canvas>().SortingOrder = 10;
        var alone = lone.AddComponent<AutoSortingOverrideCanvas>(a => a._sortingOrderOffset = 5);

        Assert.True(glowCanvas.OverrideSorting);
        Assert.Equal(503, glowCanvas.SortingOrder);
        Assert.Equal(15, lone.GetComponent<Canvas>()!.SortingOrder);

        // Switching off and on twice must not pile up the offset; adding it to the current order
        // each time would take the lone canvas from 15 to 25.
        for (var i = 0; i < 2; i++)
        {
            nested.Enabled = false;
            nested.Enabled = true;
            alone.Enabled = false;
            alone.Enabled = true;
        }
        root.SortingOrder = 600;
        // The test asks for the update explicitly after changing the root's order, and the nested
        // canvas then lands on 600 + 3.
        nested.UpdateCanvasSorting();

        Assert.Equal(603, glowCanvas.SortingOrder);
        Assert.Equal(15, lone.GetComponent<Canvas>()!.SortingOrder);
    }
}
