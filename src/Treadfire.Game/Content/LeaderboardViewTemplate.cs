/*
 * Builds the entity tree of a two-column score table and wires it to a LeaderboardView component.
 * The template holds Build as its delegate. Build creates the canvas and view first, then a card,
 * and fills each column with a caption, a header line, blank rows and an empty-state text. Header
 * and rows both get their cells from one helper, so their columns line up. The text and row arrays
 * are handed to the view at the end, which makes them its handles to the blank parts.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// The leaderboard view of the desktop games service: one card over a dimmed screen with a column per
/// board (caption, a header line, ten rows, an "empty" line) and a close button.
public static class LeaderboardViewTemplate
{
    public static readonly Template Template = new("LeaderboardView", Build);

    /// <summary>
    /// The column offset in Build centres exactly two columns, so a different count needs a new
    /// formula as well as a wider card.
    /// </summary>
    private const int Columns = 2;
    private const float ColumnWidth = 470f;
    private const float RowHeight = 34f;

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("LeaderboardView");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 60;
        // Added before the card is filled, because both buttons bind to this instance's Close and
        // the row strips read its rowColor.
        var view = root.AddComponent<LeaderboardView>();
        view.bestColor = HudStyle.Gold.WithAlpha(0.32f);
        var page = HudStyle.Page(scene, root.Transform, "Page", shown: true);
        var card = HudStyle.Card(scene, page, new(1040f, 620f));
        // Dense enough that nothing behind the card reads through its lines.
        var cardImage = card.Entity.GetComponent<Image>()!;
        cardImage.color = cardImage.color.WithAlpha(0.98f);
        HudStyle.Label(scene, card.Transform, "Title", "LEADERBOARDS", 40f, HudStyle.TextColor, bold: true)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 44f), new(600f, 50f));
        HudStyle.Label(scene, card.Transform, "Subtitle", "Your best results on this computer", 20f, HudStyle.MutedText)
            .RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 80f), new(600f, 28f));
        view.closeButton = HudStyle.IconButton(scene, card.Transform, "CloseButton", Sprite.Cross, new(1f, 0f), new(1f, 0f),
            new(-18f, 18f), 52f, view.Close);

        var titles = new Text[Columns];
        var empties = new Text[Columns];
        // Indexed by column, then by row; the same column index picks the matching caption and
        // empty text.
        var rows = new LeaderboardRow[Columns][];
        for (int c = 0; c < Columns; c++)
        {
            // Gives -255 and 255: with a width of 470 the columns span -490 to -20 and 20 to 490,
            // leaving a gap of 40 between them and 30 to each edge of the 1040 wide card.
            var x = (c - 0.5f) * (ColumnWidth + 40f);
            var column = HudStyle.Element(scene, card.Transform, "Board" + (c + 1))
                .Place(new(0.5f, 0f), new(0.5f, 0f), new(x, 112f), new(ColumnWidth, 480f));
            titles[c] = HudStyle.Label(scene, column.Transform, "Caption", "", 26f, HudStyle.Gold, TextAnchor.MiddleLeft, bold: true);
            titles[c].RectTransform!.Place(new(0f, 0f), new(0f, 0f), new(8f, 0f), new(ColumnWidth - 16f, 34f));
            var header = HudStyle.Element(scene, column.Transform, "Header").Place(new(0f, 0f), new(0f, 0f), new(0f, 40f), new(ColumnWidth, 26f));
            Cells(scene, header, "#", "PLAYER", "SCORE", "DATE", 16f, HudStyle.MutedText, bold: true);
            rows[c] = new LeaderboardRow[LocalGamesService.ViewedEntries];
            for (int i = 0; i < rows[c].Length; i++)
            {
                // Rows start below the header, which ends at 66, and repeat every 38 units. Ten
                // rows end at 70 + 9 * 38 + 34 = 446, inside the column's 480; more than ten would
                // run past it.
                var strip = HudStyle.Element(scene, column.Transform, "Row" + (i + 1))
                    .Place(new(0f, 0f), new(0f, 0f), new(0f, 70f + i * (RowHeight + 4f)), new(ColumnWidth, RowHeight));
                var row = strip.Entity.AddComponent<LeaderboardRow>();
                row.strip = HudStyle.Box(strip, HudStyle.ChipSprite, view.rowColor);
                (row.rank, row.player, row.score, row.date) = Cells(scene, strip, "", "", "", "", 19f, HudStyle.TextColor, bold: false);
                rows[c][i] = row;
            }
            // Lies at 120 to 152, across the second and third rows, so it shares their space
            // instead of having its own.
            empties[c] = HudStyle.Label(scene, column.Transform, "Empty", "No scores yet", 22f, HudStyle.MutedText);
            empties[c].RectTransform!.Place(new(0f, 0f), new(0f, 0f), new(0f, 120f), new(ColumnWidth, 32f));
        }
        view.titles = titles;
        view.rows = rows;
        view.emptyTexts = empties;

        HudStyle.TextButton(scene, card.Transform, "DoneButton", "CLOSE", null, HudStyle.Secondary, new(0.5f, 1f), new(0f, -40f),
            new(220f, 50f), view.Close);
        return root;
    }

    /// Four cells across a line: rank, player, score (right-aligned), date.
    private static (Text, Text, Text, Text) Cells(Scene scene, RectTransform line, string rank, string player, string score, string date,
        float size, Engine.Rendering.Color color, bool bold)
    {
        Text Cell(string name, string text, float x, float w, TextAnchor anchor)
        {
            var t = HudStyle.Label(scene, line.Transform, name, text, size, color, anchor, bold);
            t.RectTransform!.Place(new(0f, 0.5f), new(0f, 0.5f), new(x, 0f), new(w, RowHeight));
            return t;
        }
        // Score ends at 340 and date starts at 356, so the two right-aligned cells stay 16 apart;
        // date ends at 462, 8 short of the column's edge.
        return (Cell("Rank", rank, 10f, 36f, TextAnchor.MiddleLeft),
            Cell("Player", player, 50f, 170f, TextAnchor.MiddleLeft),
            Cell("Score", score, 220f, 120f, TextAnchor.MiddleRight),
            Cell("Date", date, 356f, 106f, TextAnchor.MiddleRight));
    }
}
