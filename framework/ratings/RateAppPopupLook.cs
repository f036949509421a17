/*
 * Builds the rating popup's object tree in code and wires it to the fields that the other half of
 * the class works on. Create lays out a popup frame, puts a header and a row of star buttons on
 * its card, then adds the popup component and fills its fields. The stars get no tap handlers
 * here; ShowPopup adds them each time it runs, so it must run before a tap counts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Ratings.Runtime;

public sealed partial class RateAppPopup
{
    public const string TitleTerm = "RateApp/FormattableTitle";
    public const string QuestionTerm = "RateApp/Question";
    public const string StarSpritePath = "sprites/ui/rate_star_empty.png";
    public const string StarFilledSpritePath = "sprites/ui/rate_star.png";
    public const int StarCount = 5;

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas): header, question, five stars, close button.</summary>
    public static RateAppPopup Create(SceneObject parent, string name = "RateAppPopup")
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(900, 760), BrnxTermKeys.Generic.Close, PopupLook.Mint);
        // The frame's own title area is switched off because the header created next shows the
        // title instead.
        frame.Title.SceneObject.Parent!.SetActive(false);
        var header = DynamicHeader.Create(frame.Card.SceneObject, "Header", 940);
        var headerRect = header.SceneObject.GetComponent<UIRect>()!;
        headerRect.Anchor(new Vector2(0.5f, 1f));
        headerRect.AnchoredPosition = new Vector2(0, 40);
        LabelTextTarget.Localize(frame.Body, QuestionTerm);
        frame.Body.Rect.Stretch(60, 420, 60, 190);

        var row = UIRect.Create("Stars", frame.Card.SceneObject);
        row.SizeDelta = new Vector2(800, 150);
        row.Anchor(new Vector2(0.5f, 0f));
        row.AnchoredPosition = new Vector2(0, 250);
        // A sprite that fails to load becomes null, and the popup is still built.
        var empty = Sprites.TryLoad(StarSpritePath, out var e) ? e : null;
        var filled = Sprites.TryLoad(StarFilledSpritePath, out var f) ? f : null;
        var buttons = new Button?[StarCount];
        for (var k = 0; k < StarCount; k++)
        {
            var star = Ui.Image(row.SceneObject, "Star" + (k + 1), empty, new Vector2(140, 140));
            // Centres each star in its fifth of the row: 0.1, 0.3, up to 0.9. On the 800 wide row
            // that is 160 apart, leaving 20 between stars 140 wide.
            star.Rect.Anchor(new Vector2((k + 0.5f) / StarCount, 0.5f));
            star.RaycastTarget = true;
            var button = star.SceneObject.AddComponent<Button>();
            button.TargetGraphic = star;
            // Order matters: index k stands for rating k + 1, and the last index is the full
            // rating.
            buttons[k] = button;
        }

        var popup = root.SceneObject.AddComponent<RateAppPopup>(p =>
        {
            p._content = frame.Content;
            p._header = header;
            p._formattableTitle = TitleTerm;
            p._rateButtons = buttons;
            p._starSprite = empty;
            p._starFilledSprite = filled;
        });
        frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }
}
