using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>One row of a ticket shop: a card with the ticket picture and its amount, a small note and a buy button.</summary>
public readonly record struct TicketShopCell(Button Button, Text ButtonLabel, Text Note, Image Ticket);

/// <summary>The card rows the ticket shops (care tickets and versus tickets) are made of.</summary>
public static class TicketShopCells
{
    public static readonly Vector2 CardSize = new(720, 240);

    /// <summary>
    /// A card at <paramref name="at"/> in <paramref name="parent"/>: the ticket picture with "x" and the amount under it
    /// (a small badge on the picture when given), an empty note above the button and a styled button with an empty caption.
    /// </summary>
    public static TicketShopCell Make(Transform parent, string name, Vector2 at, int tickets, ButtonStyle style, Sprite ticketPicture, Sprite? badge = null)
    {
        var card = UiFactory.Image(name, parent, GameArt.ShopCard());
        card.Type = ImageType.Sliced;
        card.RectTransform.Place(at, CardSize);
        var ticket = UiFactory.Image("Ticket", card.Transform, ticketPicture);
        ticket.RectTransform.Place(new Vector2(-250, 10), new Vector2(150, 112));
        ticket.PreserveAspect = true;
        ticket.RaycastTarget = false;
        if (badge is not null)
        {
            var b = UiFactory.Image("Badge", ticket.Transform, badge);
            b.RectTransform.Place(new Vector2(50, -40), new Vector2(64, 64));
            b.RaycastTarget = false;
        }
        var amount = HomeDecor.CareBoxParts.Label(card.Transform, "Amount", 50, new Vector2(-250, -80), new Vector2(200, 60));
        amount.Value = "x" + tickets.ToString(CultureInfo.InvariantCulture);
        var note = HomeDecor.CareBoxParts.Label(card.Transform, "Count", 40, new Vector2(40, 60), new Vector2(300, 60));
        var img = UiFactory.Image("Buy", card.Transform, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(new Vector2(140, -30), new Vector2(340, 120));
        var label = UiFactory.Label("Label", img.Transform, "", 42, Color.White);
        label.Font = GameFonts.Bold;
        label.RectTransform.Stretch(16, 8, 16, 8);
        var button = Online.AccountUi.ScaleButton(img.GameObject, img);
        return new TicketShopCell(button, label, note, ticket);
    }
}
