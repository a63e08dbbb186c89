namespace Riposte.Engine.Tests.UI;

/// <summary>Tests that write warnings to the global log run outside the parallel batch.</summary>
[CollectionDefinition(nameof(FontLocatorCollection), DisableParallelization = true)]
public sealed class FontLocatorCollection { }
