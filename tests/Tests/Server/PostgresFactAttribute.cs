namespace Tests.Server;

/// <summary>A test against a throw-away PostgreSQL; skipped where its server programs are not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!PostgresCluster.IsInstalled) Skip = "PostgreSQL 15 is not installed (" + PostgresCluster.BinDir + ")";
    }
}
