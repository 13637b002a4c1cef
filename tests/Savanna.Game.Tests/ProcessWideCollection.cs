namespace Savanna.Game.Tests;

/// <summary>Tests that measure the whole process (its heap) run alone, once the parallel ones are done.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Whole process";
}
