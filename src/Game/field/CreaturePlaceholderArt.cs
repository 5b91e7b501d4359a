using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Where the field's templates take their looks from: everything that depends on the art goes
/// through this one class, which hands over to the creature art (<see cref="FieldArt"/>).
/// </summary>
internal static class CreaturePlaceholderArt
{
    /// <summary>The six states every creature animator has.</summary>
    public static void AddStates(Animator animator) => FieldArt.AddStates(animator);

    public static void DressCreature(GameObject model, string name, bool knight) => FieldArt.DressCreature(model, name, knight);

    public static void DressEffect(GameObject effect, string kind, float life, int tier) => FieldArt.DressEffect(effect, kind, life, tier);

    /// <summary>The full-screen look of the fever close-up.</summary>
    public static void DressFeverEffect(GameObject effect) => FieldArt.DressFeverEffect(effect);
}
