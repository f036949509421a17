using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brewnix.Gameboard;

/// <summary>One slot of the item info popup: an item shown as discovered (its picture) or locked (a lock), a selection mark, a level text and the arrow to the next slot.</summary>
public class InfoMergeItemController : SceneBehaviour
{
    public Image? itemImage;
    public SceneObject? lockImage;
    public SceneObject? selectImage;
    public Label? levelTxt;
    public SceneObject? arrowImage;

    public bool IsDiscovered => itemImage is { SceneObject.ActiveSelf: true };

    public bool IsSelected => selectImage is { ActiveSelf: true };

    public bool HasArrow => arrowImage is { ActiveSelf: true };

    public void Show(bool discovered, Sprite? sprite, string text, bool selected, bool arrow)
    {
        SceneObject.SetActive(true);
        if (itemImage != null)
        {
            itemImage.Sprite = sprite;
            itemImage.SceneObject.SetActive(discovered);
        }
        lockImage?.SetActive(!discovered);
        selectImage?.SetActive(selected);
        if (levelTxt != null) levelTxt.Text = text;
        arrowImage?.SetActive(arrow);
    }

    public void SetArrow(bool arrow) => arrowImage?.SetActive(arrow);

    public void Hide() => SceneObject.SetActive(false);
}
