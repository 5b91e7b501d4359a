/*
 * Checks two parts of the reset sequence on their own, without running a reset. The fade effect is
 * stepped by fractions of its own durations while its callbacks write to a log, so both order and
 * timing can be read from it. The trophy row is built by hand and driven by the user's reset
 * count.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The pieces of a reset: the rebirth effect's timing and the trophy row.</summary>
public sealed class ResetPiecesTests : MainScreenTest
{
    [Fact]
    public void The_rebirth_effect_reports_when_the_screen_is_covered_half_way_out_and_at_the_end()
    {
        Start(Reached(3));
        var effect = UIResetEffect.Build(Manager.Transform);
        var log = new List<string>();
        effect.FadeIn(() => log.Add("covered"));
        Assert.True(effect.objectCanvas.ActiveSelf);
        // The steps add up to 1.1 times the fade: nothing may be reported at 0.8, and the cover
        // must be by 1.1.
        Host.RunSeconds(UIResetEffect.FadeInSeconds * 0.8f);
        Assert.Empty(log);
        Host.RunSeconds(UIResetEffect.FadeInSeconds * 0.3f);
        Assert.Equal(new[] { "covered" }, log);
        Host.RunSeconds(1f);
        Assert.Single(log);   // each report runs once

        effect.FadeOut(() => log.Add("half"), () => log.Add("done"));
        // At 0.6 of the fade only the half-way report may have run and the canvas is still on; by
        // 1.1 the end report has run and switched it off.
        Host.RunSeconds(UIResetEffect.FadeOutSeconds * 0.6f);
        Assert.Equal(new[] { "covered", "half" }, log);
        Assert.True(effect.objectCanvas.ActiveSelf);
        Host.RunSeconds(UIResetEffect.FadeOutSeconds * 0.5f);
        Assert.Equal(new[] { "covered", "half", "done" }, log);
        Assert.False(effect.objectCanvas.ActiveSelf);
    }

    [Fact]
    public void The_trophy_row_shows_one_trophy_per_reset_with_a_sparkle_for_a_new_one()
    {
        Start(Reached(3));
        var row = new GameObject(World, "Trophies").AddComponent<ResetRewardModels>();
        for (int i = 0; i < 3; i++)
        {
            var model = new GameObject(World, "Trophy" + i, row.Transform);
            model.SetActive(false);
            row.resetRewardModels.Add(model);
        }
        // Counts live effects under the field's pet parent, so the checks compare against a count
        // taken beforehand.
        int Sparkles() => Field.animalParent!.GameObject.GetComponentsInChildren<EffectComponent>().Count(e => e.IsAlive && e.GameObject.ActiveInHierarchy);
        int before = Sparkles();
        User.ResetCount = 2;
        row.UpdateModelActive(useEffect: true);
        Assert.Equal(new[] { true, true, false }, row.resetRewardModels.Select(m => m.ActiveSelf));
        Assert.Equal(before + 2, Sparkles());
        row.UpdateModelActive(useEffect: true);
        Assert.Equal(before + 2, Sparkles());   // no sparkle for a trophy already standing
        // Takes a zero-based index and shows that trophy alone, whatever the reset count says.
        row.ShowModel(2);
        Assert.Equal(new[] { false, false, true }, row.resetRewardModels.Select(m => m.ActiveSelf));
        User.ResetCount = 0;
        row.UpdateModelActive(useEffect: false);
        Assert.All(row.resetRewardModels, m => Assert.False(m.ActiveSelf));
    }
}
