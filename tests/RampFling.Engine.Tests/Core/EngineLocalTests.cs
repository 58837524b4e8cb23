/*
 * Checks that one static EngineLocal holds a separate value for each engine, the engine entered on
 * the current thread deciding which one is used. Two engines take turns on one thread, then a
 * third runs on a second thread.
 */
namespace RampFling.Engine.Tests.Core;

public sealed class EngineLocalTests
{
    private static readonly EngineLocal<int> Counter = new(-1);

    private static GameEngine NewEngine()
    {
        Log.ConsoleWriter = null;
        return new GameEngine(new EngineOptions { Headless = true, Seed = 1 });
    }

    [Fact]
    public void Each_engine_keeps_its_own_value_however_reads_and_writes_alternate_between_them()
    {
        using var a = NewEngine();
        using var b = NewEngine();
        for (var i = 0; i < 5; i++)
        {
            using (a.Enter())
            {
                // Round 0 reads the initial -1; later rounds read what this engine wrote last, so
                // i = 3 reads 20 and then writes 30.
                Assert.Equal(i == 0 ? -1 : (i - 1) * 10, Counter.Value);
                Counter.Value = i * 10;
            }
            using (b.Enter())
            {
                Assert.Equal(i == 0 ? -1 : i - 1, Counter.Value);
                Counter.Value = i;
                Assert.Equal(i, Counter.Value);
            }
            using (a.Enter())
                Assert.Equal(i * 10, Counter.Value);
        }

        // Another thread's engine, read and written while this one's goes on.
        using var c = NewEngine();
        var seen = new List<int>();
        var other = new Thread(() =>
        {
            using var scope = c.Enter();
            for (var i = 0; i < 1000; i++)
            {
                Counter.Value = 7;
                seen.Add(Counter.Value);
            }
        });
        other.Start();
        using (a.Enter())
        {
            // The last round, i = 4, left 40 here.
            for (var i = 0; i < 1000; i++)
                Assert.Equal(40, Counter.Value);
        }
        // The list has no lock, so it is read after the writing thread has ended.
        other.Join();
        Assert.All(seen, v => Assert.Equal(7, v));
        using (c.Enter())
            Assert.Equal(7, Counter.Value);
    }
}
