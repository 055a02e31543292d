namespace Vantorel.Desktop.Tests.Support;

/// <summary>
/// Tests that write a stand-in program and then run it. They run apart from the parallel tests: a child
/// process started by another test at that moment can inherit the script's still-open handle, and Linux then
/// refuses to run the script ("text file busy").
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StandIns
{
    public const string Name = "stand-in programs";
}
