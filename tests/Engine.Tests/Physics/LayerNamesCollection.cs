namespace Kestrel.Engine.Tests.Physics;

/// <summary>Layer names are one table for the whole process, like a project's settings; the tests that
/// rename layers run one at a time, apart from every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LayerNamesCollection
{
    public const string Name = "Layer names";
}
