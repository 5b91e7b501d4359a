/*
 * Checks the creature catalogue as data: the shape of its template names, the order of the chain,
 * uniqueness and lookup, and agreement with the looks derived from the same names. No scene is
 * needed, since the tests read only the static lists and CreatureLook.
 */
using System.Text.RegularExpressions;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Art;

public class CatalogTests
{
    [Fact]
    public void Lists_are_long_enough_and_follow_the_naming_convention()
    {
        // These are lower limits, so adding creatures does not break the test, while losing a
        // block of them does.
        Assert.True(CreatureCatalog.Chain.Count >= 60);
        Assert.True(CreatureCatalog.Epics.Count >= 6);
        Assert.True(CreatureCatalog.Bosses.Count >= 12);
        Assert.True(CreatureCatalog.Knights.Count >= 10);
        // Chain names end in exactly two digits, as in bunny_01; boss and knight numbers may have
        // any length.
        Assert.All(CreatureCatalog.Chain, e => Assert.Matches(new Regex(@"^[a-z]+_\d\d$"), e.Template));
        Assert.All(CreatureCatalog.Epics, e => Assert.Matches(new Regex(@"^epic_[a-z]+$"), e.Template));
        Assert.All(CreatureCatalog.Bosses, e => Assert.Matches(new Regex(@"^boss_[a-z]+_\d+$"), e.Template));
        Assert.All(CreatureCatalog.Knights, e => Assert.Matches(new Regex(@"^knight_\d+$"), e.Template));
    }

    [Fact]
    public void Chain_runs_through_each_species_stage_by_stage()
    {
        var chain = CreatureCatalog.Chain;
        for (int i = 0; i < chain.Count; i++)
        {
            var e = chain[i];
            Assert.Equal(i, e.Index);
            // Stages count from 1 and start over with each species. With three stages, for
            // example, index 4 gives 4 % 3 + 1 = 2.
            int stage = i % CreatureCatalog.ChainStages + 1;
            // Cuts at the last underscore, so bunny_01 gives bunny.
            string species = e.Template[..e.Template.LastIndexOf('_')];
            Assert.Equal(CreatureCatalog.ChainName(species, stage), e.Template);
            // Stage 1 has no predecessor of its species, and skipping it also keeps i - 1 from
            // going below zero at index 0.
            if (stage > 1) Assert.StartsWith(species + "_", chain[i - 1].Template);
        }
    }

    [Fact]
    public void Every_entry_is_unique_named_and_findable()
    {
        var all = CreatureCatalog.All;
        Assert.Equal(all.Count, all.Select(e => e.Template).Distinct().Count());
        Assert.Equal(all.Count, all.Select(e => e.Thumbnail).Distinct().Count());
        Assert.Equal(all.Count, all.Select(e => e.DisplayName).Distinct().Count());
        foreach (var e in all)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.DisplayName));
            Assert.True(e.Scale > 0);
            Assert.Same(e, CreatureCatalog.Find(e.Template));
            // The flag and the height go together: a flyer needs a YPos above zero and a walker
            // must not have one.
            Assert.Equal(e.Fly, e.YPos > 0);
        }
        Assert.Null(CreatureCatalog.Find("no_such_pet"));
        Assert.Equal("Thumbnail/bunny_01", CreatureCatalog.ThumbnailPath("bunny_01"));
    }

    [Fact]
    public void Fly_flag_matches_the_drawn_look()
    {
        // Knights are left out of this comparison; the other groups must agree with the look built
        // from the template name.
        foreach (var e in CreatureCatalog.All.Where(e => e.Group != CatalogGroup.Knight))
        {
            var look = CreatureLook.For(e.Template);
            Assert.Equal(e.Fly, look.Flies);
            // Flyers have wings, or float with no feet at all.
            if (look.Flies) Assert.True(look.Wings != WingKind.None || look.Feet is FeetKind.None or FeetKind.Wisps, e.Template);
        }
        // The chain must contain both kinds, otherwise the loop above could pass with the flag
        // never varying.
        Assert.Contains(CreatureCatalog.Chain, e => e.Fly);
        Assert.Contains(CreatureCatalog.Chain, e => !e.Fly);
    }
}
