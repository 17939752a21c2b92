/*
 * Runs one list, add, move or remove on the news table and returns the process exit code: 0 when
 * done, 2 with the usage text when the input is refused. RunAsync separates the command's words
 * from the database options, migrates and seeds the database, and only then looks at the command,
 * so even a mistyped one can trigger both. NewsStore does the changes; database and file
 * exceptions are left to Program.Main, which turns them into exit code 1.
 */
using System.Globalization;

namespace Server;

/// <summary>
/// The admin command of the news feed, run against the service's database (the same --db or --data):
///   news list
///   news add APP_ID NAME IOS_URL ANDROID_URL CLIP.mp4 [POSITION]
///   news move APP_ID POSITION
///   news remove APP_ID
/// Positions count from 0; the game shows the entries in list order.
/// </summary>
public static class NewsAdmin
{
    public const string Usage =
        "usage: Server news list | add APP_ID NAME IOS_URL ANDROID_URL CLIP.mp4 [POSITION] | move APP_ID POSITION | remove APP_ID\n" +
        "                        [--db \"Host=...\" | --data DIR]";
    /// <summary>Largest clip taken: the game refuses a video over 64 MiB.</summary>
    public const long MaxClipBytes = 64L << 20;

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        // The words of the command first, then the database's options.
        var words = new List<string>();
        var options = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // An option and its value may stand anywhere: "list --data d" gives the word "list"
            // and the options "--data", "d". An option in last place has no value, so it stays a
            // word and counts as an argument.
            if (args[i] is "--db" or "--data" && i + 1 < args.Count) { options.Add(args[i]); options.Add(args[++i]); }
            else words.Add(args[i]);
        }
        var errors = new List<string>();
        var o = ServerOptions.Parse(options, errors);
        // Without any words the joined text is empty, and Fail prints the usage alone.
        if (errors.Count > 0 || words.Count == 0) return Fail(string.Join("\n", errors));
        using var db = new Database(o);
        await Schema.MigrateAsync(db);
        var news = new NewsStore(db);
        // Seeding comes before the command so that list positions on a new database already count
        // the seed entries.
        await news.SeedOnceAsync(o.NewsSeedDir);
        switch (words[0])
        {
            case "list" when words.Count == 1:
                foreach (var e in await news.ListAsync())
                    Console.WriteLine($"{e.Position}\t{e.AppId}\t{e.Name}\t{e.Video}.mp4\t{e.Ios}\t{e.Android}");
                return 0;
            case "add" when words.Count is 6 or 7:
            {
                // NumberStyles.None takes digits only, so a sign, a space or a value beyond int is
                // refused.
                if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return Fail("APP_ID must be a number");
                string clip = words[5];
                if (!File.Exists(clip) || !clip.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)) return Fail("no MP4 clip at " + clip);
                // The size is checked before the clip is read into memory.
                if (new FileInfo(clip).Length > MaxClipBytes) return Fail("the clip is larger than the game takes (64 MiB)");
                // int.MaxValue stands for "at the end". With 5 entries, no POSITION gives 5, 2
                // stays 2 and 9 becomes 5.
                int position = int.MaxValue;
                if (words.Count == 7 && !int.TryParse(words[6], NumberStyles.None, CultureInfo.InvariantCulture, out position)) return Fail("POSITION must be a number");
                position = Math.Min(position, (await news.ListAsync()).Count);
                // The name becomes part of the clip's URL, so anything but ASCII letters, digits
                // and '-' turns into '-': "My Clip_2.mp4" is stored as "my-clip-2".
                string video = new string(Path.GetFileNameWithoutExtension(clip).Select(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-' ? char.ToLowerInvariant(ch) : '-').ToArray());
                // AddAsync first deletes the entry with this APP_ID, so adding a listed game again
                // replaces its links and clip.
                await news.AddAsync(new NewsEntry(id, words[2], words[3], words[4], video, position), await File.ReadAllBytesAsync(clip));
                Console.WriteLine("added " + id + " at " + position);
                return 0;
            }
            case "move" when words.Count == 3:
            {
                if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int to))
                    return Fail("APP_ID and POSITION must be numbers");
                // MoveAsync clamps the position, so one past the end means last.
                if (!await news.MoveAsync(id, to)) return Fail("no entry " + id);
                return 0;
            }
            case "remove" when words.Count == 2:
            {
                if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return Fail("APP_ID must be a number");
                if (!await news.RemoveAsync(id)) return Fail("no entry " + id);
                return 0;
            }
            // A known command with the wrong number of words fails its "when" and lands here too.
            default:
                return Fail("");
        }
    }

    private static int Fail(string why)
    {
        if (why.Length > 0) Console.Error.WriteLine("ERROR: " + why);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
