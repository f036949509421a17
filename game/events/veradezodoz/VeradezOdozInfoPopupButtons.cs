using Engine.Core;
using Engine.UI;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The two buttons of the pass's explanation page: while the pass is not bought, a button that leads to the
/// purchase (it closes the explanation and opens the purchase popup); once bought, the plain continue button.
/// </summary>
public sealed class VeradezOdozInfoPopupButtons : SceneBehaviour
{
    public Button? _veradezOdozButton;
    public Button? _continueButton;

    protected override void OnEnable()
    {
        var paid = VeradezOdozController.VeradezOdozStateDto is { isPaid: true };
        _veradezOdozButton?.SceneObject.SetActive(!paid);
        _continueButton?.SceneObject.SetActive(paid);
    }

    // The continue button belongs to the shared explanation popup: other pages find it as they left it.
    protected override void OnDisable() => _continueButton?.SceneObject.SetActive(true);

    protected override void Start() => _veradezOdozButton?.OnClick.AddListener(OnPassButtonClicked);

    protected override void OnDestroy() => _veradezOdozButton?.OnClick.RemoveListener(OnPassButtonClicked);

    private void OnPassButtonClicked()
    {
        _continueButton?.OnClick.Invoke();
        VeradezOdozPopup.Instance?.ShowActivatePassPopup();
    }
}
