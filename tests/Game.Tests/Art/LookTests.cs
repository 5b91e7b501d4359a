/*
 * Pins how names become looks. A creature name goes through CreatureCatalog.BuildLook or
 * CreatureLook.For and a knight name through KnightLook.Build or KnightLook.For, and the two
 * routes must agree. The other tests read looks through For and check them against the catalog's
 * order: looks differ from each other, grow grander along the chain, and set epics and bosses
 * apart. Names the catalog lacks must still give usable, varied looks. The tests keep no state
 * between them, so they can run in any order.
 */
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class LookTests
{
    /// <summary>
    /// Knights are left out because KnightLook builds them, with parts of their own such as helm
    /// and sword.
    /// </summary>
    private static IEnumerable<CatalogEntry> Creatures => CreatureCatalog.All.Where(e => e.Group != CatalogGroup.Knight);

    [Fact]
    public void Looks_are_deterministic_per_name()
    {
        // The first look is compared with a second build and with For, so a build that varies
        // between calls fails, and so does a lookup that departs from it.
        foreach (var e in Creatures)
        {
            var a = CreatureCatalog.BuildLook(e.Template);
            Assert.Equal(a, CreatureCatalog.BuildLook(e.Template));
            Assert.Equal(a, CreatureLook.For(e.Template));
        }
        foreach (var e in CreatureCatalog.Knights) Assert.Equal(KnightLook.Build(e.Template), KnightLook.For(e.Template));
        // The same names go to both builders, so each must accept names made for the other, such
        // as "knight_42" as a creature.
        foreach (var name in new[] { "mystery_pet", "boss_kraken_3", "epic_comet", "bunny_07", "knight_42", "zz" })
        {
            Assert.Equal(CreatureCatalog.BuildLook(name), CreatureLook.For(name));
            Assert.Equal(KnightLook.Build(name), KnightLook.For(name));
        }
    }

    [Fact]
    public void Stable_hash_does_not_change_between_runs()
    {
        // Unknown names are skinned from this hash; a change would re-skin saved pets.
        Assert.Equal(956768698u, ArtMath.StableHash("bunny_01"));
        // A spot check on one close pair of names; it does not promise that the hash is free of
        // collisions.
        Assert.NotEqual(ArtMath.StableHash("pet_1"), ArtMath.StableHash("pet_2"));
    }

    [Fact]
    public void Catalog_looks_are_all_distinct()
    {
        var chain = CreatureCatalog.Chain.Select(e => CreatureLook.For(e.Template).Signature).ToList();
        Assert.Equal(chain.Count, chain.Distinct().Count());
        var all = Creatures.Select(e => CreatureLook.For(e.Template).Signature).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // Two knights may share an armor or a helm, but not all four of these parts at once.
        var knights = CreatureCatalog.Knights.Select(e => KnightLook.For(e.Template)).ToList();
        Assert.Equal(knights.Count, knights.Select(k => (k.Armor, k.Helm, k.Sword, k.Emblem)).Distinct().Count());
    }

    [Fact]
    public void Grandeur_rises_along_the_chain()
    {
        // Catalog order matters here, and the chain's length must be a multiple of three: the last
        // loop steps by three and reads i + 2, so with 46 entries it would index past the end at i
        // = 45.
        var looks = CreatureCatalog.Chain.Select(e => CreatureLook.For(e.Template)).ToList();
        for (int i = 1; i < looks.Count; i++)
        {
            // Grandeur must rise at every step, while size and sparkles may stay level. An aura,
            // once gained, must be kept.
            Assert.True(looks[i].Grandeur > looks[i - 1].Grandeur, $"{looks[i].Name} not grander than {looks[i - 1].Name}");
            Assert.True(looks[i].Size >= looks[i - 1].Size);
            Assert.True(looks[i].Sparkles >= looks[i - 1].Sparkles);
            Assert.True(!looks[i - 1].Aura || looks[i].Aura, $"{looks[i].Name} lost its aura");
        }
        Assert.False(looks[0].Aura);
        Assert.True(looks[^1].Aura);
        Assert.True(looks[^1].Size >= looks[0].Size * 1.4f);
        // The crown counts by its enum number, so reordering that enum changes the totals: three
        // features and a crown of value 2 make 5.
        static double Ornaments(CreatureLook l) => l.FeatureCount + (int)l.Crown;
        double first = looks.Take(15).Average(Ornaments), last = looks.TakeLast(15).Average(Ornaments);
        Assert.True(last > first + 2, $"ornaments {first} → {last}");
        // Within a species the last stage wears the most.
        for (int i = 0; i < looks.Count; i += 3) Assert.True(Ornaments(looks[i + 2]) > Ornaments(looks[i]), looks[i + 2].Name);
    }

    [Fact]
    public void Epics_and_bosses_stand_apart()
    {
        float chainMax = CreatureCatalog.Chain.Max(e => CreatureLook.For(e.Template).Size);
        foreach (var e in CreatureCatalog.Epics)
        {
            var l = CreatureLook.For(e.Template);
            Assert.Equal(CreatureKind.Epic, l.Kind);
            Assert.True(l.Aura && l.Sparkles > 0);
        }
        foreach (var e in CreatureCatalog.Bosses)
        {
            var l = CreatureLook.For(e.Template);
            Assert.Equal(CreatureKind.Boss, l.Kind);
            // Measured against the largest pet of the whole chain, so enlarging one pet can make a
            // boss fail here.
            Assert.True(l.Size > chainMax, $"{e.Template} is not bigger than every pet");
            Assert.True(l.Brows, "bosses frown");
        }
        var knights = CreatureCatalog.Knights.Select(e => KnightLook.For(e.Template)).ToList();
        for (int i = 1; i < knights.Count; i++) Assert.True(knights[i].Grandeur > knights[i - 1].Grandeur);
        Assert.False(knights[0].HasCape || knights[0].Aura);
        Assert.True(knights[^1].Aura && knights[^1].Sparkles > 0);
    }

    /// <summary>
    /// The species is found despite a "boss_" or "epic_" prefix and a trailing number or word. The
    /// last row is the contrast: bunny_02 is Normal, while bunny_07 has the same species but is
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("bunny_07", "bunny", CreatureKind.Unknown)]
    [InlineData("dragon_05", "dragon", CreatureKind.Unknown)]
    [InlineData("boss_golem_3", "golem", CreatureKind.Unknown)]
    [InlineData("epic_kirin_gold", "kirin", CreatureKind.Unknown)]
    [InlineData("bunny_02", "bunny", CreatureKind.Normal)]
    public void Names_outside_the_catalog_keep_their_recognisable_species(string name, string species, CreatureKind kind)
    {
        var look = CreatureLook.For(name);
        Assert.Equal(species, look.Species);
        Assert.Equal(kind, look.Kind);
        Assert.Equal(name, look.Name);
    }

    [Fact]
    public void Unknown_names_still_get_varied_looks()
    {
        var names = Enumerable.Range(0, 60).Select(i => $"custom_monster_{i * 7919}").ToList();
        var looks = names.Select(CreatureLook.For).ToList();
        Assert.All(looks, l => Assert.True(l.Size > 0 && l.Width > 0 && l.Height > 0));
        // Up to five of the 60 names may repeat another's signature, since looks picked from a
        // name can coincide.
        Assert.True(looks.Select(l => l.Signature).Distinct().Count() >= 55);
        Assert.True(looks.Select(l => l.Body).Distinct().Count() >= 4);
        // Boss-like unknowns are still bosses in spirit.
        var boss = CreatureLook.For("boss_something_new_2");
        Assert.True(boss.Brows && boss.Size >= 1.5f);
        // Later hero looks than the catalog's keep the grandest tier.
        Assert.Equal(KnightLook.For("knight_12").Helm, KnightLook.For("knight_30").Helm);
        // Past the last tier the helm stays the same, but the armor must still tell the two
        // knights apart.
        Assert.NotEqual(KnightLook.For("knight_12").Armor, KnightLook.For("knight_30").Armor);
    }
}
