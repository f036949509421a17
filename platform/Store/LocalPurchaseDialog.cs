/*
 * Asks the player to confirm a purchase by building a sheet on top of a LocalDialog, which
 * supplies the task that carries the answer. ConfirmAsync opens the dialog, Build lays out the
 * sheet from top to bottom and starts its slide, and ProductRow fills the panel with picture,
 * title, kind and price. Each button is bound to one PurchaseConfirmationAnswer, which LocalStore
 * turns into a recorded purchase or a failure. Nothing is bought or stored here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Platform.Local;

namespace Platform.Store;

/// <summary>
/// The local store's purchase sheet, drawn in the window: it slides up from the bottom over the game with the
/// product, its price and four answers: "Buy", "Cancel", "Decline" (the payment fails) and "Defer" (the
/// purchase waits for approval). The back button cancels. Headless runs use
/// <see cref="ScriptedPurchaseConfirmation"/> instead.
/// </summary>
public sealed class LocalPurchaseDialog : IPurchaseConfirmation
{
    /// <summary>
    /// Reads DialogLook.Current at each use instead of keeping it, so a sheet takes the look that
    /// is current while it is built.
    /// </summary>
    private static IDialogLook Look => DialogLook.Current;

    public const string ObjectName = "LocalStoreDialog";

    private const float SheetHeight = 980f;
    private const float HiddenBelow = 60f; // the sheet's lower rounded corners stay below the screen edge

    private readonly Func<string, string?> _iconOf;

    /// <param name="iconOf">The sprite path of a product's picture (by product id), or null for the store's own.</param>
    public LocalPurchaseDialog(Func<string, string?>? iconOf = null) => _iconOf = iconOf ?? (_ => null);

    /// <summary>
    /// Returns the dialog's own task without awaiting it, once the sheet is built; LocalStore
    /// awaits that task and records the purchase only afterwards.
    /// </summary>
    public Task<PurchaseConfirmationAnswer> ConfirmAsync(StoreProduct product, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(product);
        var dialog = LocalDialog<PurchaseConfirmationAnswer>.Open(ObjectName, PurchaseConfirmationAnswer.Cancel, Look.Color(DialogColor.Dim), ct);
        Build(dialog, product);
        return dialog.Answer;
    }

    private void Build(LocalDialog<PurchaseConfirmationAnswer> dialog, StoreProduct product)
    {
        var sheet = Look.Panel(dialog.Content, "Sheet", new Vector2(0, SheetHeight));
        // The anchors span the parent's full width at its lower edge, so the panel's width of 0
        // means no more and no less than the parent's width.
        sheet.Rect.AnchorMin = Vector2.Zero;
        sheet.Rect.AnchorMax = new Vector2(1, 0);
        sheet.Rect.Pivot = new Vector2(0.5f, 0);
        // With the pivot on the sheet's lower edge, y = -980 puts its upper edge level with the
        // parent's bottom, out of sight. The slide ends at y = -60, which leaves 920 of the 980
        // units showing.
        sheet.Rect.AnchoredPosition = new Vector2(0, -SheetHeight);
        // Unscaled time keeps the slide running when the game's time scale is zero. The link ties
        // the tween to the dialog's root, because its setter moves a rect that belongs to that
        // dialog.
        Tween.To(() => sheet.Rect.AnchoredPosition, p => sheet.Rect.AnchoredPosition = p, new Vector2(0, -HiddenBelow), 0.28f)
            .SetEase(Ease.OutCubic).SetUpdate(unscaled: true).SetLink(dialog.Root);
        var top = sheet.SceneObject;

        var handle = Look.Panel(top, "Handle", new Vector2(150, 14), DialogPanelKind.Pill);
        handle.OutlineWidth = 0;
        handle.Color = Look.Color(DialogColor.CreamDark);
        // The offsets down the sheet depend on the heights above them: the product panel at -130
        // is 250 high and so reaches -380, just above the account line at -400. Changing one
        // height means moving what follows.
        LocalDialogLayout.PlaceTop(handle.Rect, -30);

        var caption = Look.Label(top, "StoreName", "Test store  ·  no money is charged", new Vector2(940, 50), Look.FontSize(DialogFontSize.Caption),
            bold: true, color: Look.Color(DialogColor.CoffeeLight));
        LocalDialogLayout.PlaceTop(caption.Rect, -64);

        ProductRow(top, product);

        var account = Look.Label(top, "Account", "Paying as Local player with test card •••• 4242", new Vector2(940, 50),
            Look.FontSize(DialogFontSize.Caption), color: Look.Color(DialogColor.Muted));
        LocalDialogLayout.PlaceTop(account.Rect, -400);

        var buy = dialog.AddButton(top, "Buy", "Buy", DialogButtonKind.Primary, new Vector2(940, 140), PurchaseConfirmationAnswer.Confirm);
        LocalDialogLayout.PlaceTop(UIRect.Of(buy.SceneObject), -480);

        var row = new[]
        {
            ("Cancel", PurchaseConfirmationAnswer.Cancel),
            ("Decline", PurchaseConfirmationAnswer.Decline),
            ("Defer", PurchaseConfirmationAnswer.Defer),
        };
        // The x offsets are -322, 0 and 322. With buttons 296 wide this leaves gaps of 26, and the
        // row spans 644 + 296 = 940, the width of the Buy button.
        for (var i = 0; i < row.Length; i++)
        {
            var button = dialog.AddButton(top, row[i].Item1, row[i].Item1, DialogButtonKind.Secondary, new Vector2(296, 118), row[i].Item2);
            LocalDialogLayout.PlaceTop(UIRect.Of(button.SceneObject), -650, (i - 1) * 322f);
        }

        var hint = Look.Label(top, "Hint", "Decline: the payment fails  ·  Defer: approved at the next start",
            new Vector2(940, 90), Look.FontSize(DialogFontSize.Caption), color: Look.Color(DialogColor.Muted));
        hint.WordWrap = true;
        LocalDialogLayout.PlaceTop(hint.Rect, -792);
    }

    private void ProductRow(SceneObject parent, StoreProduct product)
    {
        var panel = Look.Panel(parent, "Product", new Vector2(940, 250), DialogPanelKind.Inset);
        LocalDialogLayout.PlaceTop(panel.Rect, -130);
        var row = panel.SceneObject;

        var iconBack = Look.Panel(row, "IconBack", new Vector2(190, 190), DialogPanelKind.Card);
        iconBack.CornerRadius = Look.CornerRadius;
        iconBack.ShadowSoftness = 10;
        iconBack.Rect.Anchor(new Vector2(0, 0.5f));
        iconBack.Rect.AnchoredPosition = new Vector2(30, 0);
        // Falls back to the shop picture when the product's own sprite gives null; if that gives
        // null too, the card stays empty.
        var sprite = LocalDialogLayout.LoadSprite(_iconOf(product.Id)) ?? LocalDialogLayout.LoadSprite("sprites/ui/shop.png");
        if (sprite != null) Look.Image(iconBack.SceneObject, "Icon", sprite, new Vector2(140, 140));

        var title = Look.Label(row, "Title", product.Metadata.LocalizedTitle.Length > 0 ? product.Metadata.LocalizedTitle : product.Id,
            new Vector2(460, 80), Look.FontSize(DialogFontSize.Title), TextAnchor.Left, bold: true);
        LocalDialogLayout.FitOneLine(title, 30);
        // Both text lines start at x = 250: the icon card covers 30 to 220, plus a gap of 30. The
        // title sits 34 above the panel's middle and the kind 34 below it.
        title.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        title.Rect.AnchoredPosition = new Vector2(250, 34);

        var kind = Look.Label(row, "Kind", KindText(product.Type), new Vector2(460, 50), Look.FontSize(DialogFontSize.Caption), TextAnchor.Left,
            color: Look.Color(DialogColor.CoffeeLight));
        kind.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        kind.Rect.AnchoredPosition = new Vector2(250, -34);

        var price = Look.Label(row, "Price", product.Metadata.LocalizedPriceString, new Vector2(230, 90), Look.FontSize(DialogFontSize.Title),
            TextAnchor.Right, bold: true, color: Look.Color(DialogColor.PinkDark));
        LocalDialogLayout.FitOneLine(price, 30);
        // Anchored and pivoted on the right, so the price keeps its distance of 34 from the
        // panel's edge whatever its length.
        price.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        price.Rect.AnchoredPosition = new Vector2(-34, 0);
    }

    /// <summary>
    /// Consumables have no case of their own and take the default text.
    /// </summary>
    private static string KindText(ProductType type) => type switch
    {
        ProductType.NonConsumable => "One-time purchase",
        ProductType.Subscription => "Subscription",
        _ => "In-app purchase",
    };
}
