namespace Riposte.Game.Tests.CommandLine;

/// <summary>
/// Tests that open real windows run alone, after the others: X events go to whatever window is under the pointer, and
/// a screenshot taken while another test's window opens or the machine is loaded can catch a frame late.
/// </summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection
{
}
