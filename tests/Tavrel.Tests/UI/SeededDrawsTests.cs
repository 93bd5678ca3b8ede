namespace Tavrel.Tests.UI;

/// <summary>The counted seeded sequence behind Randomise and its twins.</summary>
public sealed class SeededDrawsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    public void It_draws_the_seeds_own_numbers_and_a_twin_gives_the_ones_that_follow(int drawsBefore)
    {
        var draws = new SeededDraws(4711);
        var plain = new Random(4711);
        // Every kind of draw the editor makes, mixed: each takes one step of the sequence.
        for (var i = 0; i < drawsBefore; i++)
        {
            switch (i % 4)
            {
                case 0: Assert.Equal(plain.Next(-1, 5), draws.Next(-1, 5)); break;
                case 1: Assert.Equal(plain.Next(10), draws.Next(10)); break;
                case 2: Assert.Equal(plain.NextDouble(), draws.NextDouble()); break;
                default: Assert.Equal(plain.Next(), draws.Next()); break;
            }
        }
        Assert.Equal(drawsBefore, draws.Draws);

        var twin = draws.Twin();
        for (var i = 0; i < 20; i++) Assert.Equal(draws.Next(0, 1000), twin.Next(0, 1000));
    }
}
