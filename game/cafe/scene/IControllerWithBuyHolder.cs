using Engine.Core;

namespace Brewnix.Cafe;

/// <summary>A cafe object that carries a buy button: where the button sits.</summary>
public interface IControllerWithBuyHolder
{
    Transform BuyHolder { get; }
}
