using System.Runtime.CompilerServices;

// Tests check the mapping to the 2D simulation directly; the benchmark counts bodies.
[assembly: InternalsVisibleTo("Tests")]
[assembly: InternalsVisibleTo("Bench")]
