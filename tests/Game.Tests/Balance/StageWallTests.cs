using System.Globalization;
using System.Text;
using Kestrel.Balance;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Balance;

/// <summary>
/// No stage of the shipped data is a wall: the expected player of the data generator
/// (<see cref="Model"/>), with the pets, upgrades, trial and equipment it has when the pace brings it
/// to a stage, beats that stage's shipped boss in its time, by the game's own formulas.
/// </summary>
public sealed class StageWallTests
{
    /// <summary>One frame of the game's clock, which every shot waits beyond its interval.</summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_expected_player_beats_every_shipped_stage_in_its_time()
    {
        var model = new Model();
        model.Run();
        var host = new HeadlessHost(assetRoot: RepoPaths.AssetRoot);
        using var _ = host;
        TestServices.Install(host.World);
        var user = UserManager.Create();
        var data = LogicDataManager.Instance;
        var stages = data.StageDataStorage;
        var store = host.World.Store;
        int last = stages.GetLastStage();
        Assert.True(last > 0 && last < model.Power.Length, $"the shipped table has {last} stages, the model plays {model.Power.Length - 1}");

        var walls = new StringBuilder();
        double tightest = double.MaxValue;
        int tightestStage = 0;
        for (int n = 1; n <= last; n++)
        {
            var power = model.Power[n];
            var stage = stages.GetStageData(n);
            Assert.True(stage is not null, $"the shipped table has no stage {n}");
            Assert.True(power is not null, $"the model never reached stage {n}");

            // The profile as the expected player has it, through the profile's own keys.
            store.SetString(UserManager.PetIdsKey, string.Concat(power.PetIds.Select(id => "," + id.ToString(CultureInfo.InvariantCulture))));
            user.LoadPetIDs();
            foreach (var p in data.PassiveDataStorage.GetAllPassiveList())
                store.SetInt(string.Format(CultureInfo.InvariantCulture, PassiveDataStorage.LevelKeyFormat, p.skilltype), power.Levels[p.skilltype]);
            user.LastClearDragon = power.Trial;
            user.EquipWeapon = power.WeaponId;

            // What the stage popup asks for, and what the pets deal: each shot waits its interval and a frame.
            double seconds = data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME) + user.GetMonsterSkillValue(PASSIVE_TYPE.BOSSTIME) + stage!.time + 2;
            double need = Math.Max(1, stage.bosshp / seconds);
            double dealt = 0;
            foreach (int id in user.PetIDs) dealt += user.GetAttack(id) / (user.GetSpeed(id) + Frame);
            Assert.True(user.GetDPS() >= dealt, "the shots cannot come faster than the pets' damage per second says");

            double ratio = dealt / need;
            if (ratio < tightest) { tightest = ratio; tightestStage = n; }
            if (ratio < 1) walls.AppendLine(FormattableString.Invariant($"stage {n}: the pets deal {dealt.ToCurrencyString()} a second, the boss needs {need.ToCurrencyString()} ({ratio:0.000})"));
        }
        Assert.True(walls.Length == 0, "walls in the shipped stages:\n" + walls);
        // The model sets each boss at a margin below its damage; far more than that is a table out of step with the model.
        Assert.True(tightest < 4, FormattableString.Invariant($"the closest stage, {tightestStage}, leaves {tightest:0.00} times the damage needed: the shipped table is not the model's"));
    }

    /// <summary>From this stage on a stage takes the expected player minutes to the better part of an hour.</summary>
    private const int StepsFrom = 20;

    /// <summary>
    /// The most a boss may ask over the boss before it. The expected player's damage grows by a third to a
    /// half a stage there; a boss four times the one before (as the second attack once made at stages 238,
    /// 242 and 243, when the expected player gave up every top pet at once and its meadow came back in
    /// two stages) holds a player who is ahead of the pace for hours on one stage.
    /// </summary>
    private const double MostStep = 2;

    [Fact]
    public void No_shipped_boss_asks_a_step_far_above_the_one_before()
    {
        using var host = new HeadlessHost(assetRoot: RepoPaths.AssetRoot);
        var stages = new StageDataStorage();
        var steps = new StringBuilder();
        for (int n = StepsFrom; n <= stages.GetLastStage(); n++)
        {
            double step = stages.GetStageData(n)!.bosshp / stages.GetStageData(n - 1)!.bosshp;
            if (step > MostStep) steps.AppendLine(FormattableString.Invariant($"stage {n}: {step:0.00} times the hit points of stage {n - 1}"));
        }
        Assert.True(steps.Length == 0, "steps in the shipped boss ladder:\n" + steps);
    }
}
