using Game.Logic;

namespace Game.Tests;

internal static class TestSetUp
{
    // A frame's save is on disk when the frame returns, so a test can read it at once; the write
    // itself still runs on the writer's thread. SaveWriterTests turns it off where it matters.
#pragma warning disable CA2255 // the test assembly is no library anyone else loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void WaitForEachSaveWrite() => GameManager.WaitForEachWrite = true;
}
