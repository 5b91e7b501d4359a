using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Battle;

public sealed class BattleLookTests : BattleTest
{
    [Fact]
    public void The_side_buttons_leave_for_the_fight_and_its_result_and_come_back_on_the_meadow()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        Main.CheckUpgradeButton();
        Assert.True(Main.SideButtonsShown);
        PlayStage();
        Assert.False(Main.SideButtonsShown);
        Assert.False(Main.UpgradeButton.Root.ActiveInHierarchy);
        Assert.False(Main.StageBt.Root.ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 3000), "the boss was not beaten");
        var clear = Manager.clearPopup;
        WaitOpen(Host, clear, "the clear popup");
        Assert.False(Main.SideButtonsShown);
        Assert.True(Host.RunUntil(() => clear.GetButton.GameObject.ActiveSelf, 400), "the plain claim did not appear");
        Tap(clear.GetButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN && !clear.IsShown, 400), "no return to the meadow");
        Host.RunFrames(3);
        Assert.True(Main.SideButtonsShown);
        Assert.True(Main.UpgradeButton.Root.ActiveInHierarchy);
    }

    [Fact]
    public void The_boss_is_drawn_larger_than_any_pet_and_its_body_is_what_is_drawn()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        PlayStage();
        var boss = Game.BossObject!.GetComponent<AnimalComponent>()!;
        var art = boss.GameObject.GetComponentInChildren<CreatureRenderer>()!;
        Assert.True(art.Look.IsBoss);
        Assert.Equal(AnimalComponent.BossSortingOrder, art.SortingOrder);
        var pet = Field.animals[2][0].GameObject.GetComponentInChildren<CreatureRenderer>()!;
        Assert.True(art.Look.Size >= 2.5f * pet.Look.Size, $"boss {art.Look.Size} against pet {pet.Look.Size}");
        // The hit body reaches as high as the drawn body, so shots land on what is seen.
        float bodyTop = boss.Capsule!.Center.Y + boss.Capsule.Height * 0.5f;
        Assert.True(bodyTop >= art.Look.Height * 2f * FigureRenderer.BodyUnitWorld * art.Look.Size - 1e-3f);
        Assert.True(boss.BossDrawnTop() >= bodyTop * boss.Transform.LossyScale.Y);
    }

    [Theory]
    [InlineData(DamageTextType.Basic, DamageTextManager.MaxShown)]
    [InlineData(DamageTextType.BigNumbers, DamageTextManager.MaxCriticalShown)]
    public void Damage_numbers_are_capped_and_spread_around_the_hit(DamageTextType type, int cap)
    {
        Start(Reached(5));
        var numbers = DamageTextManager.Instance;
        var at = new Vector3(0, 2, 3);
        var shown = new List<DamageNumber>();
        for (int i = 0; i < cap * 3; i++)
        {
            shown.Add(numbers.ShowDamageText(10 + i, at, type));
            Host.Step();
            Assert.True(numbers.ShowingCount(type) <= cap, $"{numbers.ShowingCount(type)} numbers show after {i + 1} hits");
        }
        Assert.Equal(cap, numbers.ShowingCount(type));
        // The newest are the ones left showing.
        Assert.All(shown.TakeLast(cap), n => Assert.True(n.GameObject.ActiveSelf));
        if (type == DamageTextType.Basic)
        {
            var xs = shown.TakeLast(cap).Select(n => n.Transform.Position.X).ToList();
            Assert.True(xs.Max() - xs.Min() > 0.1f, "the numbers stand on one spot");
            Assert.All(xs, x => Assert.InRange(x, at.X - DamageTextManager.Spread.X - 0.6f, at.X + DamageTextManager.Spread.X + 0.6f));
        }
    }
}
