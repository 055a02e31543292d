using Vantorel.Engine.Scenarios;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>Plays every scenario file of the Scenarios folder headless, against the fixture bank.</summary>
public class ScenarioTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Scenarios"), "*.txt").OrderBy(f => f))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_passes_headless(string file)
    {
        using var g = TestGame.Create(new BankBuilder().Fill(8), boot: false);
        var runner = new ScenarioRunner(g.host, ScenarioParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenarios", file))));
        runner.ApplyHeadPreferences();
        g.host.Boot();
        var result = runner.Run();
        Assert.True(result.passed, result.message);
    }
}
