using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The order of a course reads from the gates' numbers, shapes on plates, not from their colours.</summary>
public sealed class GateNumberTests
{
    [Theory]
    [InlineData(14)] // a guided route of three coin gates
    [InlineData(33)] // five checkpoints
    public void Every_gate_carries_its_place_in_the_order_and_no_two_read_alike(int level)
    {
        using var run = new GamePlayRun(level);
        var file = LevelTable.Shared[level]!;
        var gates = file.Route.Length > 0
            ? Enumerable.Range(0, file.Route.Length).Select(i => run.Object($"RoutePoint{i}")).ToList()
            : Enumerable.Range(0, file.Checkpoints.Length).Select(i => run.Object($"Checkpoint{level}_{i}")).ToList();
        Assert.True(gates.Count >= 3);
        var shapes = new List<string>();
        for (int i = 0; i < gates.Count; i++)
        {
            var plate = gates[i].Transform.Find($"GateNumber{i + 1}");
            Assert.NotNull(plate);
            // Both faces carry the digit's bars: the count is twice the bars of the number's digits.
            var bars = gates[i].Transform.Children.Where(c => c.GameObject.Name == "Digits").SelectMany(d => d.Children).ToList();
            int expected = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture).Sum(c => GateNumber.Bars(c - '0').Count()) * 2;
            Assert.Equal(expected * gates[i].Transform.Children.Count(c => c.GameObject.Name == "Digits"), bars.Count);
            shapes.Add(string.Join(";", bars.Select(b => $"{b.LocalPosition.X:0.00},{b.LocalPosition.Y:0.00},{b.LocalPosition.Z:0.00},{b.LocalScale.X:0.00}").Order(StringComparer.Ordinal)));
        }
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        // The digit of 1 is two bars, of 8 all seven: the shapes differ by digit.
        Assert.Equal(2, GateNumber.Bars(1).Count());
        Assert.Equal(7, GateNumber.Bars(8).Count());
    }
}
