/*
 * Runs the shared case classes, RunCases and CourseCases, against test servers whose storage is a
 * PostgreSQL database, then adds a case with two servers on one database. The cluster comes from
 * the collection fixture and is shared, while each test takes fresh databases from it through
 * NewDatabase, so the stored counts belong to that test alone.
 */
using System.Net;
using Server;

namespace Tests.Server;

/// <summary>The service on PostgreSQL: the same runs as on SQLite, and two instances sharing one queue.</summary>
[Collection(PostgresCollection.Name)]
public class PostgresServerTests
{
    private readonly PostgresCluster _pg;

    public PostgresServerTests(PostgresCluster pg) => _pg = pg;

    private string NewDatabase()
    {
        // Installed server programs may still fail to start; asserting here shows the reason as an
        // ordinary test failure.
        Assert.True(_pg.StartError == null, "the test cluster did not start: " + _pg.StartError);
        return _pg.NewDatabase();
    }

    [PostgresFact]
    public async Task Committed_runs_verify_and_bad_runs_leave_nothing_stored()
    {
        string db = NewDatabase();
        await using (var s = await TestServer.StartAsync(db))
            await RunCases.RejectionsStoreNothing(s);
        // The first server is disposed before this one starts on the same database, so the second
        // start also covers a database whose schema already exists.
        await using (var s = await TestServer.StartAsync(db, o => o.Workers = 8))
            await RunCases.CommittedRunsVerify(s, CommittedRuns.Levels.Take(8).ToArray());
    }

    [PostgresFact]
    public async Task Courses_are_published_and_listed_and_bad_ones_store_nothing()
    {
        await using (var s = await TestServer.StartAsync(NewDatabase()))
            await CourseCases.RefusalsStoreNothing(s);
        // This gets a new database, so the publishing cases do not depend on what the refusals
        // did.
        await using (var s = await TestServer.StartAsync(NewDatabase()))
            await CourseCases.CourseBoardTakesRunsOnTheCourse(s, await CourseCases.PublishedIsListedAndFetchable(s));
    }

    [PostgresFact]
    public async Task Two_instances_on_one_database_verify_a_burst_once_each()
    {
        string db = NewDatabase();
        // Started together: the schema is made once while the other waits for it.
        var started = await Task.WhenAll(TestServer.StartAsync(db), TestServer.StartAsync(db));
        await using var a = started[0];
        await using var b = started[1];
        int[] levels = CommittedRuns.Levels.Take(10).ToArray();
        var players = new List<(string, string)>();
        // Players are registered through the first instance only, yet the second accepts their
        // runs, because both read the same database.
        for (int i = 0; i < 5; i++) players.Add(await a.NewPlayerAsync("Burst " + i));
        const int burst = 50;
        var answers = await Task.WhenAll(Enumerable.Range(0, burst).Select(async i =>
        {
            // The 50 runs are 5 players times 10 levels, each pair once: i = 23 is level index 3
            // by player 2, sent to the second instance because 23 is odd.
            int level = levels[i % levels.Length];
            var claim = await CommittedRuns.ClaimAsync(level);
            // Every second run goes to the other instance, as a load balancer would send them.
            return await (i % 2 == 0 ? a : b).SubmitAsync(players[i / levels.Length], await CommittedRuns.RunAsync(level), claim);
        }));
        Assert.All(answers, x => Assert.Equal(HttpStatusCode.Created, x.status));
        var (jobs, runs, bests) = await a.StoredAsync();
        // No jobs are left, and since no player repeats a level, each run is also a personal best,
        // which makes both counts 50.
        Assert.Equal((0L, (long)burst, (long)burst), (jobs, runs, bests));
        // The two counters must add up to 50; a job taken by both instances would push the sum
        // higher.
        Assert.Equal(burst, a.Workers.Verified + b.Workers.Verified);
        Assert.Equal(0, a.Workers.Rejected + b.Workers.Rejected);
        // The sum alone would also hold if one instance had emptied the queue, so each must have
        // verified at least one.
        Assert.True(a.Workers.Verified > 0 && b.Workers.Verified > 0, $"one instance did all the work: {a.Workers.Verified} and {b.Workers.Verified}");
        await using var c = await a.Db.OpenAsync();
        // Counting distinct job ids shows that the 50 stored runs come from 50 different jobs, not
        // from one job stored twice.
        var distinct = await Database.Command(c, "SELECT COUNT(DISTINCT job_id) FROM runs").ExecuteScalarAsync();
        Assert.Equal((long)burst, Convert.ToInt64(distinct));
    }
}
