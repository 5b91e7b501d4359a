using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>One world's running numbers for the field's objects: instance ids and the seeds of their
/// little random motions, so a world's looks do not depend on what other worlds made before.</summary>
internal sealed class FieldCounters
{
    public int AnimalInstances;
    public uint EffectSeeds;
    public uint FigureInstances;

    public static FieldCounters Of(World world) => world.Services.GetOrAdd<FieldCounters>();
}
