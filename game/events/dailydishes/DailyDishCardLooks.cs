using Brewnix.Configs;
using Engine.UI;
using System.Text.Json.Serialization;
using Quorvanta.UI.Runtime;
using Color = Engine.Core.Color;

namespace Brewnix.DailyDishes;

/// <summary>A text style of a level card: its colour and outline, and whether it is bold.</summary>
public sealed class DailyDishTextStyle
{
    [JsonConverter(typeof(HexColorJsonConverter))] public Color color = Style.Colors.Coffee;
    [JsonConverter(typeof(HexColorJsonConverter))] public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public bool bold = true;

    public void ApplyTo(Label? label)
    {
        if (label == null) return;
        label.Color = color;
        label.OutlineColor = outlineColor;
        label.OutlineWidth = outlineWidth;
        if (bold) label.Font = PopupLook.BoldFont;
    }
}

/// <summary>
/// The look of one drawn part of a level card (a frame, a header strip, a background): the renderer draws it
/// as a rounded panel in these colours, so a look stands where a painted sprite would.
/// </summary>
public sealed class DailyDishFrameLook
{
    [JsonConverter(typeof(HexColorJsonConverter))] public Color fill = Color.White;
    [JsonConverter(typeof(HexColorJsonConverter))] public Color outline = Color.Clear;
    public float outlineWidth;
    public float cornerRadius = Style.Radius.Medium;

    public DailyDishFrameLook()
    {
    }

    public DailyDishFrameLook(Color fill, Color outline, float outlineWidth, float cornerRadius)
    {
        this.fill = fill;
        this.outline = outline;
        this.outlineWidth = outlineWidth;
        this.cornerRadius = cornerRadius;
    }

    /// <summary>Paints <paramref name="image"/> in this look.</summary>
    public void ApplyTo(Image? image)
    {
        if (image == null) return;
        image.Sprite = null;
        image.Color = fill;
        image.OutlineColor = outline;
        image.OutlineWidth = outlineWidth;
        image.CornerRadius = cornerRadius;
    }
}
