using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The listeners of one world's field events; each world keeps its own.</summary>
internal sealed class FieldEvents
{
    public Action<int, bool>? SummonPet;
    public Action<AnimalComponent>? PickUp;
    public Action<AnimalComponent>? Spin;

    public static FieldEvents Of(World world) => world.Services.GetOrAdd<FieldEvents>();
    public static FieldEvents Current => Of(World.Current);
}
