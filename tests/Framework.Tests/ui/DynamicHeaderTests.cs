/*
 * Checks how a header chooses its pictures by id and how it spreads a list of colours over three
 * parts. The constructor appends three pictures to the default one, so the top list holds default,
 * garden, bakery and bakery again, and the expected flag lists rely on that order. Tests call
 * Initialize or SetColors on the header and read back active flags, texts and colours. The last
 * two tests colour an element of their own, apart from the header's lists.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class DynamicHeaderTests : HeadlessFrameworkTest
{
    private readonly DynamicHeader _header;
    private readonly DynamicElement _garden;
    private readonly DynamicElement _bakery;
    private readonly DynamicElement _bakeryToo;

    public DynamicHeaderTests()
    {
        _header = DynamicHeader.Create(Ui.Canvas("Screen").SceneObject);
        _garden = Art("garden");
        _bakery = Art("bakery");
        _bakeryToo = Art("bakery");
        // The existing default has to stay first: DefaultTop reads index 0, and the fallback test
        // expects the default there.
        _header.SetTopHeaderElements([.. _header.TopHeaderImages, _garden, _bakery, _bakeryToo]);
    }

    /// <summary>
    /// Makes a picture with an object to switch on and off but no images or texts to colour.
    /// </summary>
    private DynamicElement Art(string id) => new(id, new SceneObject(id, _header.SceneObject), null, null);

    private DynamicElement DefaultTop => _header.TopHeaderImages[0];

    private static bool Shown(DynamicElement e) => e._activateDeactivateElement!.ActiveSelf;

    [Fact]
    public void A_known_id_shows_every_element_of_that_id_and_an_unknown_one_falls_back_to_the_default()
    {
        _header.Initialize("bakery", "default", null, "Bake sale");
        // Both bakery pictures light up, so the search does not stop at the first match.
        Assert.Equal([false, false, true, true], _header.TopHeaderImages.Select(Shown));
        Assert.Equal("Bake sale", _header._titleText[0].Text);

        // Neither id matches a picture, so the top and the bottom each fall back to their first
        // element. The bakery pictures of the previous call go off again.
        _header.Initialize("harbour", "none", null, "");
        Assert.Equal([true, false, false, false], _header.TopHeaderImages.Select(Shown));
        Assert.True(Shown(_header.BottomHeaderImages[0]));
    }

    [Fact]
    public void A_known_id_while_the_top_is_hidden_shows_nothing_and_does_not_fall_back()
    {
        _header._showTop = false;

        // Garden is a known id, so the fallback is not used, and the hidden top keeps garden
        // itself off as well. The bottom is still shown.
        _header.Initialize("garden", "default", null, "");

        Assert.All(_header.TopHeaderImages, e => Assert.False(Shown(e)));
        Assert.True(Shown(_header.BottomHeaderImages[0]));
        Assert.False(Shown(DefaultTop));
    }

    [Theory]
    // colours given → primary, secondary, tertiary
    [InlineData(new[] { "#FF0000" }, "#FF0000", "#FF0000", "#FF0000")]
    [InlineData(new[] { "#FF0000", "#00FF00" }, "#FF0000", "#00FF00", "#FF0000")]
    [InlineData(new[] { "#FF0000", "#00FF00", "#0000FF", "#FFFFFF" }, "#FF0000", "#00FF00", "#0000FF")]
    public void Missing_secondary_and_tertiary_colours_are_the_first_one(string[] given, string primary, string secondary, string tertiary)
    {
        // With two colours the tertiary part takes the first one and not the second: red, green
        // gives red, green, red. A fourth colour is ignored.
        _header.SetColors(given.Select(Color.FromHex).ToArray());

        Assert.Equal(primary, _header._primaryColorElement._imagesToColor![0].Color.ToHex());
        Assert.Equal(secondary, _header._secondaryColorElement._imagesToColor![0].Color.ToHex());
        Assert.Equal(tertiary, _header.tertiaryColorElement._imagesToColor![0].Color.ToHex());
    }

    [Fact]
    public void No_colours_mean_white_and_an_empty_list_is_logged()
    {
        _header.SetColors(null);
        Assert.Equal("#FFFFFF", _header.tertiaryColorElement._imagesToColor![0].Color.ToHex());

        _header.SetColors([]);
        // The log holds a single warning after both calls, so null gives white silently and just
        // the empty list is reported.
        Assert.Equal(["DynamicHeader.SetColors: no colours given; white is used."], Log.At(LogLevel.Warning));
    }

    [Fact]
    public void An_element_outlines_its_texts_a_shade_darker_in_eight_bit_colour()
    {
        var label = Ui.Label(_header.SceneObject, "Text", "Hi", new System.Numerics.Vector2(100, 50));
        var image = Ui.Image(_header.SceneObject, "Image", null, new System.Numerics.Vector2(10));
        var element = new DynamicElement("e", null, [image], [label]) { _shadeTextOutlineValue = 0.5f };

        element.SetColor(Color.White);

        Assert.Equal(Color.White, image.Color);
        // White at a shade of 0.5 is 255 × 0.5 = 127.5 per channel, which becomes 128 in eight
        // bits.
        Assert.Equal(Color.FromBytes(128, 128, 128), label.OutlineColor);
        Assert.Equal(0.25f, label.OutlineWidth);
    }

    [Fact]
    public void An_element_without_images_colours_nothing()
    {
        var label = Ui.Label(_header.SceneObject, "Text", "Hi", new System.Numerics.Vector2(100, 50));
        label.OutlineColor = Color.Red;

        // The label is passed without images, and its red outline survives: text outlines are
        // coloured only along with images.
        new DynamicElement("e", null, null, [label]).SetColor(Color.White);

        Assert.Equal(Color.Red, label.OutlineColor);
    }
}
