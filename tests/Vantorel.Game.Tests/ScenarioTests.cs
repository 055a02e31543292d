using Vantorel.Engine;
using Vantorel.Engine.Scenarios;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>
/// Plays every scenario file of the Scenarios folder headless, against the fixture bank, in each design:
/// the objects keep their names in both, so every scenario plays in both.
/// </summary>
public class ScenarioTests
{
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Scenarios"), "*.txt").OrderBy(f => f))
            foreach (var layout in new[] { "landscape", "portrait" })
                data.Add(Path.GetFileName(f), layout);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_passes_headless(string file, string layout)
    {
        using var g = TestGame.Create(new BankBuilder().Fill(8), boot: false, settings: new Dictionary<string, string> { [Layouts.Setting] = layout });
        var runner = new ScenarioRunner(g.Host, ScenarioParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenarios", file))));
        runner.ApplyHeadPreferences();
        g.Host.Boot();
        var result = runner.Run();
        Assert.True(result.Passed, result.Message);
    }
}
