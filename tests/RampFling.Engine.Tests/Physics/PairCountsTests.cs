using RampFling.Engine.Physics;

namespace RampFling.Engine.Tests.Physics;

public sealed class PairCountsTests
{
    /// <summary>Random joins and leaves of pairs over few enough keys that runs collide, wrap round the table
    /// and are cut by removals, and enough at once that it grows: every answer is the plain dictionary's.</summary>
    [Theory]
    [InlineData(40, 1)]
    [InlineData(300, 2)]
    [InlineData(3000, 3)]
    public void The_table_holds_the_same_counts_as_a_dictionary_through_joins_and_leaves(int keyRange, int seed)
    {
        var random = new Random(seed);
        var table = new PairCounts();
        var reference = new Dictionary<long, int>();
        for (var op = 0; op < 20000; op++)
        {
            var key = PhysicsWorld.PairKey(1 + random.Next(keyRange), 1 + random.Next(keyRange));
            var delta = random.Next(3) == 0 ? 1 : -1;
            if (op < 4000)
                delta = 1;
            reference.TryGetValue(key, out var n);
            n += delta;
            if (n > 0)
                reference[key] = n;
            else
                reference.Remove(key);
            Assert.Equal(n, table.Adjust(key, delta));
            Assert.Equal(reference.Count, table.Count);
            if (op % 97 == 0)
            {
                foreach (var k in reference.Keys)
                    Assert.True(table.Contains(k));
            }
            Assert.Equal(reference.ContainsKey(key), table.Contains(key));
        }
        Assert.True(reference.Count > 0);
    }
}
