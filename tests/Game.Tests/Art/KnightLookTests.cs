using Kestrel.Engine;

namespace Kestrel.Game.Tests.Art;

/// <summary>The knight's looks as the shipped equipment wears them: every piece names a drawn look, and a
/// higher grade never looks plainer than a lower one.</summary>
public class KnightLookTests
{
    [Fact]
    public void Every_shipped_piece_is_drawn_and_higher_grades_look_grander()
    {
        using var host = new HeadlessHost(assetRoot: RepoPaths.AssetRoot);
        var items = new DKEquipmentDataStorage().GetEquipmentList();
        Assert.NotEmpty(items);
        var knights = CreatureCatalog.Knights.Select(k => k.Template).ToHashSet();
        Assert.All(items, i => Assert.Contains(i.dkprefab, knights));

        static (float size, bool cape, bool aura, bool wings, int sparkles) Grandeur(DKEquipmentData d)
        {
            var l = KnightLook.For(d.dkprefab);
            return (l.Size, l.HasCape, l.Aura, l.Wings, l.Sparkles);
        }
        var byGrade = items.GroupBy(i => i.grade).OrderBy(g => g.Key).ToList();
        for (int k = 1; k < byGrade.Count; k++)
        {
            var lower = byGrade[k - 1].Select(Grandeur).ToList();
            var higher = byGrade[k].Select(Grandeur).ToList();
            Assert.True(higher.Min(h => h.size) >= lower.Max(l => l.size), $"grade {byGrade[k].Key} has a knight smaller than grade {byGrade[k - 1].Key}");
            Assert.True(!lower.Any(l => l.aura) || higher.All(h => h.aura), $"grade {byGrade[k].Key} lost the aura");
            Assert.True(!lower.Any(l => l.cape) || higher.All(h => h.cape), $"grade {byGrade[k].Key} lost the cape");
        }
        // The top grade spreads wings and sparkles; the first is a plain squire.
        Assert.All(byGrade[^1], d => Assert.True(Grandeur(d).wings && Grandeur(d).sparkles > 0, d.dkprefab));
        Assert.All(byGrade[0], d => Assert.False(Grandeur(d).wings || Grandeur(d).aura, d.dkprefab));
        // Within a grade the pieces still look different from each other.
        foreach (var g in byGrade)
            Assert.True(g.Select(d => d.dkprefab).Distinct().Count() > 1, $"grade {g.Key} has one look for all its pieces");
    }
}
