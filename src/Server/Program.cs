/*
 * Runs the news command when the first argument is "news", and otherwise the web service until it
 * is told to stop. For the service, Main parses the options, builds the app, starts it, prints its
 * addresses and waits. The exit code tells the caller which stage ended it: 2 for bad options, 1
 * for a failed build or start, 0 after a normal shutdown.
 */
namespace Server;

public static class Program
{
    // dotnet run --project src/Server [-- --db "Host=...;Database=..." --port N ...]
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "news")
        {
            // The await has to stay inside the try: returning the bare task would let its
            // exceptions pass the catch.
            try { return await NewsAdmin.RunAsync(args[1..]); }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine("ERROR: " + e.Message);
                return 1;
            }
        }
        var errors = new List<string>();
        // Parse gathers its complaints in the list, so they are printed together.
        var o = ServerOptions.Parse(args, errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }
        WebApplication app;
        try { app = await ServerApp.BuildAsync(o); }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("ERROR: the database could not be opened: " + e.Message);
            return 1;
        }
        try { await app.StartAsync(); }
        catch (IOException e)
        {
            // The port is taken, or the address is not this machine's.
            Console.Error.WriteLine("ERROR: the service cannot listen: " + e.Message);
            return 1;
        }
        // Read after StartAsync, once the server has filled in the addresses it really listens on.
        foreach (var url in app.Urls)
            Console.WriteLine("TumbleFlip server at " + url + " (" + (o.IsPostgres ? "PostgreSQL" : "SQLite in " + o.DataDir) + ", " + o.Workers + " verification workers)");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
