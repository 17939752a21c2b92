/*
 * Feeds command lines to ServerOptions.Parse and checks how many errors it adds to the caller's
 * list.
 */
using Server;

namespace Tests.Server;

public class ServerOptionsTests
{
    [Theory]
    [InlineData(new string[0], 0, 5080, false)]
    [InlineData(new[] { "--port", "0" }, 0, 0, false)]
    [InlineData(new[] { "--db", "Host=db;Database=t" }, 0, 5080, true)]
    [InlineData(new[] { "--port", "65536" }, 1, 0, false)]
    [InlineData(new[] { "--port" }, 2, 0, false)]           // no value, and the number it needs
    [InlineData(new[] { "--workers", "0" }, 1, 5080, false)]
    [InlineData(new[] { "--nonsense" }, 1, 5080, false)]
    public void The_command_line_is_read_and_what_is_wrong_is_listed(string[] args, int errors, int port, bool postgres)
    {
        var list = new List<string>();
        var o = ServerOptions.Parse(args, list);
        Assert.Equal(errors, list.Count);
        // Port and database are compared only after a clean parse, so the values given beside a
        // nonzero error count play no part.
        if (errors == 0) Assert.Equal((port, postgres), (o.Port, o.IsPostgres));
    }
}
