/*
 * Builds a private database server in the constructor, hands out databases from it, and tears it
 * down in Dispose. A failed start does not throw from the constructor for the expected kinds of
 * exception; its message is kept in StartError, and NewDatabase throws it when a test asks for a
 * database. The server programs all go through Run, which turns a bad exit code or a timeout into
 * an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tests.Server;

/// <summary>
/// A throw-away PostgreSQL cluster for the tests: initdb and pg_ctl from the installed server programs, in a
/// temporary folder, on a free port of 127.0.0.1, run as the "postgres" user when the tests run as root (the
/// server refuses root). Each test asks for a fresh database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string BinDir = "/usr/lib/postgresql/15/bin";
    private readonly string _dir;
    private readonly bool _asPostgres;
    /// <summary>
    /// Raised with Interlocked, so tests asking at the same moment get different numbers.
    /// </summary>
    private int _databases;

    public int Port { get; }
    /// <summary>
    /// Null means the server is up; otherwise it holds the reason, and NewDatabase refuses to work.
    /// </summary>
    public string? StartError { get; }

    public static bool IsInstalled => File.Exists(Path.Combine(BinDir, "initdb")) && File.Exists(Path.Combine(BinDir, "pg_ctl"));

    public PostgresCluster()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tumbleflip-pg-" + Guid.NewGuid().ToString("N"));
        _asPostgres = Environment.UserName == "root";
        Port = FreePort();
        if (!IsInstalled) { StartError = "PostgreSQL is not installed in " + BinDir; return; }
        try
        {
            Directory.CreateDirectory(_dir);
            // The folder was just created by root, and initdb, running as postgres, must be able
            // to write in it.
            if (_asPostgres) Run("chown", false, "postgres", _dir);
            string data = Path.Combine(_dir, "data");
            Run(Path.Combine(BinDir, "initdb"), _asPostgres, "-D", data, "-A", "trust", "-U", "postgres", "--no-sync", "-E", "UTF8");
            // The -w flag makes pg_ctl return only once the server accepts connections, or fail
            // after 30 seconds. The socket goes into the cluster's own folder, and fsync is off
            // because the data need not survive a crash. The 200 connections cover five databases
            // with full pools of 40.
            Run(Path.Combine(BinDir, "pg_ctl"), _asPostgres, "-D", data, "-l", Path.Combine(_dir, "log"), "-w", "-t", "30",
                "-o", $"-p {Port} -k {_dir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            StartError = e.Message;
        }
    }

    /// <summary>A new, empty database's connection string.</summary>
    public string NewDatabase()
    {
        if (StartError != null) throw new InvalidOperationException(StartError);
        // Gives names such as "t1_" plus eight hex digits: lower case and starting with a letter,
        // so the name can stand unquoted in CREATE DATABASE, which takes no parameters.
        string name = "t" + Interlocked.Increment(ref _databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        using (var c = new Npgsql.NpgsqlConnection(Admin))
        {
            c.Open();
            using var cmd = new Npgsql.NpgsqlCommand("CREATE DATABASE " + name, c);
            cmd.ExecuteNonQuery();
        }
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database={name};Pooling=true;Maximum Pool Size=40";
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes it and leaves no idle one on
    /// the server.
    /// </summary>
    private string Admin => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false";

    /// <summary>
    /// Binding to port 0 lets the system choose a free port; the listener is stopped before
    /// returning so the database server can bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Runs a program to its end, through "runuser -u postgres --" when asked. Both outputs are
    /// read during the wait so a full pipe cannot stall the program, and they end up in the
    /// exception's message if the exit code is not 0.
    /// </summary>
    private static void Run(string program, bool asPostgres, params string[] args)
    {
        var psi = new ProcessStartInfo(asPostgres ? "runuser" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (asPostgres)
        {
            foreach (var a in new[] { "-u", "postgres", "--", program }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new InvalidOperationException(program + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException(Path.GetFileName(program) + " failed: " + err.Result + output.Result);
    }

    public void Dispose()
    {
        if (IsInstalled && Directory.Exists(Path.Combine(_dir, "data")))
        {
            // An immediate stop skips the orderly shutdown, as the data is deleted next, and -w
            // waits until the server has gone. A failed stop, as when the server never started,
            // must not keep the folder from being deleted.
            try { Run(Path.Combine(BinDir, "pg_ctl"), _asPostgres, "-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"); }
            catch (InvalidOperationException) { }
        }
        try { Directory.Delete(_dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
