/*
 * Makes eight threads race for the first read of Render.Backend after a shutdown, a hundred times
 * over, and checks that they all got the instance that stays in use.
 */
namespace VexaEngine.Tests.Rendering;

/// <summary>Which device is in use when several threads first ask for it.</summary>
public sealed class DeviceChoiceTests : IDisposable
{
    public void Dispose() => Render.Shutdown();

    [Fact]
    public void Threads_asking_for_the_device_at_once_all_get_the_one_that_stays_in_use()
    {
        const int Threads = 8;
        for (int round = 0; round < 100; round++)
        {
            Render.Shutdown();
            var seen = new IRenderBackend[Threads];
            // Holds the threads until all have started; otherwise the first could have the device
            // ready before the others ask.
            using var start = new Barrier(Threads);
            var threads = Enumerable.Range(0, Threads).Select(i => new Thread(() => { start.SignalAndWait(); seen[i] = Render.Backend; })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            var inUse = Render.Backend;
            Assert.All(seen, d => Assert.Same(inUse, d));
        }
    }
}
