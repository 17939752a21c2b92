/*
 * Builds the complete HTML document for the level boards as one string, from data the caller has
 * already fetched, ordered and ranked. Render makes a single pass through a StringBuilder: head
 * and styles, a section for each level in the order given, then the footer. It sorts nothing and
 * keeps no state between calls. Numbers are written in the invariant culture and player names are
 * HTML-encoded on the way in.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Server;

/// <summary>
/// The boards as a plain web page: server-rendered HTML with its CSS inline, no script, one column that fits a
/// phone and spreads into a grid on a wide screen.
/// </summary>
public static class BoardPage
{
    /// <summary>
    /// The class names here (rank, name, num, first, empty) are matched by hand to those Render
    /// writes, so rename them in both places. The literal is not interpolated, which lets the CSS
    /// braces stand as they are.
    /// </summary>
    private const string Css = """
        :root { color-scheme: light; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 17px/1.4 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; background: #14233b; color: #1d2330; }
        header { background: linear-gradient(#ffb02e, #f28c18); color: #3a1d00; padding: 18px 16px 14px; text-align: center; }
        header h1 { margin: 0; font-size: 1.7em; letter-spacing: .02em; }
        header p { margin: 4px 0 0; font-size: .9em; }
        main { display: grid; grid-template-columns: repeat(auto-fill, minmax(300px, 1fr)); gap: 14px; padding: 14px; max-width: 1200px; margin: 0 auto; }
        section { background: #fdf8ee; border-radius: 14px; padding: 12px 14px 10px; box-shadow: 0 3px 0 #0b1526; }
        h2 { margin: 0 0 6px; font-size: 1.15em; display: flex; justify-content: space-between; align-items: baseline; }
        h2 a { color: #c25a00; text-decoration: none; }
        h2 small { font-weight: normal; color: #6b6557; font-size: .75em; }
        table { width: 100%; border-collapse: collapse; font-variant-numeric: tabular-nums; }
        th { text-align: left; font-size: .75em; text-transform: uppercase; color: #6b6557; font-weight: 600; padding: 2px 4px; }
        td { padding: 5px 4px; border-top: 1px solid #eadfc8; }
        td.rank { width: 2.2em; font-weight: 700; color: #c25a00; }
        td.name { overflow-wrap: anywhere; }
        td.num, th.num { text-align: right; white-space: nowrap; }
        tr.first td { font-weight: 700; }
        p.empty { color: #6b6557; margin: 6px 0; }
        footer { color: #a9b6cc; text-align: center; font-size: .8em; padding: 8px 16px 20px; }
        footer a { color: #ffd27a; }
        """;

    /// <summary>
    /// A non-null single changes only the title and adds the footer link back to all levels; it
    /// does not filter, so levels must already hold just what the page should show.
    /// </summary>
    public static string Render(IReadOnlyList<(int level, long players, List<BoardEntry> top)> levels, int? single)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(8192);
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
          .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
          .Append("<title>").Append(single is int s ? "TumbleFlip level " + s.ToString(inv) : "TumbleFlip boards").Append("</title><style>").Append(Css).Append("</style></head><body>")
          .Append("<header><h1>TumbleFlip</h1><p>Every run on these boards was played again by the server before it counted.</p></header><main>");
        // With no levels the loop below writes nothing, so this section keeps the page from being
        // blank. A listed level with an empty top gets its own message instead.
        if (levels.Count == 0) sb.Append("<section><h2>No runs yet</h2><p class=\"empty\">Win a level with the game connected to this server and your run will show here.</p></section>");
        foreach (var (level, players, top) in levels)
        {
            // The count comes from players, not from the rows, so it can be larger than the table
            // beneath it.
            sb.Append("<section><h2><a href=\"/levels/").Append(level.ToString(inv)).Append("\">Level ").Append(level.ToString(inv)).Append("</a><small>")
              .Append(players.ToString(inv)).Append(players == 1 ? " player" : " players").Append("</small></h2>");
            if (top.Count == 0) sb.Append("<p class=\"empty\">No verified wins yet.</p>");
            else
            {
                sb.Append("<table><thead><tr><th>#</th><th>Player</th><th class=\"num\">Time</th><th class=\"num\">Coins</th></tr></thead><tbody>");
                foreach (var e in top)
                {
                    // Tests the rank rather than the row's position, so players tied at rank 1 are
                    // all shown in bold.
                    sb.Append(e.Rank == 1 ? "<tr class=\"first\">" : "<tr>")
                      .Append("<td class=\"rank\">").Append(e.Rank.ToString(inv)).Append("</td>")
                      .Append("<td class=\"name\">").Append(WebUtility.HtmlEncode(e.Name)).Append("</td>")
                      .Append("<td class=\"num\">").Append(Seconds(e.Frames)).Append("</td>")
                      .Append("<td class=\"num\">").Append(e.Coins.ToString(inv)).Append("</td></tr>");
                }
                sb.Append("</tbody></table>");
            }
            sb.Append("</section>");
        }
        sb.Append("</main><footer>");
        if (single != null) sb.Append("<a href=\"/\">All levels</a> · ");
        sb.Append("Fewest frames to the cup first; more coins break a tie. Time at 60 frames a second.</footer></body></html>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Dividing by 60.0 keeps the fraction: 125 frames give "2.08 s", where integer division would
    /// give 2. One frame is about 0.017 s, so two decimals still tell neighbouring frame counts
    /// apart.
    /// </summary>
    public static string Seconds(int frames) => (frames / 60.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
