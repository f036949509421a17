using Engine.Core;
using Engine.UI;

namespace Brewnix.Gameboard;

/// <summary>The view of one product row in the generators-up popup; it has no behaviour of its own.</summary>
public class GeneratorProduceItemController : SceneBehaviour
{
    public Image? itemImage;
    public Image? lockImage;
    public Image? selectImage;
    public Label? levelTxt;
    public Image? arrowImage;
    public SceneObject? newBanner;
}
