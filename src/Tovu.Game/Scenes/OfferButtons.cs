using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Online;

namespace Tovu.Game.Scenes;

/// <summary>
/// Bonus buttons: one look for every reward offer of the game (violet, with a "BONUS" tag), each
/// carrying a <see cref="BonusOffer"/> that asks the dispatcher for its reward and then rests for
/// the cooldown of the offers table, counting it down on its caption.
/// </summary>
static class OfferButtons
{
    public static readonly Color Violet = Color.FromHex("#8e4fe0");
    static readonly Color Resting = Color.FromHex("#4d4566");

    /// <summary>The "BONUS" tag on the top right corner of a button.</summary>
    public static void Tag(GameObject button)
    {
        var tag = Ui.Rect(button, "Bonus tag", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(6f, 9f), new Vector2(58f, 20f), new Vector2(1f, 1f));
        Ui.Image(tag, Ui.Accent, radius: 8f, raycast: false);
        Texts.Bind(Ui.Label(tag.gameObject, "Text", "", 13f, Ui.Ink, bold: true), "offer.tag");
    }

    /// <summary>A bonus button whose caption shows the text of <paramref name="labelKey"/> in the current language while the offer is ready.</summary>
    public static BonusOffer Build(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        int rewardId, string labelKey, OffersFile offers, float fontSize = 22f)
    {
        var rt = Ui.Anchored(parent, name, anchor, position, size);
        var image = Ui.Image(rt, Violet, radius: Math.Min(size.X, size.Y) * 0.3f);
        image.outlineColor = new Color(1f, 0.86f, 0.3f, 0.9f);
        image.outlineWidth = 2f;
        var button = rt.gameObject.Add(new Button { targetGraphic = image });
        var caption = Ui.Label(Ui.Rect(rt.gameObject, "Caption", Vector2.Zero, Vector2.One, new Vector2(0f, -3f), new Vector2(-8f, -10f)), Texts.Get(labelKey), fontSize, Color.white, bold: true);
        Tag(rt.gameObject);
        return rt.gameObject.Add(new BonusOffer
        {
            rewardId = rewardId,
            cooldown = offers.CooldownOf(rewardId),
            button = button,
            caption = caption,
            labelKey = labelKey,
            look = image,
            readyColor = Violet,
            restingColor = Resting,
        });
    }
}
