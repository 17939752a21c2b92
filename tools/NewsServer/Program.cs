/*
 * Starts the local news server on the chosen port, prints the matching game command, then waits
 * for shutdown.
 */
namespace NewsServer;

public static class Program
{
    // dotnet run --project tools/NewsServer [-- --port N]
    public static async Task<int> Main(string[] args)
    {
        int port = NewsServerApp.cDEFAULT_PORT;
        for (int i = 0; i < args.Length; i++)
        {
            // The ++i consumes the value; a missing, non-numeric or out-of-range one ends in usage
            // and exit code 2.
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], out int p) && p is >= 0 and <= 65535) port = p;
            else
            {
                Console.Error.WriteLine("usage: NewsServer [--port N]   (default " + NewsServerApp.cDEFAULT_PORT + "; 0 picks a free port)");
                return 2;
            }
        }
        var app = NewsServerApp.Build(port);
        await app.StartAsync();
        // Read after StartAsync, since port 0 gets its real number only on binding.
        foreach (var url in app.Urls)
            Console.WriteLine("News server at " + url + " - run the game with: dotnet run --project src/Desktop -- --news " + url + Game.clNewsManager.cNEWSINFO_PATH);
        await app.WaitForShutdownAsync();
        return 0;
    }
}
