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
    public const string ObjectName = "LocalStoreDialog";

    private const float SheetHeight = 980f;
    private const float HiddenBelow = 60f; // the sheet's lower rounded corners stay below the screen edge

    private readonly Func<string, string?> _iconOf;

    /// <param name="iconOf">The sprite path of a product's picture (by product id), or null for the store's own.</param>
    public LocalPurchaseDialog(Func<string, string?>? iconOf = null) => _iconOf = iconOf ?? (_ => null);

    public Task<PurchaseConfirmationAnswer> ConfirmAsync(StoreProduct product, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(product);
        var dialog = LocalDialog<PurchaseConfirmationAnswer>.Open(ObjectName, PurchaseConfirmationAnswer.Cancel, Style.Colors.Dim, ct);
        Build(dialog, product);
        return dialog.Answer;
    }

    private void Build(LocalDialog<PurchaseConfirmationAnswer> dialog, StoreProduct product)
    {
        var sheet = Ui.Panel(dialog.Content, "Sheet", new Vector2(0, SheetHeight));
        sheet.Rect.AnchorMin = Vector2.Zero;
        sheet.Rect.AnchorMax = new Vector2(1, 0);
        sheet.Rect.Pivot = new Vector2(0.5f, 0);
        sheet.Rect.AnchoredPosition = new Vector2(0, -SheetHeight);
        Tween.To(() => sheet.Rect.AnchoredPosition, p => sheet.Rect.AnchoredPosition = p, new Vector2(0, -HiddenBelow), 0.28f)
            .SetEase(Ease.OutCubic).SetUpdate(unscaled: true).SetLink(dialog.Root);
        var top = sheet.SceneObject;

        var handle = Ui.Panel(top, "Handle", new Vector2(150, 14), PanelKind.Pill);
        handle.OutlineWidth = 0;
        handle.Color = Style.Colors.CreamDark;
        LocalDialogLayout.PlaceTop(handle.Rect, -30);

        var caption = Ui.Label(top, "StoreName", "Test store  ·  no money is charged", new Vector2(940, 50), Style.FontSizes.Caption,
            bold: true, color: Style.Colors.CoffeeLight);
        LocalDialogLayout.PlaceTop(caption.Rect, -64);

        ProductRow(top, product);

        var account = Ui.Label(top, "Account", "Paying as Local player with test card •••• 4242", new Vector2(940, 50),
            Style.FontSizes.Caption, color: Style.Colors.Muted);
        LocalDialogLayout.PlaceTop(account.Rect, -400);

        var buy = dialog.AddButton(top, "Buy", "Buy", ButtonKind.Primary, new Vector2(940, 140), PurchaseConfirmationAnswer.Confirm);
        LocalDialogLayout.PlaceTop(UIRect.Of(buy.SceneObject), -480);

        var row = new[]
        {
            ("Cancel", PurchaseConfirmationAnswer.Cancel),
            ("Decline", PurchaseConfirmationAnswer.Decline),
            ("Defer", PurchaseConfirmationAnswer.Defer),
        };
        for (var i = 0; i < row.Length; i++)
        {
            var button = dialog.AddButton(top, row[i].Item1, row[i].Item1, ButtonKind.Secondary, new Vector2(296, 118), row[i].Item2);
            LocalDialogLayout.PlaceTop(UIRect.Of(button.SceneObject), -650, (i - 1) * 322f);
        }

        var hint = Ui.Label(top, "Hint", "Decline: the payment fails  ·  Defer: approved at the next start",
            new Vector2(940, 90), Style.FontSizes.Caption, color: Style.Colors.Muted);
        hint.WordWrap = true;
        LocalDialogLayout.PlaceTop(hint.Rect, -792);
    }

    private void ProductRow(SceneObject parent, StoreProduct product)
    {
        var panel = Ui.Panel(parent, "Product", new Vector2(940, 250), PanelKind.Inset);
        LocalDialogLayout.PlaceTop(panel.Rect, -130);
        var row = panel.SceneObject;

        var iconBack = Ui.Panel(row, "IconBack", new Vector2(190, 190), PanelKind.Card);
        iconBack.CornerRadius = Style.Radius.Medium;
        iconBack.ShadowSoftness = 10;
        iconBack.Rect.Anchor(new Vector2(0, 0.5f));
        iconBack.Rect.AnchoredPosition = new Vector2(30, 0);
        var sprite = LocalDialogLayout.LoadSprite(_iconOf(product.Id)) ?? LocalDialogLayout.LoadSprite("sprites/ui/shop.png");
        if (sprite != null) Ui.Image(iconBack.SceneObject, "Icon", sprite, new Vector2(140, 140));

        var title = Ui.Label(row, "Title", product.Metadata.LocalizedTitle.Length > 0 ? product.Metadata.LocalizedTitle : product.Id,
            new Vector2(460, 80), Style.FontSizes.Title, TextAnchor.Left, bold: true);
        LocalDialogLayout.FitOneLine(title, 30);
        title.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        title.Rect.AnchoredPosition = new Vector2(250, 34);

        var kind = Ui.Label(row, "Kind", KindText(product.Type), new Vector2(460, 50), Style.FontSizes.Caption, TextAnchor.Left,
            color: Style.Colors.CoffeeLight);
        kind.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        kind.Rect.AnchoredPosition = new Vector2(250, -34);

        var price = Ui.Label(row, "Price", product.Metadata.LocalizedPriceString, new Vector2(230, 90), Style.FontSizes.Title,
            TextAnchor.Right, bold: true, color: Style.Colors.PinkDark);
        LocalDialogLayout.FitOneLine(price, 30);
        price.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        price.Rect.AnchoredPosition = new Vector2(-34, 0);
    }

    private static string KindText(ProductType type) => type switch
    {
        ProductType.NonConsumable => "One-time purchase",
        ProductType.Subscription => "Subscription",
        _ => "In-app purchase",
    };
}
