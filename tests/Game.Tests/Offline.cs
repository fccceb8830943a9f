using System.Runtime.CompilerServices;

namespace Silkstrike.Game.Tests;

static class Offline
{
    // Nothing in the test run may reach outside this machine: every runtime starts offline unless a test says otherwise.
    [ModuleInitializer]
    internal static void Init() => Environment.SetEnvironmentVariable("SILKSTRIKE_OFFLINE", "1");
}
