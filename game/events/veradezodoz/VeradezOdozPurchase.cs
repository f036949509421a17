namespace Brewnix.VeradezOdoz;

// The purchase's ends that the store front provides: buying the pass product and showing its price.
public partial class VeradezOdozController
{
    /// <summary>Starts the store purchase of the pass product.</summary>
    public void ActivatePassClicked()
    {
    }
}

public partial class VeradezOdozPopup
{
    public Engine.UI.Label? _priceText;

    private void SetupPrice(VeradezOdozController controller)
    {
    }
}

public sealed partial class VeradezOdozActivatePopup
{
    public Engine.UI.Label? _priceText;

    private void SetupPrice()
    {
    }
}
