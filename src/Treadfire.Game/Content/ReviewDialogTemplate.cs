/*
 * Builds the review dialog as a template: Build makes a canvas of its own, lays out the card and
 * hands the parts that change to the ReviewDialog component through its fields. This code attaches
 * no click handlers, so what a star or "not now" does is up to that component.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The desktop review dialog: a card over a dimmed screen with the question, five star buttons, a
/// thank-you line that shows after a star, and "not now".
public static class ReviewDialogTemplate
{
    public static readonly Template Template = new("ReviewDialog", Build);

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("ReviewDialog");
        var canvas = root.AddComponent<Canvas>();
        // Over canvases with a lower order, but under the settings screen at 100 and the save
        // notice at 1000.
        canvas.sortOrder = 60;
        var dialog = root.AddComponent<ReviewDialog>();
        dialog.litColor = HudStyle.Gold;
        var page = HudStyle.Page(scene, root.Transform, "Page", shown: true);
        var card = HudStyle.Card(scene, page, new(560f, 340f));
        // Dense enough that nothing behind the card reads through its lines.
        var cardImage = card.Entity.GetComponent<Image>()!;
        cardImage.color = cardImage.color.WithAlpha(0.98f);
        HudStyle.Label(scene, card.Transform, "Title", ReviewDialog.Question, 40f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 58f), new(500f, 52f));
        HudStyle.Label(scene, card.Transform, "Ask", "Tell us with a star or five.", 22f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 104f), new(500f, 30f));

        // Parallel arrays: index i in both is star i + 1, so they must be filled together.
        var stars = new Button[5];
        var images = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var rect = HudStyle.Element(scene, card.Transform, "Star" + (i + 1))
                .Place(new(0.5f, 0f), new(0.5f, 0.5f), new((i - 2) * 84f, 176f), new(68f, 68f));
            // Starts as faint white, the unlit look against the dialog's gold litColor.
            images[i] = HudStyle.Box(rect, Sprite.Star, new(1f, 1f, 1f, 0.28f), hit: true);
            stars[i] = rect.Entity.AddComponent<Button>();
        }
        dialog.stars = stars;
        dialog.starImages = images;

        var thanks = HudStyle.Label(scene, card.Transform, "Thanks", "Thanks for rating Treadfire!", 24f, HudStyle.Gold, bold: true);
        thanks.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 240f), new(500f, 32f));
        // Hidden but already wired, so the dialog only has to switch it on.
        thanks.Entity.SetActive(false);
        dialog.thanksText = thanks;

        dialog.notNowButton = HudStyle.TextButton(scene, card.Transform, "NotNowButton", ReviewDialog.NotNow, null, HudStyle.Secondary,
            new(0.5f, 0f), new(0f, 290f), new(220f, 46f), null);
        return root;
    }
}
