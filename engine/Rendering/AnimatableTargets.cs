using Engine.Core;

namespace Engine.Rendering;

/// <summary>Something with an opacity that fades (opacity groups, images, labels, sprites).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something tinted by a colour (images, labels, sprites).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Something drawn partly filled, 0..1 (images with a fill, progress bars).</summary>
public interface IHasFillAmount
{
    float FillAmount { get; set; }
}
