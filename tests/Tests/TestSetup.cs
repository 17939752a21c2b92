global using Object = Platform.Object;

// The engine layer keeps one current world and the game keeps class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tests
{
    internal static class TestLocale
    {
        /// <summary>
        /// The game shows the system's language on the desktop; the tests read its texts in English whatever the
        /// machine's locale (an emulated phone's --locale and --language still choose theirs).
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void EnglishDesktop() => Environment.SetEnvironmentVariable("LC_ALL", "C");
    }
}
