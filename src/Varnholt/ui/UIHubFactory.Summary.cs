/*
 * Builds the level summary shared by the win and fail cards: three tiles for kills, time and gold,
 * then a damage total and one bar row for each damage source. A result panel first passes the
 * bottom of its own content to ResultCardSize and later passes the same value to BuildSummary,
 * which starts one gap below it. BuildSummary only creates the widgets with placeholder texts and
 * empty bars, and hands them to a LevelSummaryView on the summary's root.
 */
using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    /// <summary>Width and height of the level summary on the result cards.</summary>
    public static readonly Vector2 SummarySize = new(500f, 200f);

    // A 21:9 window scaled by its width leaves 540 reference units of height: the result cards must fit in that.
    private const float ResultButtonBand = 74f + 22f;
    /// <summary>
    /// Counted above and below the summary. The win card, with content to 184, is 184 + 12 + 200 +
    /// 12 + 96 = 504 high, or 510 with its frame, which stays under 540.
    /// </summary>
    private const float SummaryGap = 12f;

    /// <summary>
    /// Tiles fill 0 to 50 and the damage caption 56 to 76, so rows can start at 80. Six rows fit
    /// the height of 200: the last runs from 180 to 198.
    /// </summary>
    private const float TileHeight = 50f;
    private const float TileGap = 16f;
    private const float RowsTop = 80f;
    private const float RowPitch = 20f;
    private const float RowHeight = 18f;

    /// <summary>A result card whose own content ends <paramref name="contentBottom"/> below its top: that, the summary, the button.</summary>
    public static Vector2 ResultCardSize(float contentBottom) =>
        new(560f, contentBottom + SummaryGap + SummarySize.Y + SummaryGap + ResultButtonBand);

    private static readonly Color HeroBar = UiKit.WaveFill;
    private static readonly Color CannonBar = UiKit.Gold;
    private static readonly Color MeteorBar = UiKit.Start;

    /// <summary>
    /// A contentBottom other than the one used for the card's size would shift the summary towards
    /// the button or the text.
    /// </summary>
    private static LevelSummaryView BuildSummary(GameObject card, float contentBottom)
    {
        var root = UiKit.Group(card, "Summary", Anchors.Top, SummarySize, new Vector2(0f, contentBottom + SummaryGap))
            .NameElement(HudElements.LevelSummary);
        // Three tiles and two gaps fill the width: (500 - 32) / 3 = 156, so they start at 0, 172
        // and 344.
        float tileWidth = (SummarySize.X - 2f * TileGap) / 3f;
        var kills = Tile(root, "Kills", "KILLS", 0f, tileWidth, UiKit.TextMain);
        var time = Tile(root, "Time", "TIME", tileWidth + TileGap, tileWidth, UiKit.TextMain);
        var gold = Tile(root, "Gold", "GOLD EARNED", 2f * (tileWidth + TileGap), tileWidth, UiKit.Gold);

        float half = SummarySize.X * 0.5f;
        UiKit.Label(root, "Damage Caption", "DAMAGE DEALT", 15f, TextAnchor.MiddleLeft, UiKit.TextSoft, FontStyle.Bold)
            .Place(Anchors.TopLeft, new Vector2(half, 20f), new Vector2(0f, TileHeight + 6f));
        var total = UiKit.Label(root, "Damage Total", "", 15f, TextAnchor.MiddleRight, UiKit.TextSoft, FontStyle.Bold);
        total.Place(Anchors.TopRight, new Vector2(half, 20f), new Vector2(0f, TileHeight + 6f));

        // The view sets the number of rows, and the three arrays share one index.
        int n = LevelSummaryView.SOURCE_ROWS;
        var names = new Text[n];
        var values = new Text[n];
        var bars = new Image[n];
        for (int i = 0; i < n; i++)
        {
            // First is the hero, last the meteor, and those between are cannons counted from 1.
            // Four rows would read Hero, Cannon 1, Cannon 2, Meteor.
            string name = i == 0 ? "Hero" : i == n - 1 ? "Meteor" : "Cannon " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var color = i == 0 ? HeroBar : i == n - 1 ? MeteorBar : CannonBar;
            float y = RowsTop + i * RowPitch;
            names[i] = UiKit.Label(root, name + " Name", name, 16f, TextAnchor.MiddleLeft, UiKit.TextMain);
            names[i].Place(Anchors.TopLeft, new Vector2(100f, RowHeight), new Vector2(0f, y));
            // Columns are name 0 to 100, bar 104 to 404 and value 412 to 500. The offset of 4
            // centres the bar, 10 high, in a row of 18.
            bars[i] = UiKit.Bar(root, name + " Bar", color, Anchors.TopLeft, new Vector2(300f, 10f), new Vector2(104f, y + 4f), 0f);
            values[i] = UiKit.Label(root, name + " Damage", "0", 16f, TextAnchor.MiddleRight, UiKit.TextMain, FontStyle.Bold);
            values[i].Place(Anchors.TopRight, new Vector2(88f, RowHeight), new Vector2(0f, y));
        }

        var view = root.AddComponent<LevelSummaryView>();
        view.kills = kills;
        view.time = time;
        view.gold = gold;
        view.totalDamage = total;
        view.rowNames = names;
        view.rowValues = values;
        view.rowBars = bars;
        view.nameColor = UiKit.TextMain;
        view.idleColor = UiKit.TextSoft.WithAlpha(0.55f);
        return view;
    }

    /// <summary>A dark tile with a small caption over a large value (returned).</summary>
    private static Text Tile(GameObject parent, string name, string caption, float x, float width, Color valueColor)
    {
        var tile = parent.CreateImage(name + " Tile", UiKit.SpriteOf(parent, UISprites.Panel), UiKit.TrackBack);
        tile.RaycastTarget = false;
        tile.Place(Anchors.TopLeft, new Vector2(width, TileHeight), new Vector2(x, 0f));
        var go = tile.GameObject;
        UiKit.Label(go, "Caption", caption, 13f, TextAnchor.MiddleCenter, UiKit.TextSoft, FontStyle.Bold)
            .Place(Anchors.Top, new Vector2(width - 12f, 16f), new Vector2(0f, 4f));
        var value = UiKit.Label(go, "Value", "0", 24f, TextAnchor.MiddleCenter, valueColor, FontStyle.Bold);
        // A negative offset lifts the value 2 units off the tile's bottom edge.
        value.Place(Anchors.Bottom, new Vector2(width - 12f, 30f), new Vector2(0f, -2f));
        return value;
    }
}
