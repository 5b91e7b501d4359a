using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.WholeGame;

/// <summary>The whole game on the shipped data, from the logo to the meadow, and back after a restart.</summary>
public sealed class WholeGameTests
{
    private static HeadlessHost Boot(MemoryStoreBackend store, DateTime now)
    {
        var host = new HeadlessHost(store: store, device: new FakeDevice { Now = now }, assetRoot: RepoPaths.AssetRoot);
        GameApp.Run(host.World);
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == "Game", 600), "the boot never reached the main scene");
        host.RunFrames(10);   // saved pets come back one per frame
        return host;
    }

    [Fact]
    public void A_fresh_install_gets_a_new_profile_and_a_restart_restores_what_was_saved()
    {
        var store = new MemoryStoreBackend();
        var start = new DateTime(2027, 3, 10, 14, 0, 0, DateTimeKind.Local);
        using (var host = Boot(store, start))
        {
            var user = UserManager.Instance;
            Assert.Equal(1, user.Level);
            Assert.Equal(0, user.Gold);
            Assert.Equal(0, user.Jewel);
            Assert.Empty(user.PetIDs);
            Assert.Equal(new[] { 1 }, user.WeaponIDs);
            Assert.Equal(",1", host.World.Store.GetString("weaponids"));
            Assert.Equal(1, host.World.Store.GetInt("collect_1"));
            var midnight = start.Date.AddDays(1);
            Assert.Equal(midnight.Ticks.ToString(), host.World.Store.GetString("lastdailyrewardreceivedtime"));
            Assert.NotNull(host.World.Find("FieldGround"));

            var field = RavuDivAnimalSystem.Instance;
            field.SummonAnimalNoEvent(1, false);
            field.SummonAnimalNoEvent(1, false);
            field.SummonAnimalNoEvent(2, false);
            user.Gold = 1_234_567;
            host.Step();
            Assert.Equal("1.23B", store.Data["gold"].Text);
        }

        using (var again = Boot(store, start.AddMinutes(5)))
        {
            var user = UserManager.Instance;
            Assert.Equal(1_230_000, user.Gold);
            Assert.Equal(new[] { 1, 1, 2 }, user.PetIDs);
            Assert.Equal(3, RavuDivAnimalSystem.Instance.CountPets());
            Assert.Equal(2, RavuDivAnimalSystem.Instance.GetPets(1)!.Count);
        }
    }
}
