namespace Riposte.Game.Tests.CommandLine;

/// <summary>
/// Tests that run the program in-process: it echoes every warning and error logged anywhere to its stderr, so they
/// run alone, where no other test's log lines can land in the output they check.
/// </summary>
[CollectionDefinition(nameof(ProgramRunCollection), DisableParallelization = true)]
public sealed class ProgramRunCollection { }
